/*
 * Keeps a box's local size and turns it into a world shape when the physics world syncs.
 */
using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Physics;

/// <summary>An oriented box of <see cref="size"/> (full edge lengths) around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            // The smallest edge stands for all three: (2, -1, 3) is refused, a zero edge passes.
            if (!Accept(value, "size") || !Accept(MathF.Min(value.X, MathF.Min(value.Y, value.Z)), "size")) return;
            sizeValue = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Halves full edges: size 2 at scale 3 gives half extent 3.
    /// </summary>
    internal override WorldShape BuildShape(in Matrix4x4 world, Quaternion rotation, Vector3 scale) =>
        WorldShape.Box(Vector3.Transform(center, world), sizeValue * scale * 0.5f, rotation);
}
