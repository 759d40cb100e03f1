using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics.Contacts;

/// <summary>
/// Finds the pairs that began or ended touching in a step. A pair counts when at least one side is a trigger and the
/// two are not parts of one object or one rigid body, and it is tracked only where a side listens for contacts.
/// Contacts are re-examined only for colliders that moved, changed, or were shown, so a resting pair stays begun;
/// fast colliders are swept in sub-steps so thin walls are not crossed unseen.
/// </summary>
internal sealed class ContactFinder
{
    readonly SpatialGrid grid;
    readonly ColliderRegistry registry;
    readonly IgnoredPairs ignored;
    readonly ContactSets sets;
    readonly ContactDispatch dispatch;
    readonly List<Collider> moved = new();
    readonly List<Collider> found = new();
    readonly List<Collider> ended = new();
    int[] candidates = new int[64];
    int foundMark;

    public ContactFinder(SpatialGrid grid, ColliderRegistry registry, IgnoredPairs ignored, ContactSets sets, ContactDispatch dispatch)
    {
        this.grid = grid;
        this.registry = registry;
        this.ignored = ignored;
        this.sets = sets;
        this.dispatch = dispatch;
    }

    /// <summary>Queues <paramref name="c"/> to have its contacts examined at the next step.</summary>
    public void MarkMoved(Collider c)
    {
        if (c.moved) return;
        c.moved = true;
        moved.Add(c);
    }

    /// <summary>Begins and ends the contacts of the colliders that moved; begun ones go to the dispatch.</summary>
    public void Find(int stepIndex)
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
            Examine(c, listens, stepIndex);
        }
        foreach (var c in moved)
        {
            c.moved = false;
            c.sweep = Vector3.Zero;
        }
        moved.Clear();
    }

    void Examine(Collider c, bool listens, int stepIndex)
    {
        found.Clear();
        int mark = ++foundMark;
        var box = c.box;
        if (c.sweep != Vector3.Zero) box = box.Union(new Aabb(box.Min + c.sweep, box.Max + c.sweep));
        int n = grid.Query(in box, ref candidates, c.isTrigger ? SpatialGrid.AllKinds : GridSync.TriggerKind);
        if (listens)
        {
            c.examinedStep = stepIndex;
            c.examinedBox = box;
        }
        var body = c.attachedRigidbody;
        for (int k = 0; k < n; k++)
        {
            var o = registry[candidates[k]];
            if (o == null || o == c || !(c.isTrigger || o.isTrigger) || !o.IsLive) continue;
            if (!listens && (o.moved || o.gameObject.triggerListeners == 0)) continue;
            if (DecidedBy(o, c, stepIndex)) continue;
            if (o.gameObject == c.gameObject || (body != null && o.attachedRigidbody == body)) continue;
            if (ignored.Contains(c, o) || !Touches(c, o)) continue;
            o.foundMark = mark;
            found.Add(o);
        }
        foreach (var o in found)
        {
            if (!sets.Add(c, o)) continue;
            sets.Add(o, c);
            dispatch.Add(c, o);
        }
        if (c.touching.Count == found.Count) return;
        ended.Clear();
        foreach (var o in c.touching)
            if (o.foundMark != mark && (listens || !o.moved) && !DecidedBy(o, c, stepIndex)) ended.Add(o);
        foreach (var o in ended)
        {
            sets.Remove(c, o);
            sets.Remove(o, c);
        }
    }

    /// <summary>
    /// Whether <paramref name="o"/>, a listener examined earlier in this step, already had <paramref name="c"/> among its
    /// candidates: it has begun or ended the pair then, so a moving crowd of listeners tests each pair once.
    /// </summary>
    static bool DecidedBy(Collider o, Collider c, int stepIndex)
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
        var live = registry.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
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
        float size = MathF.Max(MathF.Max(ShapeMath.MinSize(in c.shape), ShapeMath.MinSize(in o.shape)), 0.01f);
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
}
