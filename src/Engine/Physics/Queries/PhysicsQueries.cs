using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics.Queries;

/// <summary>
/// Sphere overlaps and ray casts against the current transforms (a query syncs what moved since the last step first).
/// Overlap results come out in creation order, by marking ranks in a bit set instead of sorting; ray hits nearest first.
/// </summary>
internal sealed class PhysicsQueries
{
    readonly SpatialGrid grid;
    readonly ColliderRegistry registry;
    readonly GridSync sync;
    readonly List<Collider> found = new();
    readonly List<RaycastHit> hits = new();
    int[] candidates = new int[64];
    ulong[] rankBits = new ulong[1];

    /// <summary>Tags borne by at most this many colliders are scanned from the index instead of the grid.</summary>
    const int SmallTagSet = 32;

    public PhysicsQueries(SpatialGrid grid, ColliderRegistry registry, GridSync sync)
    {
        this.grid = grid;
        this.registry = registry;
        this.sync = sync;
    }

    void EnsureSynced()
    {
        if (sync.HasPending) sync.Sync();
        int words = (registry.Ranked.Count + 63) >> 6;
        if (words > rankBits.Length) Array.Resize(ref rankBits, Math.Max(words, rankBits.Length * 2));
    }

    /// <summary>
    /// Colliders touching the sphere in creation order, written to <paramref name="results"/> (or all of them to
    /// <paramref name="all"/>). Returns how many were written.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, List<Collider>? all = null)
    {
        if (!(radius >= 0f) || !center.IsFinite() || !float.IsFinite(radius)) return 0;
        EnsureSynced();
        var sphere = WorldShape.Sphere(center, radius);
        int n = grid.QuerySphere(center, radius, ref candidates);
        int lo = int.MaxValue, hi = -1;
        for (int k = 0; k < n; k++)
        {
            var c = registry[candidates[k]];
            if (c == null || !c.IsLive || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (Touches(in sphere, c)) MarkRank(c, ref lo, ref hi);
        }
        return EmitRanked(lo, hi, results, all);
    }

    /// <summary>
    /// As <see cref="OverlapSphere(Vector3, float, Span{Collider}, int, List{Collider})"/>, keeping only colliders
    /// whose object bears <paramref name="tag"/>: tag and layer reject before any shape test, and a tag few colliders
    /// bear (the hero's) is answered from the index of tags without visiting the crowd around the centre.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, string tag)
    {
        if (!(radius >= 0f) || !center.IsFinite() || !float.IsFinite(radius)) return 0;
        EnsureSynced();
        var sphere = WorldShape.Sphere(center, radius);
        float r2 = radius * radius;
        int lo = int.MaxValue, hi = -1;
        if (!registry.Tags.Of(registry.Live).TryGetValue(tag, out var bearers)) return 0;
        if (bearers.Count <= SmallTagSet)
        {
            foreach (var c in bearers)
            {
                if (!c.IsLive || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
                if (Vector3.DistanceSquared(center, Vector3.Clamp(center, c.box.Min, c.box.Max)) > r2) continue;
                if (Touches(in sphere, c)) MarkRank(c, ref lo, ref hi);
            }
            return EmitRanked(lo, hi, results, null);
        }
        int n = grid.QuerySphere(center, radius, ref candidates);
        for (int k = 0; k < n; k++)
        {
            var c = registry[candidates[k]];
            if (c == null || (layerMask & (1 << c.gameObject.layer)) == 0 || !c.gameObject.CompareTag(tag) || !c.IsLive) continue;
            if (Touches(in sphere, c)) MarkRank(c, ref lo, ref hi);
        }
        return EmitRanked(lo, hi, results, null);
    }

    /// <summary>Whether any collider on the layers touches the sphere; stops at the first.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask)
    {
        if (!(radius >= 0f) || !center.IsFinite() || !float.IsFinite(radius)) return false;
        EnsureSynced();
        var sphere = WorldShape.Sphere(center, radius);
        int n = grid.QuerySphere(center, radius, ref candidates);
        for (int k = 0; k < n; k++)
        {
            var c = registry[candidates[k]];
            if (c == null || (layerMask & (1 << c.gameObject.layer)) == 0 || !c.IsLive) continue;
            if (Touches(in sphere, c)) return true;
        }
        return false;
    }

    /// <summary>Whether the query sphere touches the collider; a collider whose box lies wholly inside needs no exact test.</summary>
    static bool Touches(in WorldShape sphere, Collider c)
    {
        var far = Vector3.Max(Vector3.Abs(sphere.Center - c.box.Min), Vector3.Abs(c.box.Max - sphere.Center));
        return far.LengthSquared() <= sphere.Radius * sphere.Radius || ShapeMath.Overlaps(in sphere, in c.shape);
    }

    void MarkRank(Collider c, ref int lo, ref int hi)
    {
        int r = c.rank, w = r >> 6;
        rankBits[w] |= 1UL << (r & 63);
        if (w < lo) lo = w;
        if (w > hi) hi = w;
    }

    /// <summary>Writes the marked colliders in creation order and clears their marks.</summary>
    int EmitRanked(int lo, int hi, Span<Collider> results, List<Collider>? all)
    {
        var ranked = registry.Ranked;
        int count = 0, limit = all != null ? int.MaxValue : results.Length;
        for (int w = lo; w <= hi; w++)
        {
            ulong bits = rankBits[w];
            rankBits[w] = 0;
            while (bits != 0)
            {
                var c = ranked[(w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits)];
                bits &= bits - 1;
                if (count >= limit) continue;
                if (all != null) all.Add(c);
                else results[count] = c;
                count++;
            }
        }
        return count;
    }

    public Collider[] OverlapSphereAll(Vector3 center, float radius, int layerMask)
    {
        found.Clear();
        OverlapSphere(center, radius, Span<Collider>.Empty, layerMask, found);
        var result = found.Count == 0 ? [] : found.ToArray();
        found.Clear();
        return result;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        int n = Raycast(origin, direction, maxDistance, layerMask);
        var result = n == 0 ? [] : hits.ToArray();
        hits.Clear();
        return result;
    }

    /// <summary>Writes the ray's hits, nearest first, to <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask)
    {
        int n = Math.Min(Raycast(origin, direction, maxDistance, layerMask), results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        hits.Clear();
        return n;
    }

    /// <summary>Fills <see cref="hits"/> nearest first; returns the count.</summary>
    int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        hits.Clear();
        var dir = direction.Normalized();
        if (!(maxDistance >= 0f) || dir == Vector3.Zero || !origin.IsFinite()) return 0;
        EnsureSynced();
        // An endless ray is clipped far beyond any arena so its box stays finite.
        float length = MathF.Min(maxDistance, 1e6f);
        var end = origin + dir * length;
        var box = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end));
        int n = grid.Query(in box, ref candidates);
        Array.Sort(candidates, 0, n);
        for (int k = 0; k < n; k++)
        {
            var c = registry[candidates[k]];
            if (c == null || !c.IsLive || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (!ShapeMath.Raycast(in c.shape, origin, dir, length, out float d, out var normal)) continue;
            // Candidates come in proxy order; inserting after every hit no farther keeps equal distances in that order.
            var hit = new RaycastHit(c, origin + dir * d, d, normal);
            int at = hits.Count;
            while (at > 0 && hits[at - 1].distance > d) at--;
            hits.Insert(at, hit);
        }
        return hits.Count;
    }

    /// <summary>The solid shapes on the ground layer, for building the walkable grid.</summary>
    public void CollectGround(List<WorldShape> ground, int groundLayer)
    {
        EnsureSynced();
        foreach (var c in registry.Live)
            if (!c.isTrigger && c.IsLive && c.gameObject.layer == groundLayer) ground.Add(c.shape);
    }

    /// <summary>Whether a probe touches a solid collider that has no rigid body and is not on the ground layer.</summary>
    public bool TouchesStaticObstacle(in WorldShape probe, int groundLayer)
    {
        EnsureSynced();
        var box = probe.Bounds;
        int n = grid.Query(in box, ref candidates, GridSync.SolidKind);
        for (int k = 0; k < n; k++)
        {
            var c = registry[candidates[k]];
            if (c == null || c.isTrigger || !c.IsLive || c.gameObject.layer == groundLayer || c.attachedRigidbody != null) continue;
            if (ShapeMath.Overlaps(in probe, in c.shape)) return true;
        }
        return false;
    }
}
