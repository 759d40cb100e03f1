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
    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    int directionValue = 1;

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

    public float height
    {
        get => heightValue;
        set
        {
            if (!Accept(value, "height")) return;
            heightValue = value;
            ShapeChanged();
        }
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
        var c = Vector3.Transform(centerValue, world);
        var d = Vector3.Transform(axis, rotation) * half;
        return WorldShape.Capsule(c - d, c + d, r);
    }
}
