using System.Numerics;
using Arena.Engine.Physics.Contacts;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics.Motion;

/// <summary>
/// Pushes dynamic solid bodies out of other solids after they moved: out of other bodies first (half the overlap with
/// a dynamic one, all of it with a kinematic one), then out of the solids without a rigid body, which always have the
/// last word.
/// </summary>
internal sealed class SolidResolver
{
    // Holds only solids.
    readonly SpatialGrid grid;
    readonly ColliderRegistry registry;
    readonly IgnoredPairs ignored;
    readonly List<Collider> dynamicSolids = new();
    int[] candidates = new int[64];
    // The candidates without a rigid body in the body's way, in query order.
    int[] statics = new int[16];
    // The ones a held body only rests on.
    int[] grounds = new int[16];
    int groundCount;

    /// <summary>Body pairs pushed apart over all steps so far.</summary>
    public long PairsPushed { get; private set; }

    public SolidResolver(SpatialGrid grid, ColliderRegistry registry, IgnoredPairs ignored)
    {
        this.grid = grid;
        this.registry = registry;
        this.ignored = ignored;
    }

    /// <summary>Moves the transforms of the pushed bodies; the caller syncs them after.</summary>
    public void Resolve()
    {
        dynamicSolids.Clear();
        var live = registry.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.isTrigger || !c.IsLive) continue;
            var b = c.attachedRigidbody;
            if (b is { isKinematic: false }) dynamicSolids.Add(c);
        }
        foreach (var c in dynamicSolids)
        {
            var b = c.attachedRigidbody!;
            var v = b.velocityRaw;
            var free = b.FreeAxes;
            var from = c.shape;
            from.Translate(c.sweep);
            // One grid query serves both passes: the box the body swept this step, with room for a shove.
            var reach = new Vector3(0.25f * ShapeMath.MinSize(in from));
            var swept = from.Bounds.Union(c.box);
            var area = new Aabb(swept.Min - reach, swept.Max + reach);
            int n = grid.Query(in area, ref candidates);
            var push = PushFromBodies(c, b, n, ref v);
            var way = swept.Union(new Aabb(c.box.Min + push, c.box.Max + push));
            if (!Inside(in way, in area)) n = grid.Query(in way, ref candidates);
            int found = SplitStatics(c, n, in way, free);
            if (found > 0) push = KeepOutOfStatics(c, b, from, push, free, found, ref v);
            b.velocityRaw = v;
            if (push == Vector3.Zero) continue;
            b.transform.position += push;
        }
    }

    static bool Inside(in Aabb a, in Aabb b) =>
        a.Min.X >= b.Min.X && a.Min.Y >= b.Min.Y && a.Min.Z >= b.Min.Z && a.Max.X <= b.Max.X && a.Max.Y <= b.Max.Y && a.Max.Z <= b.Max.Z;

    /// <summary>
    /// Copies the candidates without a rigid body that stand in the body's way to <see cref="statics"/>, in query order,
    /// and returns their count. Ground a held body only rests on is no obstacle: it goes to <see cref="grounds"/>.
    /// </summary>
    int SplitStatics(Collider c, int n, in Aabb way, Vector3 free)
    {
        int count = 0;
        groundCount = 0;
        for (int k = 0; k < n; k++)
        {
            var o = registry[candidates[k]];
            if (o == null || o.attachedRigidbody != null || o.isTrigger || !o.IsLive || !o.box.Overlaps(in way) || ignored.Contains(c, o)) continue;
            if (HeldShapeMath.OnlyTouches(in way, in o.box, free)) Append(ref grounds, ref groundCount, candidates[k]);
            else Append(ref statics, ref count, candidates[k]);
        }
        return count;
    }

    static void Append(ref int[] list, ref int count, int id)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = id;
    }

    /// <summary>How far other bodies push <paramref name="c"/>: half the overlap with a dynamic one, all of it with a kinematic one.</summary>
    Vector3 PushFromBodies(Collider c, Rigidbody b, int n, ref Vector3 v)
    {
        var push = Vector3.Zero;
        var shape = c.shape;
        for (int k = 0; k < n; k++)
        {
            var o = registry[candidates[k]];
            if (o == null || o == c || o.isTrigger || !o.IsLive) continue;
            var ob = o.attachedRigidbody;
            if (ob == null || ob == b || !o.box.Overlaps(in c.box) || ignored.Contains(c, o)) continue;
            if (!ShapeMath.Penetration(in shape, in o.shape, out var normal, out float depth)) continue;
            PairsPushed++;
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
    Vector3 KeepOutOfStatics(Collider c, Rigidbody b, WorldShape from, Vector3 push, Vector3 free, int count, ref Vector3 v)
    {
        var way = push - c.sweep;
        if (free != Vector3.One) Unstick(ref from, count, free);
        int steps = Math.Clamp((int)MathF.Ceiling(way.Length() / (0.25f * MathF.Max(ShapeMath.MinSize(in from), 0.01f))), 1, 64);
        var inc = way / steps;
        var s = from;
        for (int i = 0; i < steps; i++)
        {
            s.Translate(inc);
            for (int k = 0; k < count; k++)
            {
                var o = registry[statics[k]]!;
                if (!HeldShapeMath.Penetration(in s, in o.shape, free, out var step)) continue;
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
    void Unstick(ref WorldShape from, int count, Vector3 free)
    {
        Span<Vector3> exits = stackalloc Vector3[6];
        for (int k = 0; k < count; k++)
        {
            var o = registry[statics[k]]!;
            if (!HeldShapeMath.Penetration(in from, in o.shape, free, out var shortest) || shortest.LengthSquared() < UnstickSkin * UnstickSkin) continue;
            var exit = shortest;
            if (from.IsRounded && o.shape.Kind == ShapeKind.Box)
            {
                int n = HeldShapeMath.FaceExits(in from, in o.shape, free, exits);
                for (int i = 0; i < n; i++)
                {
                    var box = from.Bounds;
                    var moved = new Aabb(box.Min + exits[i], box.Max + exits[i]);
                    if (!StandsOnGround(in moved, free)) continue;
                    exit = exits[i];
                    break;
                }
            }
            from.Translate(exit);
        }
    }

    /// <summary>Overlaps shallower than this are left to the step's own push-out.</summary>
    const float UnstickSkin = 1e-3f;

    bool StandsOnGround(in Aabb body, Vector3 free)
    {
        for (int k = 0; k < groundCount; k++)
            if (HeldShapeMath.Supports(in registry[grounds[k]]!.box, in body, free)) return true;
        return false;
    }
}
