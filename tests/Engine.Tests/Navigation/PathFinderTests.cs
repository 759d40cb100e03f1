/*
 * Exercises the grid search without a game loop: cells are opened or blocked by hand, FindPath
 * fills a list of cell indices, and Smooth turns that list into world points. A cell index is z *
 * width + x, so on a 20-wide grid c % 20 gives x and c / 20 gives z. The last test builds a grid
 * from ground and wall shapes instead.
 */
using Arena.Engine.Navigation;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Tests.Navigation;

public class PathFinderTests
{
    static NavGrid Open(int size)
    {
        var g = new NavGrid(Vector3.Zero, 1f, size, size);
        for (int x = 0; x < size; x++)
        for (int z = 0; z < size; z++)
            g.SetWalkable(x, z, true);
        return g;
    }

    [Fact]
    public void Finds_the_way_around_a_wall()
    {
        var g = Open(20);
        // Blocks column 10 for z = 0 to 14, leaving rows 15 to 19 as the one way across; hence the
        // check for a cell with z of 15 or more.
        for (int z = 0; z < 15; z++) g.SetWalkable(10, z, false);
        var cells = new List<int>();
        var finder = new PathFinder();
        Assert.True(finder.FindPath(g, 2, 2, 18, 2, 10_000, cells));
        Assert.All(cells, c => Assert.True(g.IsWalkable(c % 20, c / 20)));
        Assert.Contains(cells, c => c / 20 >= 15);
        // Neighbouring steps only, eight-way.
        for (int i = 1; i < cells.Count; i++)
            Assert.True(Math.Abs(cells[i] % 20 - cells[i - 1] % 20) <= 1 && Math.Abs(cells[i] / 20 - cells[i - 1] / 20) <= 1);
        var points = new List<Vector3>();
        PathFinder.Smooth(g, cells, points);
        // A straight line from start to goal would cross the wall, so at least one corner point
        // must remain between them. Fewer points than cells shows that steps along straight
        // stretches were merged.
        Assert.True(points.Count >= 3 && points.Count < cells.Count);
        Assert.Equal(g.CellCenter(18, 2), points[^1]);
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(0, 9)]
    [InlineData(12, 12)]
    public void Open_ground_paths_are_shortest_eight_way_routes(int gx, int gz)
    {
        var g = Open(20);
        var cells = new List<int>();
        Assert.True(new PathFinder().FindPath(g, 0, 0, gx, gz, 10_000, cells));
        // A diagonal step advances both axes, so the longer axis sets the number of steps, and the
        // start cell adds one: (5, 3) takes 5 steps and gives 6 cells.
        Assert.Equal(Math.Max(gx, gz) + 1, cells.Count);
    }

    [Fact]
    public void Reports_no_path_when_the_goal_is_enclosed()
    {
        var g = Open(20);
        // Blocks the border of the square from 12 to 16, which shuts in cells 13 to 15 with the
        // goal at (14, 14). The corners are set twice, which does no harm.
        for (int i = 12; i <= 16; i++)
        {
            g.SetWalkable(i, 12, false);
            g.SetWalkable(i, 16, false);
            g.SetWalkable(12, i, false);
            g.SetWalkable(16, i, false);
        }
        var finder = new PathFinder();
        var cells = new List<int>();
        Assert.False(finder.FindPath(g, 1, 1, 14, 14, 10_000, cells));
        Assert.Empty(cells);
    }

    [Fact]
    public void Stops_at_its_node_budget()
    {
        var g = Open(100);
        // The gap is at z = 99, so the route needs 198 steps, 99 up and 99 back. 500 expansions
        // are too few to find it and 10,000 are enough. The same finder and list serve both
        // searches, so a search that gave up must not spoil the next.
        for (int z = 0; z < 99; z++) g.SetWalkable(50, z, false);
        var finder = new PathFinder();
        var cells = new List<int>();
        Assert.False(finder.FindPath(g, 0, 0, 99, 0, 500, cells));
        Assert.True(finder.LastExpanded <= 500);
        Assert.True(finder.FindPath(g, 0, 0, 99, 0, 10_000, cells));
        Assert.True(finder.LastExpanded <= 10_000);
    }

    [Fact]
    public void Built_grid_blocks_cells_near_walls_and_off_the_ground()
    {
        // Box takes half sizes: the ground is 20 wide, which at 0.5 per cell makes 40 cells, and
        // its top is at -0.5 + 0.5 = 0.
        var ground = new[] { WorldShape.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 0.5f, 10), Quaternion.Identity) };
        var walls = new[] { WorldShape.Box(new Vector3(0, 1, 0), new Vector3(0.25f, 1, 5), Quaternion.Identity) };
        var g = NavGrid.Build(ground, probe => walls.Any(w => ShapeMath.Overlaps(in probe, in w)), 0.5f, 0.5f, 2f)!;
        Assert.Equal(40, g.Width);
        Assert.Equal(0f, g.Origin.Y);
        // The wall's face is at x = 0.25. A point 0.35 away from it is still blocked, while one
        // 1.25 away, or 2 past the wall's end at z = 5, is open.
        var (wx, wz) = g.CellOf(new Vector3(0.6f, 0, 0));
        Assert.False(g.IsWalkable(wx, wz));
        var (fx, fz) = g.CellOf(new Vector3(1.5f, 0, 0));
        Assert.True(g.IsWalkable(fx, fz));
        var (ex, ez) = g.CellOf(new Vector3(0, 0, 7));
        Assert.True(g.IsWalkable(ex, ez));
    }
}
