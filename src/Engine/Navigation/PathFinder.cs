using System.Numerics;
using System.Runtime.CompilerServices;

namespace Arena.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight-way moves (no cutting past blocked corners). Costs are
/// whole numbers (10 straight, 14 diagonal) with the matching octile estimate, so the open list is
/// a bucket queue indexed by the estimate: pushing and popping cost O(1), and within a bucket the
/// newest node goes first, which keeps open ground from flooding. Working arrays are sized to the
/// grid once and reused; a generation number replaces clearing them.
/// </summary>
internal sealed class PathFinder
{
    const int Straight = 10, Diagonal = 14;

    /// <summary>Per-cell search state kept together, so a visit touches one cache line.</summary>
    struct NodeState
    {
        public int Generation;
        public int Cost;
        public int Estimate;
        public int Parent;
        public int Next;
        public int Prev;
        public bool Closed;
    }

    NodeState[] nodes = [];
    int[] heads = [];
    int[] headGeneration = [];
    int currentGen;
    int minBucket;
    int openCount;

    /// <summary>Nodes taken off the open list by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds a path of cell centres from the start cell to the goal cell (both included), written
    /// to <paramref name="cells"/> as packed indices. False when the goal cannot be reached or the
    /// search would expand more than <paramref name="maxNodes"/> nodes.
    /// </summary>
    public bool FindPath(NavGrid grid, int sx, int sz, int gx, int gz, int maxNodes, List<int> cells)
    {
        cells.Clear();
        LastExpanded = 0;
        if (!grid.IsWalkable(sx, sz) || !grid.IsWalkable(gx, gz)) return false;
        Prepare(grid.CellCount, Heuristic(0, 0, grid.Width, grid.Depth));
        var walk = grid.Cells;
        int w = grid.Width, d = grid.Depth;
        int start = sz * w + sx, goal = gz * w + gx;
        Open(start, 0, -1, Heuristic(sx, sz, gx, gz));
        while (openCount > 0)
        {
            int node = Pop();
            if (node == goal)
            {
                for (int n = goal; n >= 0; n = nodes[n].Parent) cells.Add(n);
                cells.Reverse();
                return true;
            }
            if (++LastExpanded > maxNodes)
            {
                LastExpanded = maxNodes;
                return false;
            }
            int z = node / w, x = node - z * w;
            int g = nodes[node].Cost;
            bool left = x > 0 && walk[node - 1];
            bool right = x < w - 1 && walk[node + 1];
            bool down = z > 0 && walk[node - w];
            bool up = z < d - 1 && walk[node + w];
            if (left) Relax(node - 1, x - 1, z, g + Straight, node, gx, gz);
            if (right) Relax(node + 1, x + 1, z, g + Straight, node, gx, gz);
            if (down) Relax(node - w, x, z - 1, g + Straight, node, gx, gz);
            if (up) Relax(node + w, x, z + 1, g + Straight, node, gx, gz);
            // Diagonals only past two open sides, so paths never cut a blocked corner.
            if (left && down && walk[node - w - 1]) Relax(node - w - 1, x - 1, z - 1, g + Diagonal, node, gx, gz);
            if (right && down && walk[node - w + 1]) Relax(node - w + 1, x + 1, z - 1, g + Diagonal, node, gx, gz);
            if (left && up && walk[node + w - 1]) Relax(node + w - 1, x - 1, z + 1, g + Diagonal, node, gx, gz);
            if (right && up && walk[node + w + 1]) Relax(node + w + 1, x + 1, z + 1, g + Diagonal, node, gx, gz);
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Relax(int next, int nx, int nz, int g, int from, int gx, int gz)
    {
        ref var n = ref nodes[next];
        if (n.Generation == currentGen && (n.Closed || g >= n.Cost)) return;
        Open(next, g, from, g + Heuristic(nx, nz, gx, gz));
    }

    /// <summary>
    /// Replaces a cell path by world points at the grid's height, dropping corners that a straight
    /// walk over walkable cells can skip.
    /// </summary>
    public static void Smooth(NavGrid grid, List<int> cells, List<Vector3> points)
    {
        points.Clear();
        int n = cells.Count;
        if (n == 0) return;
        int w = grid.Width;
        points.Add(grid.CellCenter(cells[0] % w, cells[0] / w));
        if (n == 1) return;
        // Lines are tested only at the raw path's turns: between two turns the raw path is straight,
        // so the last turn seen clear is always a safe corner to keep.
        int anchor = 0, lastClear = 1;
        for (int i = 2; i < n; i++)
        {
            if (i < n - 1 && cells[i] - cells[i - 1] == cells[i + 1] - cells[i]) continue;
            if (!ClearLine(grid, cells[anchor], cells[i]))
            {
                anchor = lastClear;
                points.Add(grid.CellCenter(cells[anchor] % w, cells[anchor] / w));
            }
            lastClear = i;
        }
        points.Add(grid.CellCenter(cells[n - 1] % w, cells[n - 1] / w));
    }

    static bool ClearLine(NavGrid grid, int from, int to)
    {
        int w = grid.Width;
        float x0 = from % w + 0.5f, z0 = from / w + 0.5f, x1 = to % w + 0.5f, z1 = to / w + 0.5f;
        float len = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(z1 - z0));
        int steps = (int)MathF.Ceiling(len * 4f);
        for (int s = 1; s < steps; s++)
        {
            float t = s / (float)steps;
            float x = x0 + (x1 - x0) * t, z = z0 + (z1 - z0) * t;
            // Test the four cells around the sample so the line keeps the corner clearance of the grid.
            for (int k = 0; k < 4; k++)
            {
                float ox = (k & 1) == 0 ? -0.25f : 0.25f, oz = (k & 2) == 0 ? -0.25f : 0.25f;
                if (!grid.IsWalkable((int)MathF.Floor(x + ox), (int)MathF.Floor(z + oz))) return false;
            }
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Straight * Math.Max(dx, dz) + (Diagonal - Straight) * Math.Min(dx, dz);
    }

    void Prepare(int cellCount, int longestEstimate)
    {
        if (nodes.Length != cellCount)
        {
            nodes = new NodeState[cellCount];
            currentGen = 0;
        }
        EnsureBuckets(longestEstimate * 2);
        if (++currentGen == int.MaxValue)
        {
            Array.Clear(nodes);
            Array.Clear(headGeneration);
            currentGen = 1;
        }
        minBucket = int.MaxValue;
        openCount = 0;
    }

    void EnsureBuckets(int count)
    {
        if (count < heads.Length) return;
        int size = Math.Max(count + 1, heads.Length * 2);
        Array.Resize(ref heads, size);
        Array.Resize(ref headGeneration, size);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Open(int node, int g, int from, int estimate)
    {
        ref var n = ref nodes[node];
        if (n.Generation == currentGen) Unlink(node);
        else openCount++;
        n.Generation = currentGen;
        n.Closed = false;
        n.Cost = g;
        n.Parent = from;
        n.Estimate = estimate;
        EnsureBuckets(estimate);
        if (headGeneration[estimate] != currentGen)
        {
            headGeneration[estimate] = currentGen;
            heads[estimate] = -1;
        }
        int head = heads[estimate];
        n.Next = head;
        n.Prev = -1;
        if (head >= 0) nodes[head].Prev = node;
        heads[estimate] = node;
        if (estimate < minBucket) minBucket = estimate;
    }

    int Pop()
    {
        // With a consistent estimate no node opens below the bucket being drained, so the scan only moves up.
        while (headGeneration[minBucket] != currentGen || heads[minBucket] < 0) minBucket++;
        int node = heads[minBucket];
        Unlink(node);
        nodes[node].Closed = true;
        openCount--;
        return node;
    }

    void Unlink(int node)
    {
        ref var n = ref nodes[node];
        if (n.Prev >= 0) nodes[n.Prev].Next = n.Next;
        else heads[n.Estimate] = n.Next;
        if (n.Next >= 0) nodes[n.Next].Prev = n.Prev;
    }
}
