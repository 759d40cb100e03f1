using System.Numerics;

namespace Arena.Engine.Physics.Shapes;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space. Spheres and capsules are "rounded segments" (a core segment
/// from <see cref="A"/> to <see cref="B"/> inflated by <see cref="Radius"/>; a sphere's segment has
/// zero length), so most pair tests reduce to segment distances. Boxes are oriented.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 Center;
    public Vector3 HalfExtents;
    public Quaternion Rotation;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        A = center,
        B = center,
        Center = center,
        Radius = radius,
        Rotation = Quaternion.Identity,
    };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        A = a,
        B = b,
        Center = (a + b) * 0.5f,
        Radius = radius,
        Rotation = Quaternion.Identity,
    };

    public static WorldShape Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) => new()
    {
        Kind = ShapeKind.Box,
        A = center,
        B = center,
        Center = center,
        HalfExtents = halfExtents,
        Rotation = rotation,
    };

    public readonly bool IsRounded => Kind != ShapeKind.Box;

    public void Translate(Vector3 offset)
    {
        A += offset;
        B += offset;
        Center += offset;
    }

    public readonly Aabb Bounds
    {
        get
        {
            if (IsRounded)
            {
                var r = new Vector3(Radius);
                return new Aabb(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
            }
            var m = Matrix4x4.CreateFromQuaternion(Rotation);
            var e = new Vector3(
                MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
            return new Aabb(Center - e, Center + e);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == ShapeKind.Box) return ShapeMath.ClosestPointOnBox(in this, p);
        var c = ShapeMath.ClosestPointOnSegment(A, B, p);
        var d = p - c;
        float len2 = d.LengthSquared();
        if (len2 <= Radius * Radius) return p;
        return c + d * (Radius / MathF.Sqrt(len2));
    }
}

/// <summary>An axis-aligned box by its corners.</summary>
internal readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Aabb Union(in Aabb o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
}
