using Arena.Engine.Physics.Contacts;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics;

/// <summary>
/// Brings world shapes and the grid up to date with the transforms. Only colliders whose transform (or an
/// ancestor's) or shape changed are queued; each one synced counts as moved for the contact finder.
/// </summary>
internal sealed class GridSync
{
    // Grid kinds: push-out asks only for solids, and a solid's contacts only for triggers.
    public const int SolidKind = 1, TriggerKind = 2;

    readonly SpatialGrid grid;
    readonly SpatialGrid solidGrid;
    readonly ContactFinder contacts;
    readonly List<Collider> pending = new();

    public GridSync(SpatialGrid grid, SpatialGrid solidGrid, ContactFinder contacts)
    {
        this.grid = grid;
        this.solidGrid = solidGrid;
        this.contacts = contacts;
    }

    /// <summary>Grows whenever a solid collider without a rigid body joins, leaves, moves or changes; navigation rebuilds on it.
    /// Triggers and colliders of rigid bodies never count: they are no obstacles to the walkable grid.</summary>
    public int staticVersion;

    public bool HasPending => pending.Count > 0;

    /// <summary>Queues a registered collider to re-shape at the next sync (a query or a step).</summary>
    public void MarkPending(Collider c)
    {
        if (c.proxy < 0 || c.pending) return;
        c.pending = true;
        pending.Add(c);
    }

    static bool IsStaticSolid(Collider c) => !c.isTrigger && c.attachedRigidbody == null;

    /// <summary>Counts a change when the collider is, or was at its last sync, a solid without a rigid body.</summary>
    public void StaticChanged(Collider c, bool present)
    {
        bool now = present && IsStaticSolid(c);
        if (now || c.countedStatic) staticVersion++;
        c.countedStatic = now;
    }

    /// <summary>
    /// Syncs every queued collider. Inside a step (<paramref name="stepIndex"/> at or above 0), colliders of bodies that
    /// the step moved also record the way back to where they started, for sweeping.
    /// </summary>
    public void Sync(int stepIndex = -1)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            c.pending = false;
            if (c.proxy < 0) continue;
            c.shape = c.ComputeShape();
            c.box = c.shape.Bounds;
            grid.Set(c.proxy, in c.box, c.isTrigger ? TriggerKind : SolidKind);
            if (c.isTrigger) solidGrid.Remove(c.proxy);
            else solidGrid.Set(c.proxy, in c.box);
            StaticChanged(c, true);
            if (stepIndex >= 0 && c.attachedRigidbody is { } body && body.stepIndex == stepIndex) c.sweep = -body.stepDelta;
            contacts.MarkMoved(c);
        }
        pending.Clear();
    }
}
