using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics;

/// <summary>
/// A capsule along a local axis (<see cref="direction"/>: 0 = x, 1 = y, 2 = z). <see cref="height"/>
/// is the full length including both caps; a height below twice the radius gives a sphere. Under
/// scale the length follows the axis' scale and the radius the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set => SetShape(ref radiusValue, value, "radius");
    }

    public float height
    {
        get => heightValue;
        set => SetShape(ref heightValue, value, "height");
    }

    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                Logging.Debug.LogError($"Refused capsule direction {value} for collider '{name}'; use 0, 1 or 2.");
                return;
            }
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 world, Quaternion rotation, Vector3 scale)
    {
        var axis = directionValue == 0 ? Vector3.UnitX : directionValue == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float axisScale = directionValue == 0 ? scale.X : directionValue == 1 ? scale.Y : scale.Z;
        float sideScale = directionValue == 0 ? MathF.Max(scale.Y, scale.Z) : directionValue == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = radiusValue * sideScale;
        float half = MathF.Max(heightValue * axisScale * 0.5f - r, 0f);
        var c = Vector3.Transform(center, world);
        var d = Vector3.Transform(axis, rotation) * half;
        return WorldShape.Capsule(c - d, c + d, r);
    }
}
