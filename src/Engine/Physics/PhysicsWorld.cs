using System.Numerics;
using Arena.Engine.Physics.Contacts;
using Arena.Engine.Physics.Motion;
using Arena.Engine.Physics.Queries;
using Arena.Engine.Physics.Shapes;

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
    // The solids again, alone: push-out would otherwise read past every trigger of a packed crowd for every body.
    readonly SpatialGrid solidGrid = new(4f);
    readonly ColliderRegistry registry = new(new TagIndex());
    readonly IgnoredPairs ignored = new();
    readonly ContactSets contactSets = new();
    readonly ContactDispatch dispatch = new();
    readonly ContactFinder contacts;
    readonly GridSync sync;
    readonly Integrator integrator = new();
    readonly SolidResolver solids;
    readonly PhysicsQueries queries;
    int stepIndex;

    public PhysicsWorld()
    {
        contacts = new ContactFinder(grid, registry, ignored, contactSets, dispatch);
        sync = new GridSync(grid, solidGrid, contacts);
        solids = new SolidResolver(solidGrid, registry, ignored);
        queries = new PhysicsQueries(grid, registry, sync);
    }

    internal int bodyVersion => integrator.bodyVersion;

    /// <summary>Grows whenever a solid collider without a rigid body joins, leaves, moves or changes; navigation rebuilds on it.</summary>
    internal int staticVersion => sync.staticVersion;

    /// <summary><see cref="staticVersion"/> once colliders that changed since the last sync are counted.</summary>
    internal int SyncedStaticVersion
    {
        get
        {
            if (sync.HasPending) sync.Sync();
            return sync.staticVersion;
        }
    }

    public Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>The colliders taking part now, for the debug overlay and navigation.</summary>
    public IReadOnlyList<Collider> Colliders => registry.Live;

    /// <summary>Pairs found touching over all steps so far: bodies pushed out of each other, and trigger contacts begun. A measure of the contact work a crowd makes.</summary>
    public long ContactPairs => solids.PairsPushed + dispatch.PairsBegun;

    internal void MarkPending(Collider c) => sync.MarkPending(c);

    internal void Register(Collider c)
    {
        c.world = this;
        if (!registry.Add(c)) return;
        c.transform.AddObserver(c);
        sync.MarkPending(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.proxy < 0) return;
        contactSets.Drop(c);
        grid.Remove(c.proxy);
        solidGrid.Remove(c.proxy);
        registry.Remove(c);
        c.transform.RemoveObserver(c);
        sync.StaticChanged(c, false);
    }

    /// <summary>A destroyed collider leaves the creation-ordered list for good.</summary>
    internal void Forget(Collider c)
    {
        Unregister(c);
        if (c.rank < 0) return;
        registry.Unrank(c);
        c.world = null;
    }

    internal void Register(Rigidbody b)
    {
        if (b.world == this) return;
        b.world = this;
        integrator.Add(b);
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.world != this) return;
        b.world = null;
        integrator.Remove(b);
    }

    /// <summary>Suppresses (or restores) contacts and trigger enters of the pair; queries still see both.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        if (ignore)
        {
            if (!ignored.Add(a, b)) return;
            if (contactSets.Remove(a, b)) contactSets.Remove(b, a);
        }
        else if (ignored.Remove(a, b))
        {
            // A pair that still overlaps begins at the next step.
            contacts.MarkMoved(a);
            contacts.MarkMoved(b);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignored.Contains(a, b);

    protected internal override void FixedStep(float fixedDeltaTime)
    {
        stepIndex++;
        sync.Sync();
        integrator.Integrate(fixedDeltaTime, gravity, stepIndex);
        sync.Sync(stepIndex);
        solids.Resolve();
        sync.Sync(stepIndex);
        contacts.Find(stepIndex);
        dispatch.Dispatch();
    }

    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, List<Collider>? all = null) =>
        queries.OverlapSphere(center, radius, results, layerMask, all);

    /// <inheritdoc cref="PhysicsQueries.OverlapSphere(Vector3, float, Span{Collider}, int, string)"/>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask, string tag) =>
        queries.OverlapSphere(center, radius, results, layerMask, tag);

    /// <summary>Whether any collider on the layers touches the sphere; stops at the first.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask) => queries.CheckSphere(center, radius, layerMask);

    internal Collider[] OverlapSphereAll(Vector3 center, float radius, int layerMask) => queries.OverlapSphereAll(center, radius, layerMask);

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) =>
        queries.RaycastAll(origin, direction, maxDistance, layerMask);

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance, int layerMask) =>
        queries.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask);

    internal void CollectGround(List<WorldShape> ground, int groundLayer) => queries.CollectGround(ground, groundLayer);

    internal bool TouchesStaticObstacle(in WorldShape probe, int groundLayer) => queries.TouchesStaticObstacle(in probe, groundLayer);
}
