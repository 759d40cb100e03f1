using System.Numerics;

namespace Arena.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with eight-way moves (no cutting past blocked corners) and the
/// octile heuristic. Working arrays are sized to the grid once and reused across searches; a
/// generation number replaces clearing them.
/// </summary>
internal sealed class PathFinder
{
    const float Diagonal = 1.41421356f;

    int[] generation = [];
    float[] cost = [];
    int[] parent = [];
    int[] heapPos = [];
    int[] heap = [];
    float[] heapKey = [];
    int heapCount;
    int currentGen;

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
        Prepare(grid.CellCount);
        int w = grid.Width;
        int start = sz * w + sx, goal = gz * w + gx;
        Open(start, 0f, -1, Heuristic(sx, sz, gx, gz));
        while (heapCount > 0)
        {
            int node = Pop();
            if (node == goal)
            {
                for (int n = goal; n >= 0; n = parent[n]) cells.Add(n);
                cells.Reverse();
                return true;
            }
            if (++LastExpanded > maxNodes)
            {
                LastExpanded = maxNodes;
                return false;
            }
            int x = node % w, z = node / w;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int nx = x + dx, nz = z + dz;
                if (!grid.IsWalkable(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!grid.IsWalkable(x + dx, z) || !grid.IsWalkable(x, z + dz))) continue;
                int next = nz * w + nx;
                float g = cost[node] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                if (generation[next] == currentGen && (heapPos[next] < 0 || g >= cost[next])) continue;
                Open(next, g, node, g + Heuristic(nx, nz, gx, gz));
            }
        }
        return false;
    }

    /// <summary>
    /// Replaces a cell path by world points at the grid's height, dropping corners that a straight
    /// walk over walkable cells can skip.
    /// </summary>
    public static void Smooth(NavGrid grid, List<int> cells, List<Vector3> points)
    {
        points.Clear();
        if (cells.Count == 0) return;
        int w = grid.Width;
        int anchor = 0;
        points.Add(grid.CellCenter(cells[0] % w, cells[0] / w));
        for (int i = 2; i < cells.Count; i++)
        {
            if (ClearLine(grid, cells[anchor], cells[i])) continue;
            anchor = i - 1;
            points.Add(grid.CellCenter(cells[anchor] % w, cells[anchor] / w));
        }
        if (cells.Count > 1) points.Add(grid.CellCenter(cells[^1] % w, cells[^1] / w));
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

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
    }

    void Prepare(int cellCount)
    {
        if (generation.Length != cellCount)
        {
            generation = new int[cellCount];
            cost = new float[cellCount];
            parent = new int[cellCount];
            heapPos = new int[cellCount];
            heap = new int[cellCount];
            heapKey = new float[cellCount];
            currentGen = 0;
        }
        if (++currentGen == int.MaxValue)
        {
            Array.Clear(generation);
            currentGen = 1;
        }
        heapCount = 0;
    }

    void Open(int node, float g, int from, float key)
    {
        bool known = generation[node] == currentGen && heapPos[node] >= 0;
        generation[node] = currentGen;
        cost[node] = g;
        parent[node] = from;
        if (!known)
        {
            heap[heapCount] = node;
            heapPos[node] = heapCount;
            heapKey[heapCount] = key;
            heapCount++;
        }
        else heapKey[heapPos[node]] = key;
        Up(heapPos[node]);
    }

    int Pop()
    {
        int top = heap[0];
        heapPos[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            heapPos[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (heapKey[p] <= heapKey[i]) break;
            Swap(i, p);
            i = p;
        }
    }

    void Down(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < heapCount && heapKey[l] < heapKey[m]) m = l;
            if (r < heapCount && heapKey[r] < heapKey[m]) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    void Swap(int a, int b)
    {
        (heap[a], heap[b]) = (heap[b], heap[a]);
        (heapKey[a], heapKey[b]) = (heapKey[b], heapKey[a]);
        heapPos[heap[a]] = a;
        heapPos[heap[b]] = b;
    }
}
