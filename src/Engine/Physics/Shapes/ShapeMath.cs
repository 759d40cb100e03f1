using System.Numerics;

namespace Arena.Engine.Physics.Shapes;

/// <summary>Closest points, overlap, penetration and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, where it stands for a length of about 3.2e-5; the slab
    /// tests compare it with a plain direction component.
    /// </summary>
    const float Tiny = 1e-9f;

    /// <summary>
    /// Projects p onto the line and clamps the parameter to the segment. With a at x = 0, b at x =
    /// 4 and p at x = 6, t is 24 / 16 = 1.5, clamped to 1, so b is returned.
    /// </summary>
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment this short has no usable direction, and dividing by len2 would blow up.
        if (len2 < Tiny) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var local = ToLocal(in box, p);
        var clamped = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        // A point inside the box is its own closest point; returning p itself avoids rounding
        // error from rotating there and back.
        if (clamped == local) return p;
        return box.Center + Vector3.Transform(clamped, box.Rotation);
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2 (clamped to both segments).</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // The squared distance is minimised over s on the first segment and t on the second.
        // Segments shorter than Tiny allows are handled as points first, since a and e serve as
        // divisors below.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a < Tiny && e < Tiny)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a < Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e < Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                // This is a * e times the squared sine of the angle between the segments, so it
                // falls to zero when they are parallel. Then s = 0 is as good a start as another,
                // and t is solved to match.
                float denom = a * e - b * b;
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for the chosen s. If it falls off the second segment, t is pinned to
                // that end and s is solved again for it. From (0,0,0)–(4,0,0) against
                // (2,1,0)–(2,3,0), s is 0.5 and t is -0.5, so t becomes 0, s stays 0.5, and the
                // points are (2,0,0) and (2,1,0).
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Sphere against box needs one clamp, so it skips the segment search that RoundedVsBox
        // makes for capsules.
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Box) return SphereTouchesBox(in a, in b);
        if (b.Kind == ShapeKind.Sphere && a.Kind == ShapeKind.Box) return SphereTouchesBox(in b, in a);
        if (a.IsRounded && b.IsRounded)
        {
            float rs = a.Radius + b.Radius;
            if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(a.Center, b.Center) <= rs * rs;
            ClosestPointsSegments(a.A, a.B, b.A, b.B, out var ca, out var cb);
            return Vector3.DistanceSquared(ca, cb) <= rs * rs;
        }
        // A core that passes through the box gives 0 here, which passes for any radius.
        if (a.IsRounded) return RoundedVsBox(in a, in b, out _, out _, out _) <= a.Radius * a.Radius;
        if (b.IsRounded) return RoundedVsBox(in b, in a, out _, out _, out _) <= b.Radius * b.Radius;
        return BoxVsBox(in a, in b, out _, out _);
    }

    /// <summary>
    /// Compares squares, so no root is taken; a centre inside the box has distance 0.
    /// </summary>
    static bool SphereTouchesBox(in WorldShape sphere, in WorldShape box) =>
        BoxDist2(ToLocal(in box, sphere.Center), box.HalfExtents) <= sphere.Radius * sphere.Radius;

    /// <summary>
    /// How far and along which unit direction <paramref name="a"/> must move to leave <paramref name="b"/>.
    /// False when they do not overlap (touching counts as not overlapping).
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = 0f;
        if (a.IsRounded && b.IsRounded)
        {
            ClosestPointsSegments(a.A, a.B, b.A, b.B, out var ca, out var cb);
            float rs = a.Radius + b.Radius;
            var diff = ca - cb;
            float d2 = diff.LengthSquared();
            // Exact contact leaves here, whereas Overlaps counts it.
            if (d2 >= rs * rs) return false;
            float d = MathF.Sqrt(d2);
            // When the cores meet, diff has no direction to normalise, so the line between the
            // centres is used, and up if those coincide too.
            normal = d > 1e-6f ? diff / d : Fallback(a.Center - b.Center);
            depth = rs - d;
            return depth > 0f;
        }
        if (a.IsRounded) return RoundedPenetration(in a, in b, out normal, out depth);
        if (b.IsRounded)
        {
            // The helper's normal moves the rounded shape out of the box. Here the rounded shape
            // is b, so the sign is flipped to move a instead.
            bool hit = RoundedPenetration(in b, in a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        // BoxVsBox accepts boxes that just touch, with depth 0, so the depth is checked again.
        // After a false result, normal and depth may hold leftovers from axes already tried and
        // must not be used.
        if (!BoxVsBox(in a, in b, out normal, out depth)) return false;
        return depth > 0f;
    }

    /// <summary>
    /// The shortest move of <paramref name="a"/> out of <paramref name="b"/> along the axes where <paramref name="free"/>
    /// is 1 (it holds 1 or 0 per axis), for a body held on the others. Along the held axes a solid that overlaps the body
    /// by more than a skin counts as reaching across it, so a low wall is left sideways like a tall one, never over the
    /// top; one that only touches it there (the ground under a body held at its height) pushes nothing.
    /// False when there is no such move to make.
    /// </summary>
    public static bool FreePenetration(in WorldShape a, in WorldShape b, Vector3 free, out Vector3 push)
    {
        push = Vector3.Zero;
        if (free == Vector3.One)
        {
            if (!Penetration(in a, in b, out var n, out float depth)) return false;
            push = n * depth;
            return true;
        }
        var held = Vector3.One - free;
        Aabb ba = a.Bounds, bb = b.Bounds;
        var overlap = Vector3.Min(ba.Max, bb.Max) - Vector3.Max(ba.Min, bb.Min);
        // Held axes read as far apart, free ones as overlapping: the smallest is the held overlap.
        var heldOverlap = overlap * held + free * float.MaxValue;
        if (MathF.Min(heldOverlap.X, MathF.Min(heldOverlap.Y, heldOverlap.Z)) <= HeldSkin) return false;
        // Level with the other shape's centre on the held axes, the body meets it across its whole extent there.
        var level = a;
        var shift = (b.Center - a.Center) * held;
        level.Translate(shift);
        if (level.IsRounded && b.IsRounded)
        {
            ClosestPointsSegments(level.A, level.B, b.A, b.B, out var ca, out var cb);
            return Leave((ca - cb) * free, level.Radius + b.Radius, out push);
        }
        if (level.IsRounded) return RoundedFreePenetration(in level, in b, free, out push);
        if (b.IsRounded)
        {
            bool hit = RoundedFreePenetration(in b, in level, free, out push);
            push = -push;
            return hit;
        }
        if (!Penetration(in level, in b, out var normal, out float d)) return false;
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
        var centre = ToLocal(in box, r.Center);
        int n = 0;
        for (int i = 0; i < 6; i++)
        {
            int axis = i >> 1;
            float sign = (i & 1) == 0 ? 1f : -1f;
            var local = Vector3.Zero;
            Set(ref local, axis, sign);
            var along = Vector3.Transform(local, box.Rotation) * free;
            float len = along.Length();
            if (len < MinFreeShare) continue;
            float way = (Get(box.HalfExtents, axis) - sign * Get(centre, axis) + r.Radius) / len;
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
            float c = Get(centre, i);
            if (Get(free, i) != 0f)
            {
                if (c < Get(ground.Min, i) || c > Get(ground.Max, i)) return false;
            }
            else if (MathF.Abs(Get(overlap, i)) > HeldSkin) return false;
        }
        return true;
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

    static bool RoundedFreePenetration(in WorldShape r, in WorldShape box, Vector3 free, out Vector3 push)
    {
        push = Vector3.Zero;
        float d2 = RoundedVsBox(in r, in box, out var onSegLocal, out var onBoxLocal, out bool coreInside);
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
            Set(ref local, axis, sign);
            var face = Vector3.Transform(local, box.Rotation);
            var along = face * free;
            float len = along.Length();
            if (len < MinFreeShare) continue;
            float gap = Get(box.HalfExtents, axis) - sign * Get(onSegLocal, axis);
            // Moving along the free part of the face's normal gains len on the normal per unit.
            float way = (gap + r.Radius) / len;
            if (way >= best) continue;
            best = way;
            push = along * (way / len);
        }
        return best < float.MaxValue;
    }

    static bool RoundedPenetration(in WorldShape r, in WorldShape box, out Vector3 normal, out float depth)
    {
        float d2 = RoundedVsBox(in r, in box, out var onSegLocal, out var onBoxLocal, out bool coreInside);
        normal = Vector3.Zero;
        depth = 0f;
        if (coreInside)
        {
            // The core is inside the box: leave through the nearest face.
            int axis = 0;
            float best = float.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                // Distance from the core point to the nearer face on this axis. With half extents
                // (2, 1, 2) and the point (0.5, 0.8, 0) the gaps are 1.5, 0.2 and 2, so Y wins,
                // and a radius of 0.5 gives a depth of 0.7.
                float gap = Get(box.HalfExtents, i) - MathF.Abs(Get(onSegLocal, i));
                if (gap < best)
                {
                    best = gap;
                    axis = i;
                }
            }
            var local = Vector3.Zero;
            // A point exactly in the middle of the axis leaves through the positive face.
            Set(ref local, axis, Get(onSegLocal, axis) < 0f ? -1f : 1f);
            normal = Vector3.Transform(local, box.Rotation);
            depth = best + r.Radius;
            return true;
        }
        if (d2 >= r.Radius * r.Radius) return false;
        float d = MathF.Sqrt(d2);
        // The direction is found in the box's frame and must be rotated back to world space. Up
        // stands in when the distance is too small to divide by.
        normal = d > 1e-6f ? Vector3.Transform((onSegLocal - onBoxLocal) / d, box.Rotation) : Vector3.UnitY;
        depth = r.Radius - d;
        return depth > 0f;
    }

    /// <summary>
    /// Squared distance from a rounded shape's core segment to a box, with the closest points in the
    /// box's local frame. When the segment passes through the box the distance is 0 and
    /// <paramref name="coreInside"/> is set, with <paramref name="onSeg"/> a point of the segment inside.
    /// </summary>
    static float RoundedVsBox(in WorldShape r, in WorldShape box, out Vector3 onSeg, out Vector3 onBox, out bool coreInside)
    {
        // In the box's own frame it is axis-aligned, so clamping to ±h gives the closest point.
        var la = ToLocal(in box, r.A);
        var lb = ToLocal(in box, r.B);
        var h = box.HalfExtents;
        if (SegmentThroughBox(la, lb, h, out float tIn, out float tOut))
        {
            // The middle of the stretch inside the box, not an entry point, which would lie on a
            // face with no gap to measure.
            onSeg = Vector3.Lerp(la, lb, (tIn + tOut) * 0.5f);
            onBox = onSeg;
            coreInside = true;
            return 0f;
        }
        coreInside = false;
        float t = 0f;
        // For a core of almost no length, such as a point, t stays 0 and the search is skipped.
        if (Vector3.DistanceSquared(la, lb) > Tiny)
        {
            // The distance from a point moving along a line to a convex set is convex: golden-section search.
            const float g = 0.618034f;
            // Each pass keeps about 0.618 of the interval, so 28 passes narrow it to roughly
            // 1.4e-6 of the segment. The ratio also lets one of the two probes be reused, so a
            // pass costs one new distance.
            float lo = 0f, hi = 1f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = BoxDist2(Vector3.Lerp(la, lb, x1), h), f2 = BoxDist2(Vector3.Lerp(la, lb, x2), h);
            for (int i = 0; i < 28; i++)
            {
                // By convexity, a smaller value at x1 means a minimum lies before x2, so the part
                // after x2 can go; otherwise the part before x1 goes.
                if (f1 < f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = BoxDist2(Vector3.Lerp(la, lb, x1), h);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = BoxDist2(Vector3.Lerp(la, lb, x2), h);
                }
            }
            t = (lo + hi) * 0.5f;
            // The search closes in on an end without reaching it, so both ends are tried outright.
            // The second test compares against whatever t the first one left.
            if (BoxDist2(la, h) <= BoxDist2(Vector3.Lerp(la, lb, t), h)) t = 0f;
            if (BoxDist2(lb, h) < BoxDist2(Vector3.Lerp(la, lb, t), h)) t = 1f;
        }
        onSeg = Vector3.Lerp(la, lb, t);
        onBox = Vector3.Clamp(onSeg, -h, h);
        return Vector3.DistanceSquared(onSeg, onBox);
    }

    /// <summary>
    /// Squared distance from a local point to the box ±h; 0 inside it or on its surface.
    /// </summary>
    static float BoxDist2(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    /// <summary>Slab test of the segment a–b (local frame) against the box ±h, on t in [0, 1].</summary>
    static bool SegmentThroughBox(Vector3 a, Vector3 b, Vector3 h, out float tIn, out float tOut)
    {
        // Starting from [0, 1] clips the segment itself, not its infinite line; each axis can only
        // narrow the interval.
        tIn = 0f;
        tOut = 1f;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = Get(a, i), di = Get(d, i), hi = Get(h, i);
            // A segment parallel to this pair of faces never crosses them, so its position alone
            // decides, and the division below is avoided.
            if (MathF.Abs(di) < Tiny)
            {
                if (o < -hi || o > hi) return false;
                continue;
            }
            // With o = -3, di = 6 and hi = 1 the crossings are at 1/3 and 2/3. A negative di
            // yields them in reverse order, hence the swap.
            float t1 = (-hi - o) / di, t2 = (hi - o) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tIn = MathF.Max(tIn, t1);
            tOut = MathF.Min(tOut, t2);
            if (tIn > tOut) return false;
        }
        return true;
    }

    /// <summary>Separating-axis test; the result moves <paramref name="a"/> out of <paramref name="b"/>.</summary>
    static bool BoxVsBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = Vector3.Zero;
        depth = float.MaxValue;
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        // The rows of the rotation matrix are the box's local axes in world space, because
        // System.Numerics multiplies row vectors.
        Span<Vector3> axA = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> axB = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        // Points from b to a, which is what lets the sign of dist turn the normal towards a's
        // side.
        var t = a.Center - b.Center;
        // Axes 0–2 are a's face normals, 3–5 are b's, and 6–14 are the cross products of their
        // edges; i = 10, for example, pairs axA[1] with axB[1].
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            float bias = 1f;
            if (i < 3) axis = axA[i];
            else if (i < 6) axis = axB[i - 3];
            else
            {
                axis = Vector3.Cross(axA[(i - 6) / 3], axB[(i - 6) % 3]);
                float len = axis.Length();
                // Nearly parallel edges have no usable cross product, and the face normals already
                // cover that case.
                if (len < 1e-5f) continue;
                axis /= len;
                // Prefer face normals over edge axes when the overlaps are nearly equal.
                bias = 1.05f;
            }
            // Half the length of each box's shadow on the axis. Two aligned boxes of half extent 1
            // with centres 1.5 apart along X give 1 + 1 - 1.5 = 0.5 of overlap there.
            float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(axA[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(axA[1], axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(axA[2], axis));
            float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(axB[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(axB[1], axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(axB[2], axis));
            float dist = Vector3.Dot(t, axis);
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap proves the boxes apart. Zero overlap passes, so touching boxes
            // return true.
            if (overlap < 0f) return false;
            // Bias affects only the choice; the stored depth is the true overlap. Against a depth
            // of 1, an edge axis must come below about 0.952 to replace it.
            if (overlap * bias < depth)
            {
                depth = overlap;
                normal = dist < 0f ? -axis : axis;
            }
        }
        return true;
    }

    /// <summary>
    /// First hit of a ray (unit <paramref name="dir"/>) on the shape's surface within <paramref name="maxDistance"/>.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // Starts at the largest value because the tests below share it by reference and accept
        // only a nearer hit.
        distance = float.MaxValue;
        normal = Vector3.Zero;
        if (s.Kind == ShapeKind.Box) return RayBox(in s, origin, dir, maxDistance, out distance, out normal);
        // Rejects an origin within the radius of the core, surface included.
        if (Vector3.DistanceSquared(ClosestPointOnSegment(s.A, s.B, origin), origin) <= s.Radius * s.Radius) return false;
        bool hit = RaySphere(s.A, s.Radius, origin, dir, ref distance, ref normal);
        if (s.Kind == ShapeKind.Capsule)
        {
            // The capsule is the union of two end spheres and a cylinder side. The
            // non-short-circuit |= makes all three run, so the nearest entry wins whatever the
            // order.
            hit |= RaySphere(s.B, s.Radius, origin, dir, ref distance, ref normal);
            hit |= RayCylinder(s.A, s.B, s.Radius, origin, dir, ref distance, ref normal);
        }
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Solves the quadratic for a unit d, whose leading coefficient is then 1. A unit sphere at the
    /// origin hit from (-3,0,0) along +X gives b = -3, cc = 8, disc = 1 and t = 2. Only the entry
    /// root is taken, and best and normal stay untouched on a miss.
    /// </summary>
    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, ref float best, ref Vector3 normal)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t >= best) return false;
        best = t;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    static bool RayCylinder(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, ref float best, ref Vector3 normal)
    {
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-6f) return false;
        var u = ab / len;
        var m = o - a;
        // Dropping the parts along the axis turns the problem into a ray against a circle of
        // radius r.
        var dp = d - Vector3.Dot(d, u) * u;
        var mp = m - Vector3.Dot(m, u) * u;
        float qa = dp.LengthSquared();
        // A ray parallel to the axis cannot cross the side; only the end spheres can be hit.
        if (qa < Tiny) return false;
        float qb = 2f * Vector3.Dot(mp, dp);
        float qc = mp.LengthSquared() - r * r;
        float disc = qb * qb - 4f * qa * qc;
        if (disc < 0f) return false;
        float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
        if (t < 0f || t >= best) return false;
        float along = Vector3.Dot(m + d * t, u);
        // The quadratic describes an endless cylinder, so hits beyond either end are left to the
        // spheres.
        if (along < 0f || along > len) return false;
        best = t;
        normal = Vector3.Normalize(mp + dp * t);
        return true;
    }

    static bool RayBox(in WorldShape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var o = ToLocal(in box, origin);
        // A direction is only rotated, not shifted. Rotation keeps its length, so the local tMin
        // is also the world distance.
        var d = Vector3.Transform(dir, Quaternion.Conjugate(box.Rotation));
        // The interval starts unbounded, so a negative tMin can reveal a box entered behind the
        // origin.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(box.HalfExtents, i);
            if (MathF.Abs(di) < Tiny)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The last slab entered is the face that is hit, so its axis is remembered with a sign
            // opposing the ray's travel.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = di > 0f ? -1f : 1f;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // Negative tMin means the origin is inside the box or the box lies behind it; both are
        // misses.
        if (axis < 0 || tMin < 0f || tMin > maxDistance) return false;
        var ln = Vector3.Zero;
        Set(ref ln, axis, sign);
        normal = Vector3.Transform(ln, box.Rotation);
        distance = tMin;
        return true;
    }

    /// <summary>
    /// Undoes the box's placement in reverse: translation first, then the conjugate, which inverts
    /// a unit rotation.
    /// </summary>
    static Vector3 ToLocal(in WorldShape box, Vector3 p) => Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));

    /// <summary>
    /// Normalises v, or gives up when v is too short to have a direction.
    /// </summary>
    static Vector3 Fallback(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.UnitY;
    }

    /// <summary>
    /// Indexes 0, 1 and 2 mean X, Y and Z, letting the slab loops treat the axes alike; other
    /// values fall through to Z.
    /// </summary>
    static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }
}
