using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics;

public enum ColliderShapeKind
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A read-only copy of a collider's shape in world space, for overlays that draw it. A sphere is
/// <see cref="Center"/> and <see cref="Radius"/>; a capsule the segment <see cref="A"/> to <see cref="B"/>
/// inflated by <see cref="Radius"/>; a box <see cref="Center"/>, <see cref="HalfExtents"/> and <see cref="Rotation"/>.
/// </summary>
public readonly struct ColliderShape
{
    internal ColliderShape(in WorldShape s)
    {
        Kind = s.Kind switch
        {
            ShapeKind.Sphere => ColliderShapeKind.Sphere,
            ShapeKind.Capsule => ColliderShapeKind.Capsule,
            _ => ColliderShapeKind.Box,
        };
        Center = s.Center;
        A = s.A;
        B = s.B;
        Radius = s.Radius;
        HalfExtents = s.HalfExtents;
        Rotation = s.Rotation;
    }

    public ColliderShapeKind Kind { get; }
    public Vector3 Center { get; }
    public Vector3 A { get; }
    public Vector3 B { get; }
    public float Radius { get; }
    public Vector3 HalfExtents { get; }
    public Quaternion Rotation { get; }
}
