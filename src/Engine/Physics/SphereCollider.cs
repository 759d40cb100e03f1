using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics;

/// <summary>A sphere; under non-uniform scale its radius follows the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set => SetShape(ref radiusValue, value, "radius");
    }

    internal override WorldShape BuildShape(in Matrix4x4 world, Quaternion rotation, Vector3 scale) =>
        WorldShape.Sphere(Vector3.Transform(center, world), radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
