using System.Numerics;
using System.Runtime.CompilerServices;

namespace Arena.Engine.Physics.Shapes;

/// <summary>
/// Uniform grid over the ground plane (x, z), hashed into a fixed bucket table so the arena needs no
/// declared extent. Entries are proxy ids with their boxes; an entry spanning many cells (a floor) goes
/// to a short list that every query scans instead. A bucket's array shrinks when the bucket empties
/// to a quarter, and freed arrays wait in pools by size for the next bucket that grows: capacity
/// follows the live entries as a crowd wanders, and steady-state updates and queries allocate nothing.
/// </summary>
internal sealed class SpatialGrid
{
    const int BucketCount = 4096;
    const int MaxCellsPerEntry = 64;
    const int MinBucketSize = 4;

    readonly float cellSize;
    readonly float invCell;
    readonly Entry[]?[] buckets = new Entry[]?[BucketCount];
    readonly int[] bucketCounts = new int[BucketCount];
    // Ids of entries spanning many cells; a leaving one leaves -1, closed before the next scan, so
    // removal costs no search and the rest keep their order.
    readonly List<int> large = [];
    int largeHoles;
    // pools[k] holds free arrays of MinBucketSize << k entries.
    readonly List<Entry[]>[] pools = new List<Entry[]>[27];

    Aabb[] boxes = new Aabb[64];
    CellRange[] ranges = new CellRange[64];
    byte[] state = new byte[64];
    // A few caller-defined bits an entry bears (the world's: solid or trigger), so a query for one
    // kind skips the others before touching their boxes or their owners.
    byte[] kinds = new byte[64];
    int[] largeSlots = new int[64];
    // Where an entry of one cell sits in its bucket (kept through swaps), so moving it within the cell or
    // dropping it needs no search of a crowded bucket. Entries over several cells search.
    int[] bucketSlots = new int[64];
    int[] visited = new int[64];
    int queryStamp;

    const byte Absent = 0, InCells = 1, InLarge = 2;

    public SpatialGrid(float cellSize = 4f)
    {
        this.cellSize = cellSize;
        invCell = 1f / cellSize;
    }

    public float CellSize => cellSize;

    /// <summary>A bucket keeps each entry's box beside its id and kind bits so most rejections read one array.</summary>
    struct Entry
    {
        public Aabb Box;
        public int Key;

        public readonly int Id => Key >> 8;

        public static int KeyOf(int id, int kind) => (id << 8) | (kind & AllKinds);
    }

    readonly record struct CellRange(int X0, int Z0, int X1, int Z1)
    {
        public long Count => (long)(X1 - X0 + 1) * (Z1 - Z0 + 1);
    }

    public bool Contains(int id) => id < state.Length && state[id] != Absent;

    public const int AllKinds = 0xFF;

    /// <summary>Inserts or moves entry <paramref name="id"/> bearing the <paramref name="kind"/> bits; only touches buckets when its cells change.</summary>
    public void Set(int id, in Aabb box, int kind = 1)
    {
        EnsureCapacity(id + 1);
        var range = RangeOf(in box);
        boxes[id] = box;
        kinds[id] = (byte)kind;
        bool isLarge = range.Count > MaxCellsPerEntry;
        Span<int> spots = stackalloc int[MaxCellsPerEntry];
        if (state[id] == InCells && !isLarge && range == ranges[id])
        {
            foreach (int b in BucketsOf(in range, spots)) UpdateInBucket(b, id, in box);
            return;
        }
        if (state[id] == InLarge && isLarge) return;
        Remove(id);
        boxes[id] = box;
        if (isLarge)
        {
            if (largeHoles > large.Count / 2) CompactLarge();
            largeSlots[id] = large.Count;
            large.Add(id);
            state[id] = InLarge;
            return;
        }
        ranges[id] = range;
        state[id] = InCells;
        foreach (int b in BucketsOf(in range, spots)) AddToBucket(b, id, in box);
    }

