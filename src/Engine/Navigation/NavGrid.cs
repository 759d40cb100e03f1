using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Navigation;

/// <summary>
/// A walkable grid over the ground plane: square cells of <see cref="CellSize"/> from the corner
/// <see cref="Origin"/> (whose y is the walking height). Obstacles are already inflated by the
/// agent's radius, so a path through walkable cell centres keeps the agent clear of walls.
/// </summary>
public sealed class NavGrid
{
    /// <summary>Grids above this many cells per side get coarser cells instead.</summary>
    public const int MaxCellsPerSide = 400;

    readonly bool[] walkable;

    /// <summary>Walkability by packed index z × width + x, for the path finder's inner loop.</summary>
    internal bool[] Cells => walkable;

    public NavGrid(Vector3 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = Math.Max(1, width);
        Depth = Math.Max(1, depth);
        walkable = new bool[Width * Depth];
    }

    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int CellCount => walkable.Length;

    public bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    public bool IsWalkable(int x, int z) => InGrid(x, z) && walkable[z * Width + x];

    public void SetWalkable(int x, int z, bool value)
    {
        if (InGrid(x, z)) walkable[z * Width + x] = value;
    }

    public Vector3 CellCenter(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, Origin.Y, Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>The cell under a point, clamped into the grid.</summary>
    public (int X, int Z) CellOf(Vector3 p)
    {
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Z - Origin.Z) / CellSize;
        int x = float.IsFinite(fx) ? (int)Math.Clamp(MathF.Floor(fx), 0, Width - 1) : 0;
        int z = float.IsFinite(fz) ? (int)Math.Clamp(MathF.Floor(fz), 0, Depth - 1) : 0;
        return (x, z);
    }

    /// <summary>The walkable cell nearest to (x, z), searched in growing square rings.</summary>
    public bool TryNearestWalkable(int x, int z, out int nx, out int nz)
    {
        int maxRing = Math.Max(Width, Depth);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float best = float.MaxValue;
            nx = nz = -1;
            for (int dx = -ring; dx <= ring; dx++)
            for (int dz = -ring; dz <= ring; dz++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || !IsWalkable(x + dx, z + dz)) continue;
                float d = dx * dx + dz * dz;
                if (d < best)
                {
                    best = d;
                    nx = x + dx;
                    nz = z + dz;
                }
            }
            if (nx >= 0) return true;
        }
        nx = nz = -1;
        return false;
    }

    /// <summary>
    /// Builds the grid over the ground shapes: a cell is walkable when its centre lies over some ground
    /// shape and an upright capsule of the agent's size standing there touches no obstacle.
    /// </summary>
    internal static NavGrid? Build(ReadOnlySpan<WorldShape> ground, Func<WorldShape, bool> blocked,
        float cellSize, float agentRadius, float agentHeight)
    {
        if (ground.Length == 0) return null;
        var area = ground[0].Bounds;
        for (int i = 1; i < ground.Length; i++) area = area.Union(ground[i].Bounds);
        float top = area.Max.Y;
        float sizeX = area.Max.X - area.Min.X, sizeZ = area.Max.Z - area.Min.Z;
        cellSize = MathF.Max(cellSize, MathF.Max(sizeX, sizeZ) / MaxCellsPerSide);
        int width = (int)MathF.Ceiling(sizeX / cellSize), depth = (int)MathF.Ceiling(sizeZ / cellSize);
        var grid = new NavGrid(new Vector3(area.Min.X, top, area.Min.Z), cellSize, width, depth);
        float r = MathF.Max(agentRadius, 0.01f);
        float lift = MathF.Max(agentHeight, 2f * r + 0.1f);
        for (int z = 0; z < grid.Depth; z++)
        for (int x = 0; x < grid.Width; x++)
        {
            var c = grid.CellCenter(x, z);
            if (!OverGround(ground, c)) continue;
            var body = WorldShape.Capsule(c + new Vector3(0f, r + 0.05f, 0f), c + new Vector3(0f, lift - r, 0f), r);
            grid.SetWalkable(x, z, !blocked(body));
        }
        return grid;
    }

    static bool OverGround(ReadOnlySpan<WorldShape> ground, Vector3 p)
    {
        foreach (ref readonly var g in ground)
        {
            var q = g.ClosestPoint(p);
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < 1e-4f) return true;
        }
        return false;
    }
}
