using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics;

/// <summary>A sphere; under non-uniform scale its radius follows the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerValue;
    float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            if (!Accept(value, "center")) return;
            centerValue = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            if (!Accept(value, "radius")) return;
            radiusValue = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 world, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(Vector3.Transform(centerValue, world), radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
