using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Physics.Shapes;
using Arena.Engine.Scene;
using Arena.Engine.Maths;

namespace Arena.Engine.Physics;

/// <summary>
/// The physics of one game loop, stepped at the fixed rate. A step: move the rigid bodies (pending
/// moves, else velocity and gravity), push dynamic solids out of other solids, then find the pairs
/// that began touching and call <c>OnTriggerEnter</c> on every enabled component of both objects,
/// once per begun contact. A pair counts when at least one side is a trigger and the two are not
/// parts of one object or one rigid body; no rigid body is needed (a trigger placed on a static
/// wall reports it). Contacts are re-examined only for colliders that moved, changed, or were shown,
/// so a resting pair stays begun. Fast colliders are swept in sub-steps so thin walls are not crossed
/// unseen. Objects shown or made inside a callback take part from the next step.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    internal readonly SpatialGrid grid = new(4f);
    // Grid kinds: push-out asks only for solids, and a solid's contacts only for triggers.
    const int SolidKind = 1, TriggerKind = 2;
    readonly List<Collider> colliders = new();
    // Toggling a body costs no search, and the others keep their order.
    readonly ComponentSet<Rigidbody> bodies = new();
    readonly List<int> freeProxies = new();
    readonly HashSet<long> ignored = new();
    readonly List<Collider> moved = new();
    readonly List<Collider> dynamicSolids = new();
    readonly List<(Collider A, Collider B)> events = new();
    readonly List<Collider> found = new();
    readonly List<Collider> ended = new();
    readonly List<Collider> pendingSync = new();
    readonly List<RaycastHit> hits = new();
    Collider?[] byProxy = new Collider?[64];
    int proxyCount;
    int[] candidates = new int[64];
    // Every collider the world has seen, in creation order, so query results come out ordered by
    // marking ranks in a bit set instead of sorting.
    readonly List<Collider> ranked = new();
    ulong[] rankBits = new ulong[1];
    int stepIndex;
    int foundMark;
    readonly Dictionary<string, List<Collider>> byTag = new(StringComparer.Ordinal);
    int indexedTags = -1;

    internal int bodyVersion;

    /// <summary>Grows whenever a solid collider without a rigid body joins, leaves, moves or changes; navigation rebuilds on it.
    /// Triggers and colliders of rigid bodies never count: they are no obstacles to the walkable grid.</summary>
    internal int staticVersion;

    /// <summary><see cref="staticVersion"/> once colliders that changed since the last sync are counted.</summary>
    internal int SyncedStaticVersion
    {
        get
        {
            EnsureSynced();
            return staticVersion;
        }
    }

    public Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>The colliders taking part now, for the debug overlay and navigation.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Pairs found touching over all steps so far: bodies pushed out of each other, and trigger contacts begun. A measure of the contact work a crowd makes.</summary>
    public long ContactPairs { get; private set; }

    /// <summary>Queues a registered collider to re-shape at the next sync (a query or a step).</summary>
    internal void MarkPending(Collider c)
    {
        if (c.proxy < 0 || c.pending) return;
        c.pending = true;
        pendingSync.Add(c);
    }

    static bool IsStaticSolid(Collider c) => !c.isTrigger && c.attachedRigidbody == null;

    /// <summary>Counts a change when the collider is, or was at its last sync, a solid without a rigid body.</summary>
    void StaticChanged(Collider c, bool present)
    {
        bool now = present && IsStaticSolid(c);
        if (now || c.countedStatic) staticVersion++;
        c.countedStatic = now;
    }

    internal void Register(Collider c)
    {
        if (c.proxy >= 0) return;
        c.world = this;
        if (freeProxies.Count > 0)
        {
            c.proxy = freeProxies[^1];
            freeProxies.RemoveAt(freeProxies.Count - 1);
        }
        else
        {
            if (proxyCount == byProxy.Length) Array.Resize(ref byProxy, proxyCount * 2);
            c.proxy = proxyCount++;
        }
        byProxy[c.proxy] = c;
        if (c.rank < 0) Rank(c);
        c.index = colliders.Count;
        colliders.Add(c);
        if (indexedTags == GameObject.TagVersion) AddTagged(c);
        c.transform.AddObserver(c);
        MarkPending(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.proxy < 0) return;
        DropContacts(c);
        grid.Remove(c.proxy);
        byProxy[c.proxy] = null;
        freeProxies.Add(c.proxy);
        c.proxy = -1;
        var last = colliders[^1];
        colliders[c.index] = last;
        last.index = c.index;
        colliders.RemoveAt(colliders.Count - 1);
        RemoveTagged(c);
        c.index = -1;
        c.transform.RemoveObserver(c);
        StaticChanged(c, false);
    }

    void Rank(Collider c)
    {
        int at = ranked.Count;
        // Colliders almost always join in creation order; an older one joining late is slotted in.
        while (at > 0 && ranked[at - 1].uid > c.uid) at--;
        ranked.Insert(at, c);
        for (int i = at; i < ranked.Count; i++) ranked[i].rank = i;
        int words = (ranked.Count + 63) >> 6;
        if (words > rankBits.Length) Array.Resize(ref rankBits, Math.Max(words, rankBits.Length * 2));
    }

    /// <summary>A destroyed collider leaves the creation-ordered list for good.</summary>
    internal void Forget(Collider c)
    {
        Unregister(c);
        if (c.rank < 0) return;
        ranked.RemoveAt(c.rank);
        for (int i = c.rank; i < ranked.Count; i++) ranked[i].rank = i;
        c.rank = -1;
        c.world = null;
    }

    internal void Register(Rigidbody b)
    {
        if (b.world == this) return;
        b.world = this;
        bodies.Add(b);
        bodyVersion++;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.world != this) return;
        b.world = null;
        bodies.Remove(b);
        bodyVersion++;
    }

    /// <summary>Suppresses (or restores) contacts and trigger enters of the pair; queries still see both.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        long key = PairKey(a, b);
        if (ignore)
        {
            if (!ignored.Add(key)) return;
            if (RemoveTouching(a, b)) RemoveTouching(b, a);
        }
        else if (ignored.Remove(key))
        {
            // A pair that still overlaps begins at the next step.
            MarkMoved(a);
            MarkMoved(b);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignored.Contains(PairKey(a, b));

    // Most worlds ignore no pair: skip the lookup for every candidate then.
    bool IsIgnored(Collider a, Collider b) => ignored.Count > 0 && ignored.Contains(PairKey(a, b));

    static long PairKey(Collider a, Collider b) =>
        a.uid < b.uid ? ((long)a.uid << 32) | (uint)b.uid : ((long)b.uid << 32) | (uint)a.uid;

    protected internal override void FixedStep(float fixedDeltaTime)
    {
        stepIndex++;
        Sync(false);
        Integrate(fixedDeltaTime);
        Sync(true);
        ResolveSolids();
        DetectContacts();
        Dispatch();
    }

    /// <summary>
    /// Brings world shapes and the grid up to date with the transforms. Inside a step, colliders of
    /// bodies that the step moved also record the way back to where they started, for sweeping.
    /// </summary>
    void Sync(bool withSweep)
    {
        // Only colliders whose transform (or an ancestor's) or shape changed are queued here.
        for (int i = 0; i < pendingSync.Count; i++)
        {
            var c = pendingSync[i];
            c.pending = false;
            if (c.proxy < 0) continue;
            c.shape = c.ComputeShape();
            c.box = c.shape.Bounds;
            grid.Set(c.proxy, in c.box, c.isTrigger ? TriggerKind : SolidKind);
            StaticChanged(c, true);
            if (withSweep && c.attachedRigidbody is { } body && body.stepIndex == stepIndex) c.sweep = -body.stepDelta;
            MarkMoved(c);
        }
        pendingSync.Clear();
    }

    void EnsureSynced()
    {
        if (pendingSync.Count > 0) Sync(false);
    }

    void MarkMoved(Collider c)
    {
        if (c.moved) return;
        c.moved = true;
        moved.Add(c);
    }

    void Integrate(float dt)
    {
        var g = gravity;
        // Read in order with the holes closed; a body that leaves while this runs leaves a hole, skipped.
        var list = bodies.Items;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b == null || !b.IsLive) continue;
            var t = b.transform;
            var p = t.position;
            Vector3 delta = Vector3.Zero;
            if (b.hasPendingMove)
            {
                // A position write after the request was a teleport: the request is void.
                if (b.pendingStamp == t.positionStamp) delta = b.Free(b.PendingMove - p);
                b.hasPendingMove = false;
            }
            else if (!b.isKinematic)
            {
                var accel = b.useGravity ? g : Vector3.Zero;
                var v = b.velocityRaw;
                // Exact for constant acceleration, so thrown arcs follow the closed form.
                delta = b.Free(v * dt + accel * (0.5f * dt * dt));
                b.velocityRaw = b.Free(v + accel * dt);
            }
            if (delta == Vector3.Zero) continue;
            var next = p + delta;
            if (!next.IsFinite())
            {
                Debug.LogError($"Stopped rigid body '{b.gameObject.name}': its step left the finite range.");
                b.velocityRaw = Vector3.Zero;
                continue;
            }
            t.position = next;
            b.stepIndex = stepIndex;
            b.stepDelta = delta;
        }
    }

    void ResolveSolids()
    {
        dynamicSolids.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || !c.IsLive) continue;
            var b = c.attachedRigidbody;
            if (b is { isKinematic: false }) dynamicSolids.Add(c);
        }
        foreach (var c in dynamicSolids)
        {
            var b = c.attachedRigidbody!;
            var v = b.velocityRaw;
            var push = PushFromBodies(c, b, ref v);
            push = KeepOutOfStatics(c, b, push, ref v);
            b.velocityRaw = v;
            if (push == Vector3.Zero) continue;
            b.transform.position += push;
        }
        Sync(true);
    }

    /// <summary>How far other bodies push <paramref name="c"/>: half the overlap with a dynamic one, all of it with a kinematic one.</summary>
    Vector3 PushFromBodies(Collider c, Rigidbody b, ref Vector3 v)
    {
        int n = grid.Query(in c.box, ref candidates, SolidKind);
        var push = Vector3.Zero;
        var shape = c.shape;
        for (int k = 0; k < n; k++)
        {
            var o = byProxy[candidates[k]];
            if (o == null || o == c || o.isTrigger || !o.IsLive) continue;
            var ob = o.attachedRigidbody;
            if (ob == null || ob == b || IsIgnored(c, o)) continue;
            if (!ShapeMath.Penetration(in shape, in o.shape, out var normal, out float depth)) continue;
            ContactPairs++;
            float share = ob.isKinematic ? 1f : 0.5f;
            var step = b.Free(normal * (depth * share));
            push += step;
            shape.Translate(step);
            float into = Vector3.Dot(v, normal);
            if (into < 0f) v = b.Free(v - normal * into);
        }
        return push;
    }

    /// <summary>
    /// Replays the body's whole way this step (its own move, then <paramref name="push"/>) against the solids without a
    /// rigid body, in sub-moves no longer than a quarter of its size, leaving each it enters by the shortest way its free axes
    /// allow. A sub-move that short never takes the body's core into a solid, so a crowd's shove or a fast move never
    /// carries it through a wall, whatever the wall's thickness or height. Returns the push that ends the way.
    /// </summary>
    Vector3 KeepOutOfStatics(Collider c, Rigidbody b, Vector3 push, ref Vector3 v)
    {
        var from = c.shape;
        from.Translate(c.sweep);
        var to = c.shape;
        to.Translate(push);
        var box = from.Bounds.Union(to.Bounds);
        int n = grid.Query(in box, ref candidates, SolidKind);
        int statics = 0;
        for (int k = 0; k < n; k++)
        {
            var o = byProxy[candidates[k]];
            if (o == null || o.isTrigger || !o.IsLive || o.attachedRigidbody != null || IsIgnored(c, o)) continue;
            candidates[statics++] = candidates[k];
        }
        if (statics == 0) return push;
        var way = push - c.sweep;
        var free = b.FreeAxes;
        if (free != Vector3.One) Unstick(ref from, statics, free);
        int steps = Math.Clamp((int)MathF.Ceiling(way.Length() / (0.25f * MathF.Max(MinSize(in from), 0.01f))), 1, 64);
        var inc = way / steps;
        var s = from;
        for (int i = 0; i < steps; i++)
        {
            s.Translate(inc);
            for (int k = 0; k < statics; k++)
            {
                var o = byProxy[candidates[k]]!;
                if (!ShapeMath.FreePenetration(in s, in o.shape, free, out var step)) continue;
                s.Translate(step);
                var normal = Vector3.Normalize(step);
                float into = Vector3.Dot(v, normal);
                if (into < 0f) v = b.Free(v - normal * into);
            }
        }
        return s.Center - c.shape.Center;
    }

    /// <summary>
    /// A held body that overlaps a solid before its move (made or placed there) has no side to keep: it leaves by the
    /// shortest way out that ends over ground (a solid under its centre that it stands against), or the shortest way
    /// of all when none does. So a fighter made in a wall at the edge of a floor steps out onto the floor.
    /// </summary>
    void Unstick(ref WorldShape from, int statics, Vector3 free)
    {
        Span<Vector3> exits = stackalloc Vector3[6];
        for (int k = 0; k < statics; k++)
        {
            var o = byProxy[candidates[k]]!;
            if (!ShapeMath.FreePenetration(in from, in o.shape, free, out var shortest) || shortest.LengthSquared() < UnstickSkin * UnstickSkin) continue;
            var exit = shortest;
            if (from.IsRounded && o.shape.Kind == ShapeKind.Box)
            {
                int n = ShapeMath.FaceExits(in from, in o.shape, free, exits);
                for (int i = 0; i < n; i++)
                {
                    var box = from.Bounds;
                    var moved = new Aabb(box.Min + exits[i], box.Max + exits[i]);
                    if (!StandsOnStatic(in moved, statics, free)) continue;
                    exit = exits[i];
                    break;
                }
            }
            from.Translate(exit);
        }
    }

    /// <summary>Overlaps shallower than this are left to the step's own push-out.</summary>
    const float UnstickSkin = 1e-3f;

    bool StandsOnStatic(in Aabb body, int statics, Vector3 free)
    {
        for (int k = 0; k < statics; k++)
            if (ShapeMath.Supports(in byProxy[candidates[k]]!.box, in body, free)) return true;
        return false;
    }

    void DetectContacts()
    {
        int stillListeners = CountStillListeners();
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            if (c.proxy < 0 || !c.IsLive) continue;
            // A pair is tracked only where a side listens, and a listener that moved this step examines its
            // pairs itself: a collider nobody listens to needs its own query only for listeners at rest.
            bool listens = c.gameObject.triggerListeners > 0;
            if (!listens && stillListeners == 0) continue;
            found.Clear();
            int mark = ++foundMark;
            var box = c.box;
            if (c.sweep != Vector3.Zero) box = box.Union(new Aabb(box.Min + c.sweep, box.Max + c.sweep));
            int n = grid.Query(in box, ref candidates, c.isTrigger ? SpatialGrid.AllKinds : TriggerKind);
            if (listens)
            {
                c.examinedStep = stepIndex;
                c.examinedBox = box;
            }
            var body = c.attachedRigidbody;
            for (int k = 0; k < n; k++)
            {
                var o = byProxy[candidates[k]];
                if (o == null || o == c || !(c.isTrigger || o.isTrigger) || !o.IsLive) continue;
                if (!listens && (o.moved || o.gameObject.triggerListeners == 0)) continue;
                if (DecidedBy(o, c)) continue;
                if (o.gameObject == c.gameObject || (body != null && o.attachedRigidbody == body)) continue;
                if (IsIgnored(c, o) || !Touches(c, o)) continue;
                o.foundMark = mark;
                found.Add(o);
            }
            foreach (var o in found)
            {
                if (!AddTouching(c, o)) continue;
                AddTouching(o, c);
                events.Add((c, o));
            }
            if (c.touching.Count == found.Count) continue;
            ended.Clear();
            foreach (var o in c.touching)
                if (o.foundMark != mark && (listens || !o.moved) && !DecidedBy(o, c)) ended.Add(o);
            foreach (var o in ended)
            {
                RemoveTouching(c, o);
                RemoveTouching(o, c);
            }
        }
        foreach (var c in moved)
        {
            c.moved = false;
            c.sweep = Vector3.Zero;
        }
        moved.Clear();
    }

    /// <summary>
    /// Whether <paramref name="o"/>, a listener examined earlier in this step, already had <paramref name="c"/> among its
    /// candidates: it has begun or ended the pair then, so a moving crowd of listeners tests each pair once.
    /// </summary>
    bool DecidedBy(Collider o, Collider c)
    {
        if (o.examinedStep != stepIndex) return false;
        ref readonly var q = ref o.examinedBox;
        return q.Min.X <= c.box.Max.X && q.Max.X >= c.box.Min.X && q.Min.Z <= c.box.Max.Z && q.Max.Z >= c.box.Min.Z &&
               q.Min.Y <= c.box.Max.Y && q.Max.Y >= c.box.Min.Y;
    }

    /// <summary>Live colliders of objects that listen for contacts and did not move this step.</summary>
    int CountStillListeners()
    {
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.moved && c.proxy >= 0 && c.gameObject.triggerListeners > 0 && c.IsLive) n++;
        }
        return n;
    }

    /// <summary>Overlap now, or at some sub-step of the pair's relative motion during this step.</summary>
    static bool Touches(Collider c, Collider o)
    {
        if (ShapeMath.Overlaps(in c.shape, in o.shape)) return true;
        var rel = c.sweep - o.sweep;
        if (rel == Vector3.Zero) return false;
        float size = MathF.Max(MathF.Max(MinSize(in c.shape), MinSize(in o.shape)), 0.01f);
        int steps = Math.Clamp((int)MathF.Ceiling(rel.Length() / (0.5f * size)), 1, 64);
        var s = c.shape;
        var inc = rel / steps;
        for (int i = 1; i <= steps; i++)
        {
            s.Translate(inc);
            if (ShapeMath.Overlaps(in s, in o.shape)) return true;
        }
        return false;
    }

    static float MinSize(in WorldShape s) =>
        s.IsRounded ? 2f * s.Radius : 2f * MathF.Min(s.HalfExtents.X, MathF.Min(s.HalfExtents.Y, s.HalfExtents.Z));

    void Dispatch()
    {
        ContactPairs += events.Count;
        for (int i = 0; i < events.Count; i++)
        {
            var (a, b) = events[i];
            // A callback that hid one side has dropped the pair.
            if (a.proxy < 0 || b.proxy < 0) continue;
            Deliver(a.gameObject, b);
            Deliver(b.gameObject, a);
        }
        events.Clear();
    }

    static void Deliver(GameObject go, Collider other)
    {
        if (go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.enableCalled || comp.destroyed) continue;
            try
            {
                comp.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                Debug.LogError($"{comp}: {e}");
            }
        }
    }

    void DropContacts(Collider c)
    {
        foreach (var o in c.touching) RemoveTouching(o, c);
        c.touching.Clear();
        if (SetClass(c.touching) > 0) SwapTouching(c, 0);
    }

    // Contact sets come in classes of capacity 7 << k. A set that fills swaps for one of the next class and a set
    // emptied to a quarter for one of the class below, both from pools the swapped-out sets return to, so the sets
    // follow the contacts as a crowd packs and thins and steady-state steps allocate nothing.
    readonly List<HashSet<Collider>>[] contactPools = new List<HashSet<Collider>>[24];

    static int SetClass(HashSet<Collider> set) => System.Numerics.BitOperations.Log2((uint)(set.Capacity / 7));

    bool AddTouching(Collider c, Collider o)
    {
        var set = c.touching;
        if (set.Count == set.Capacity)
        {
            if (set.Contains(o)) return false;
            SwapTouching(c, SetClass(set) + 1);
        }
        return c.touching.Add(o);
    }

    bool RemoveTouching(Collider c, Collider o)
    {
        var set = c.touching;
        if (!set.Remove(o)) return false;
        int k = SetClass(set);
        if (k > 0 && set.Count <= set.Capacity / 4) SwapTouching(c, k - 1);
        return true;
    }

    void SwapTouching(Collider c, int k)
    {
        var old = c.touching;
        var pool = contactPools[k] ??= new List<HashSet<Collider>>();
        HashSet<Collider> set;
        if (pool.Count > 0)
        {
            set = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else set = new HashSet<Collider>(7 << k, Collider.ByIdentity.Instance);
        foreach (var o in old) set.Add(o);
        old.Clear();
        (contactPools[SetClass(old)] ??= new List<HashSet<Collider>>()).Add(old);
        c.touching = set;
    }

    // ---- Queries ----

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
            var c = byProxy[candidates[k]];
            if (c == null || !c.IsLive || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (Touches(in sphere, c)) MarkRank(c, ref lo, ref hi);
        }
        return EmitRanked(lo, hi, results, all);
    }

    /// <summary>
    /// As <see cref="OverlapSphere(Vector3, float, Span{Collider}, int, List{Collider})"/>, keeping only colliders
    /// whose object bears <paramref name="tag"/>: tag and layer reject before any shape test, and a tag few colliders
    /// bear (the hero's) is answered from the world's index of tags without visiting the crowd around the centre.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, string tag)
    {
        if (!(radius >= 0f) || !center.IsFinite() || !float.IsFinite(radius)) return 0;
        EnsureSynced();
        var sphere = WorldShape.Sphere(center, radius);
        float r2 = radius * radius;
        int lo = int.MaxValue, hi = -1;
        if (!Tagged().TryGetValue(tag, out var bearers)) return 0;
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
            var c = byProxy[candidates[k]];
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
            var c = byProxy[candidates[k]];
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

    /// <summary>Tags borne by at most this many colliders are scanned from the index instead of the grid.</summary>
    const int SmallTagSet = 32;

    /// <summary>The colliders taking part, by their object's tag: kept as colliders join and leave, rebuilt after a tag changes.</summary>
    Dictionary<string, List<Collider>> Tagged()
    {
        if (indexedTags == GameObject.TagVersion) return byTag;
        foreach (var list in byTag.Values)
        {
            foreach (var c in list) c.tagList = null;
            list.Clear();
        }
        foreach (var c in colliders) AddTagged(c);
        indexedTags = GameObject.TagVersion;
        return byTag;
    }

    void AddTagged(Collider c)
    {
        string tag = c.gameObject.tag ?? string.Empty;
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<Collider>();
        c.tagList = list;
        c.tagSlot = list.Count;
        list.Add(c);
    }

    // Bearer lists are read in rank order or only counted, so leaving swaps the last bearer in.
    static void RemoveTagged(Collider c)
    {
        if (c.tagList is not { } list) return;
        var last = list[^1];
        list[c.tagSlot] = last;
        last.tagSlot = c.tagSlot;
        list.RemoveAt(list.Count - 1);
        c.tagList = null;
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

    internal Collider[] OverlapSphereAll(Vector3 center, float radius, int layerMask)
    {
        found.Clear();
        OverlapSphere(center, radius, Span<Collider>.Empty, layerMask, found);
        var result = found.Count == 0 ? [] : found.ToArray();
        found.Clear();
        return result;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        int n = Raycast(origin, direction, maxDistance, layerMask);
        var result = n == 0 ? [] : hits.ToArray();
        hits.Clear();
        return result;
    }

    /// <summary>Writes the ray's hits, nearest first, to <paramref name="results"/>; returns how many were written.</summary>
    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask)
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
            var c = byProxy[candidates[k]];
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
    internal void CollectGround(List<WorldShape> ground, int groundLayer)
    {
        EnsureSynced();
        foreach (var c in colliders)
            if (!c.isTrigger && c.IsLive && c.gameObject.layer == groundLayer) ground.Add(c.shape);
    }

    /// <summary>Whether a probe touches a solid collider that has no rigid body and is not on the ground layer.</summary>
    internal bool TouchesStaticObstacle(in WorldShape probe, int groundLayer)
    {
        EnsureSynced();
        var box = probe.Bounds;
        int n = grid.Query(in box, ref candidates, SolidKind);
        for (int k = 0; k < n; k++)
        {
            var c = byProxy[candidates[k]];
            if (c == null || c.isTrigger || !c.IsLive || c.gameObject.layer == groundLayer || c.attachedRigidbody != null) continue;
            if (ShapeMath.Overlaps(in probe, in c.shape)) return true;
        }
        return false;
    }
}