    public void Remove(int id)
    {
        if (id >= state.Length) return;
        if (state[id] == InLarge)
        {
            large[largeSlots[id]] = -1;
            largeHoles++;
        }
        else if (state[id] == InCells)
        {
            Span<int> spots = stackalloc int[MaxCellsPerEntry];
            foreach (int b in BucketsOf(in ranges[id], spots)) RemoveFromBucket(b, id);
        }
        state[id] = Absent;
    }

    /// <summary>
    /// Ids whose boxes overlap <paramref name="box"/>, each once, written to <paramref name="results"/>
    /// (grown when full). Returns the count. The order depends only on the history of updates, so
    /// it is repeatable; callers that promise an order sort what survives their own tests.
    /// </summary>
    public int Query(in Aabb box, ref int[] results) => Query(in box, ref results, default, -1f, AllKinds);

    /// <summary>As <see cref="Query(in Aabb, ref int[])"/>, keeping only entries bearing one of the <paramref name="kind"/> bits, in the same order.</summary>
    public int Query(in Aabb box, ref int[] results, int kind) => Query(in box, ref results, default, -1f, kind);

    /// <summary>As <see cref="Query(in Aabb, ref int[])"/>, keeping only boxes within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public int QuerySphere(Vector3 center, float radius, ref int[] results)
    {
        var r = new Vector3(radius);
        return Query(new Aabb(center - r, center + r), ref results, center, radius * radius, AllKinds);
    }

