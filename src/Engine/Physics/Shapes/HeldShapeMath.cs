using System.Numerics;

namespace Arena.Engine.Physics.Shapes;

/// <summary>
/// Push-out for a body held on some position axes (a fighter held at its height): ways out of a solid along the free
/// axes only, and whether a solid holds such a body up.
/// </summary>
internal static class HeldShapeMath
{
    /// <summary>
    /// The shortest move of <paramref name="a"/> out of <paramref name="b"/> along the axes where <paramref name="free"/>
    /// is 1 (it holds 1 or 0 per axis), for a body held on the others. Along the held axes a solid that overlaps the body
    /// by more than a skin counts as reaching across it, so a low wall is left sideways like a tall one, never over the
    /// top; one that only touches it there (the ground under a body held at its height) pushes nothing.
    /// False when there is no such move to make.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, Vector3 free, out Vector3 push)
    {
        push = Vector3.Zero;
        if (free == Vector3.One)
        {
            if (!ShapeMath.Penetration(in a, in b, out var n, out float depth)) return false;
            push = n * depth;
            return true;
        }
        var held = Vector3.One - free;
        if (OnlyTouches(a.Bounds, b.Bounds, free)) return false;
        // Flattened onto the other shape's centre on the held axes, the body meets it across its whole extent there
        // (a standing capsule becomes a sphere level with the middle of the wall).
        var level = a;
        var onto = b.Center * held;
        level.A = a.A * free + onto;
        level.B = a.B * free + onto;
        level.Center = a.Center * free + onto;
        if (level.IsRounded && b.IsRounded)
        {
            ShapeMath.ClosestPointsSegments(level.A, level.B, b.A, b.B, out var ca, out var cb);
            return Leave((ca - cb) * free, level.Radius + b.Radius, out push);
        }
        if (level.IsRounded) return RoundedPenetration(in level, in b, free, out push);
        if (b.IsRounded)
        {
            bool hit = RoundedPenetration(in b, in level, free, out push);
            push = -push;
            return hit;
        }
        if (!ShapeMath.Penetration(in level, in b, out var normal, out float d)) return false;
        var along = normal * free;
        float len = along.Length();
        if (len < MinFreeShare) return false;
        push = along * (d / (len * len));
        return true;
    }

    /// <summary>
    /// The ways a rounded shape held on the axes where <paramref name="free"/> is 0 can leave a box, one through each face
    /// it can move towards, shortest first; returns how many were written to <paramref name="exits"/> (six at most).
    /// </summary>
    public static int FaceExits(in WorldShape r, in WorldShape box, Vector3 free, Span<Vector3> exits)
    {
        var centre = ShapeMath.ToLocal(in box, r.Center);
        int n = 0;
        for (int i = 0; i < 6; i++)
        {
            int axis = i >> 1;
            float sign = (i & 1) == 0 ? 1f : -1f;
            var local = Vector3.Zero;
            ShapeMath.Set(ref local, axis, sign);
            var along = Vector3.Transform(local, box.Rotation) * free;
            float len = along.Length();
            if (len < MinFreeShare) continue;
            float way = (ShapeMath.Get(box.HalfExtents, axis) - sign * ShapeMath.Get(centre, axis) + r.Radius) / len;
            if (way <= 0f) continue;
            var exit = along * (way / len);
            int at = n++;
            while (at > 0 && exits[at - 1].LengthSquared() > exit.LengthSquared())
            {
                exits[at] = exits[at - 1];
                at--;
            }
            exits[at] = exit;
        }
        return n;
    }

    /// <summary>
    /// Whether <paramref name="ground"/> holds up a body with bounds <paramref name="body"/> held on the axes where
    /// <paramref name="free"/> is 0: it lies under the body's centre on the free axes and touches the body on the held ones.
    /// </summary>
    public static bool Supports(in Aabb ground, in Aabb body, Vector3 free)
    {
        var centre = (body.Min + body.Max) * 0.5f;
        var overlap = Vector3.Min(ground.Max, body.Max) - Vector3.Max(ground.Min, body.Min);
        for (int i = 0; i < 3; i++)
        {
            float c = ShapeMath.Get(centre, i);
            if (ShapeMath.Get(free, i) != 0f)
            {
                if (c < ShapeMath.Get(ground.Min, i) || c > ShapeMath.Get(ground.Max, i)) return false;
            }
            else if (MathF.Abs(ShapeMath.Get(overlap, i)) > HeldSkin) return false;
        }
        return true;
    }

    /// <summary>Whether two boxes meet along some held axis (where <paramref name="free"/> is 0) by no more than contact.</summary>
    public static bool OnlyTouches(in Aabb a, in Aabb b, Vector3 free)
    {
        if (free == Vector3.One) return false;
        var overlap = Vector3.Min(a.Max, b.Max) - Vector3.Max(a.Min, b.Min);
        // Held axes read as far apart, free ones as overlapping: the smallest is the held overlap.
        var heldOverlap = overlap * (Vector3.One - free) + free * float.MaxValue;
        return MathF.Min(heldOverlap.X, MathF.Min(heldOverlap.Y, heldOverlap.Z)) <= HeldSkin;
    }

    /// <summary>An overlap along a held axis up to this is contact, not a solid in the way.</summary>
    const float HeldSkin = 1e-3f;

    /// <summary>A way out whose direction has less than this share on the free axes is no way out for a held body.</summary>
    const float MinFreeShare = 0.3f;

    /// <summary>Moves a point at <paramref name="diff"/> (on the free axes) from the other shape's nearest point until it is <paramref name="reach"/> away.</summary>
    static bool Leave(Vector3 diff, float reach, out Vector3 push)
    {
        push = Vector3.Zero;
        float len = diff.Length();
        if (len >= reach || len < 1e-6f) return false;
        push = diff * ((reach - len) / len);
        return true;
    }

    static bool RoundedPenetration(in WorldShape r, in WorldShape box, Vector3 free, out Vector3 push)
    {
        push = Vector3.Zero;
        float d2 = ShapeMath.RoundedVsBox(in r, in box, out var onSegLocal, out var onBoxLocal, out bool coreInside);
        if (!coreInside)
        {
            if (d2 >= r.Radius * r.Radius) return false;
            return Leave(Vector3.Transform(onSegLocal - onBoxLocal, box.Rotation) * free, r.Radius, out push);
        }
        // The core is inside the box: leave through the face nearest along the free axes.
        float best = float.MaxValue;
        for (int i = 0; i < 6; i++)
        {
            int axis = i >> 1;
            float sign = (i & 1) == 0 ? 1f : -1f;
            var local = Vector3.Zero;
            ShapeMath.Set(ref local, axis, sign);
            var face = Vector3.Transform(local, box.Rotation);
            var along = face * free;
            float len = along.Length();
            if (len < MinFreeShare) continue;
            float gap = ShapeMath.Get(box.HalfExtents, axis) - sign * ShapeMath.Get(onSegLocal, axis);
            // Moving along the free part of the face's normal gains len on the normal per unit.
            float way = (gap + r.Radius) / len;
            if (way >= best) continue;
            best = way;
            push = along * (way / len);
        }
        return best < float.MaxValue;
    }
}
