/*
 * Computes a box's corners from its centre and size on each read, then compares them axis by axis.
 */
using System.Numerics;

namespace Arena.Engine.Physics;

/// <summary>An axis-aligned box by centre and full size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;
    /// <summary>
    /// A negative size puts min above max, so Contains rejects every point.
    /// </summary>
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Touching faces count as meeting, because the comparisons include equality.
    /// </summary>
    public bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
}