    int Query(in Aabb box, ref int[] results, Vector3 center, float r2, int kind)
    {
        var kindOf = kinds;
        int stamp = ++queryStamp;
        if (stamp == int.MaxValue)
        {
            Array.Clear(visited);
            queryStamp = stamp = 1;
        }
        int count = 0;
        if (largeHoles > 0) CompactLarge();
        var r = RangeOf(in box);
        if (r.Count > BucketCount)
        {
            // A query wider than the table would visit every bucket many times: scan the entries instead.
            for (int id = 0; id < state.Length; id++)
                if (state[id] != Absent && (kindOf[id] & kind) != 0 && Accepts(in boxes[id], in box, center, r2)) Append(ref results, ref count, id);
            return count;
        }
        for (int x = r.X0; x <= r.X1; x++)
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            int b = Bucket(x, z);
            if (buckets[b] is not { } items) continue;
            for (int i = 0, n = bucketCounts[b]; i < n; i++)
            {
                ref readonly var e = ref items[i];
                if ((e.Key & kind) == 0 || !Overlaps(in e.Box, in box) || (r2 >= 0f && !WithinSphere(in e.Box, center, r2))) continue;
                int id = e.Id;
                if (visited[id] == stamp) continue;
                visited[id] = stamp;
                Append(ref results, ref count, id);
            }
        }
        foreach (int id in large)
            if ((kindOf[id] & kind) != 0 && Accepts(in boxes[id], in box, center, r2)) Append(ref results, ref count, id);
        return count;
    }

    void CompactLarge()
    {
        int w = 0;
        for (int i = 0; i < large.Count; i++)
        {
            int id = large[i];
            if (id < 0) continue;
            largeSlots[id] = w;
            large[w++] = id;
        }
        large.RemoveRange(w, large.Count - w);
        largeHoles = 0;
    }

    static bool Accepts(in Aabb entry, in Aabb box, Vector3 center, float r2) =>
        Overlaps(in entry, in box) && (r2 < 0f || WithinSphere(in entry, center, r2));

    // Heights rarely reject in a flat arena, so the ground-plane axes are compared first.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Overlaps(in Aabb entry, in Aabb box) =>
        entry.Min.X <= box.Max.X && entry.Max.X >= box.Min.X && entry.Min.Z <= box.Max.Z && entry.Max.Z >= box.Min.Z &&
        entry.Min.Y <= box.Max.Y && entry.Max.Y >= box.Min.Y;

    static bool WithinSphere(in Aabb entry, Vector3 center, float r2) =>
        Vector3.DistanceSquared(center, Vector3.Clamp(center, entry.Min, entry.Max)) <= r2;

    static void Append(ref int[] results, ref int count, int id)
    {
        if (count == results.Length) Array.Resize(ref results, Math.Max(16, results.Length * 2));
        results[count++] = id;
    }

    CellRange RangeOf(in Aabb box) => new(
        Cell(box.Min.X), Cell(box.Min.Z), Cell(box.Max.X), Cell(box.Max.Z));

    int Cell(float v)
    {
        float c = MathF.Floor(v * invCell);
        return c < -1e8f ? -100_000_000 : c > 1e8f ? 100_000_000 : (int)c;
    }

    /// <summary>
    /// The distinct buckets of the cells in <paramref name="r"/> (at most <see cref="MaxCellsPerEntry"/> cells), written to
    /// <paramref name="into"/>. Cells that hash alike share one copy of an entry, so every copy is refreshed by a move.
    /// </summary>
    static Span<int> BucketsOf(in CellRange r, Span<int> into)
    {
        int n = 0;
        for (int x = r.X0; x <= r.X1; x++)
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            int b = Bucket(x, z);
            if (!into[..n].Contains(b)) into[n++] = b;
        }
        return into[..n];
    }

    static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (BucketCount - 1);

    void AddToBucket(int b, int id, in Aabb box)
    {
        var items = buckets[b] ??= Rent(MinBucketSize);
        int n = bucketCounts[b];
        if (n == items.Length) items = Resize(b, items.Length * 2);
        items[n] = new Entry { Box = box, Key = Entry.KeyOf(id, kinds[id]) };
        bucketSlots[id] = n;
        bucketCounts[b] = n + 1;
    }

    /// <summary>Moves bucket <paramref name="b"/> into a pooled array of <paramref name="size"/> entries.</summary>
    Entry[] Resize(int b, int size)
    {
        var old = buckets[b]!;
        var items = Rent(size);
        Array.Copy(old, items, bucketCounts[b]);
        Return(old);
        return buckets[b] = items;
    }

    /// <summary>Total entries the buckets can hold now, for watching that it follows the live entries.</summary>
    internal int BucketCapacity
    {
        get
        {
            int sum = 0;
            foreach (var items in buckets) sum += items?.Length ?? 0;
            return sum;
        }
    }

    Entry[] Rent(int size)
    {
        var pool = pools[PoolIndex(size)];
        if (pool is not { Count: > 0 }) return new Entry[size];
        var items = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return items;
    }

    void Return(Entry[] items) => (pools[PoolIndex(items.Length)] ??= new List<Entry[]>()).Add(items);

    static int PoolIndex(int size) => System.Numerics.BitOperations.Log2((uint)(size / MinBucketSize));

    bool InOneCell(int id)
    {
        var r = ranges[id];
        return state[id] == InCells && r.X0 == r.X1 && r.Z0 == r.Z1;
    }

    /// <summary>The entry's place in bucket <paramref name="b"/>, or -1.</summary>
    int SlotIn(int b, int id)
    {
        if (InOneCell(id)) return bucketSlots[id];
        var items = buckets[b]!;
        for (int i = 0, n = bucketCounts[b]; i < n; i++)
            if (items[i].Id == id) return i;
        return -1;
    }

    void UpdateInBucket(int b, int id, in Aabb box)
    {
        if (buckets[b] is not { } items) return;
        int i = SlotIn(b, id);
        if (i < 0) return;
        items[i].Box = box;
        items[i].Key = Entry.KeyOf(id, kinds[id]);
    }

    void RemoveFromBucket(int b, int id)
    {
        if (buckets[b] is not { } items) return;
        int n = bucketCounts[b];
        int i = SlotIn(b, id);
        if (i < 0) return;
        items[i] = items[n - 1];
        bucketSlots[items[i].Id] = i;
        bucketCounts[b] = --n;
        if (n == 0)
        {
            Return(items);
            buckets[b] = null;
        }
        else if (items.Length > MinBucketSize && n <= items.Length / 4) Resize(b, items.Length / 2);
    }

    void EnsureCapacity(int n)
    {
        if (n <= state.Length) return;
        int size = Math.Max(n, state.Length * 2);
        Array.Resize(ref boxes, size);
        Array.Resize(ref ranges, size);
        Array.Resize(ref state, size);
        Array.Resize(ref largeSlots, size);
        Array.Resize(ref bucketSlots, size);
        Array.Resize(ref kinds, size);
        Array.Resize(ref visited, size);
    }
}
