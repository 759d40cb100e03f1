using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Tests.Physics;

public class SpatialGridTests
{
    // "crowd": small boxes packed into a few cells and mostly nudged within their cell, so buckets are full and
    // entries move, leave and come back inside them.
    [Theory]
    [InlineData("arena")]
    [InlineData("crowd")]
    public void Queries_match_a_brute_force_scan_through_moves_and_removals(string fixture)
    {
        Random.InitState(7);
        bool crowd = fixture == "crowd";
        var grid = new SpatialGrid(4f);
        var boxes = new Aabb?[300];
        var kinds = new int[boxes.Length];
        for (int i = 0; i < boxes.Length; i++) Place(i);
        var results = new int[4];
        var all = new int[4];
        for (int round = 0; round < (crowd ? 2000 : 200); round++)
        {
            int id = Random.Range(0, boxes.Length);
            if (Random.value < 0.2f)
            {
                grid.Remove(id);
                boxes[id] = null;
            }
            else Place(id);
            var q = crowd ? RandomBox(Random.Range(0.5f, 6f), 8f) : RandomBox(Random.Range(0.5f, 30f));
            int count = grid.Query(in q, ref results);
            var expected = Enumerable.Range(0, boxes.Length).Where(i => boxes[i] is { } b && b.Overlaps(in q)).ToArray();
            Assert.Equal(expected, results.Take(count).Order().ToArray());

            // A query for one kind keeps exactly the matching entries, in the order of the query for all.
            int kind = 1 + round % 2;
            var everyKind = results.Take(count).ToArray();
            int kept = grid.Query(in q, ref all, kind);
            Assert.Equal(everyKind.Where(i => (kinds[i] & kind) != 0).ToArray(), all.Take(kept).ToArray());
        }

        void Place(int i)
        {
            // A few floors spanning the whole arena take the large-entry path.
            var b = i % 50 == 0 ? new Aabb(new Vector3(-60, -1, -60), new Vector3(60, 0, 60))
                : crowd && boxes[i] is { } was && Random.value < 0.8f ? Nudged(was)
                : crowd ? RandomBox(Random.Range(0.2f, 1.5f), 8f)
                : RandomBox(Random.Range(0.2f, 6f));
            boxes[i] = b;
            // Kinds change as entries move: 1, 2 or both bits.
            kinds[i] = Random.Range(1, 4);
            grid.Set(i, in b, kinds[i]);
        }
    }

    static Aabb Nudged(Aabb b)
    {
        var d = new Vector3(Random.Range(-0.2f, 0.2f), 0, Random.Range(-0.2f, 0.2f));
        return new Aabb(b.Min + d, b.Max + d);
    }

    static Aabb RandomBox(float size, float half = 50f)
    {
        var c = new Vector3(Random.Range(-half, half), Random.Range(-2f, 2f), Random.Range(-half, half));
        var h = new Vector3(size * 0.5f);
        return new Aabb(c - h, c + h);
    }

    [Fact]
    public void An_entry_over_two_cells_that_share_a_bucket_moves_out_of_both()
    {
        var grid = new SpatialGrid(4f);
        // Cells (-1, 1) and (1, -1) hash to one bucket; the box spans both, and moves within the same cells.
        grid.Set(0, new Aabb(new Vector3(-3, 0, -3), new Vector3(5, 1, 5)));
        grid.Set(0, new Aabb(new Vector3(-3.5f, 0, -3.5f), new Vector3(4.5f, 1, 4.5f)));
        var results = new int[4];
        // In cell (1, -1), inside the old box only.
        Assert.Equal(0, grid.Query(new Aabb(new Vector3(4.6f, 0, -3), new Vector3(4.9f, 1, -2.5f)), ref results));
        Assert.Equal(1, grid.Query(new Aabb(new Vector3(4.2f, 0, -3), new Vector3(4.4f, 1, -2.5f)), ref results));
        grid.Remove(0);
        Assert.Equal(0, grid.Query(new Aabb(new Vector3(-10, 0, -10), new Vector3(10, 1, 10)), ref results));
    }
}
