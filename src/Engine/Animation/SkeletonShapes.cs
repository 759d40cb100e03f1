using System.Numerics;
using Arena.Engine.Maths;

namespace Arena.Engine.Animation;

/// <summary>
/// Turns a posed skeleton into flat coloured triangles in its object's plane, for a renderer to
/// batch. Later bones are lifted a little toward the viewer (−z in the object's space) so they draw
/// over earlier ones without fighting for depth.
/// </summary>
public static class SkeletonShapes
{
    public const int EllipseSegments = 12;
    const float LayerStep = 0.002f;

    /// <summary>The most vertices <see cref="Write"/> can emit for this skeleton.</summary>
    public static int MaxVertices(SkeletonData data)
    {
        int n = 0;
        foreach (var b in data.Bones)
            n += b.Shape switch { BoneShape.Box => 6, BoneShape.Ellipse => EllipseSegments * 3, _ => 0 };
        return n;
    }

    /// <summary>Writes triangle-list vertices in world space; returns how many were written.</summary>
    public static int Write(Skeleton skeleton, in Matrix4x4 localToWorld, Span<Vector3> positions, Span<Color> colors)
    {
        int v = 0;
        var bones = skeleton.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            var data = bone.Data;
            if (data.Shape == BoneShape.None || data.Length <= 0f) continue;
            int need = data.Shape == BoneShape.Box ? 6 : EllipseSegments * 3;
            if (v + need > positions.Length || v + need > colors.Length) break;
            float z = -LayerStep * (i + 1);
            var origin = new Vector2(bone.WorldX, bone.WorldY);
            var along = new Vector2(bone.A, bone.C) * data.Length;
            var across = new Vector2(bone.B, bone.D) * (data.Width * 0.5f);
            var color = data.Color;
            if (data.Shape == BoneShape.Box)
            {
                var p0 = origin - across;
                var p1 = origin + along - across;
                var p2 = origin + along + across;
                var p3 = origin + across;
                Emit(positions, colors, ref v, p0, p1, p2, z, localToWorld, color);
                Emit(positions, colors, ref v, p0, p2, p3, z, localToWorld, color);
                continue;
            }
            var centre = origin + along * 0.5f;
            var half = along * 0.5f;
            var previous = centre + half;
            for (int s = 1; s <= EllipseSegments; s++)
            {
                float a = MathF.Tau * s / EllipseSegments;
                var next = centre + half * MathF.Cos(a) + across * MathF.Sin(a);
                Emit(positions, colors, ref v, centre, previous, next, z, localToWorld, color);
                previous = next;
            }
        }
        return v;
    }

    static void Emit(Span<Vector3> positions, Span<Color> colors, ref int v, Vector2 a, Vector2 b, Vector2 c, float z, in Matrix4x4 m, Color color)
    {
        positions[v] = Vector3.Transform(new Vector3(a, z), m); colors[v++] = color;
        positions[v] = Vector3.Transform(new Vector3(b, z), m); colors[v++] = color;
        positions[v] = Vector3.Transform(new Vector3(c, z), m); colors[v++] = color;
    }
}
