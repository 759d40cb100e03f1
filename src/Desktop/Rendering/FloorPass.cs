using System.Numerics;
using Arena.Engine.Rendering;
using Raylib_cs;
using EngineColor = Arena.Engine.Maths.Color;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Draws what lies on the floor, before the figures and in one batch: the shadows of every
/// <see cref="ShadowCaster"/>, then the floor marks (<see cref="FlatShape"/> quads, discs and rings).
/// Nothing here writes depth, so marks blend over the floor and the figures stand over both.
/// </summary>
public sealed class FloorPass : IWorldPass
{
    /// <summary>Above the floor and the arena's painted floor planes, so nothing fights them for depth.</summary>
    public const float Lift = 0.04f;

    const int RingSegments = 32;

    static readonly Vector2[] Circle = MakeCircle();

    static Vector2[] MakeCircle()
    {
        var points = new Vector2[RingSegments + 1];
        for (int i = 0; i <= RingSegments; i++)
        {
            float a = MathF.Tau * i / RingSegments;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    QuadBatch? batch;

    public void DrawWorld(RenderContext context)
    {
        if (context.Camera is not { } cam || context.Loop.TryGetSystem<RenderSets>() is not { } sets) return;
        var eye = cam.transform.position;
        var batch = this.batch ??= new QuadBatch();
        Rlgl.DisableDepthMask();
        var shadows = sets.Shadows;
        for (int i = 0; i < shadows.Count; i++)
        {
            if (shadows[i].isActiveAndEnabled) Shadow(batch, shadows[i]);
        }
        var marks = sets.FlatShapes;
        for (int i = 0; i < marks.Count; i++)
        {
            var mark = marks[i];
            if (mark.liesFlat && mark.isActiveAndEnabled) Mark(batch, mark, eye);
        }
        batch.Draw();
        Rlgl.EnableDepthMask();
    }

    static void Shadow(QuadBatch batch, ShadowCaster caster)
    {
        var p = caster.transform.position;
        float fall = caster.Falloff(p.Y - caster.groundHeight);
        if (fall <= 0f || caster.radius <= 0f) return;
        float rx = caster.radius * (0.5f + 0.5f * fall);
        float rz = rx * caster.depthScale;
        float y = caster.groundHeight + Lift;
        var color = RenderMath.ToRaylib(new EngineColor(0f, 0f, 0f, caster.opacity * fall));
        // Counter-clockwise seen from above, the only side the arena camera sees the floor from.
        batch.Textured(new Vector3(p.X - rx, y, p.Z - rz), new Vector3(p.X + rx, y, p.Z - rz),
            new Vector3(p.X + rx, y, p.Z + rz), new Vector3(p.X - rx, y, p.Z + rz), color, QuadCell.SoftDot);
    }

    static void Mark(QuadBatch batch, FlatShape mark, Vector3 eye)
    {
        var m = mark.transform.localToWorldMatrix;
        var half = mark.size * 0.5f;
        var ex = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var ez = new Vector3(m.M31, m.M32, m.M33) * half.Y;
        var centre = m.Translation + Vector3.UnitY * Lift;
        var color = RenderMath.ToRaylib(mark.color);
        if (mark.shape != FlatShapeKind.Ring)
        {
            var cell = mark.shape == FlatShapeKind.Disc ? QuadCell.Dot : QuadCell.Solid;
            batch.TexturedFacing(centre - ex - ez, centre + ex - ez, centre + ex + ez, centre - ex + ez, color, cell, eye);
            return;
        }
        float inner = 1f - Math.Clamp(mark.ringWidth, 0f, 1f);
        bool facing = QuadBatch.FacesEye(centre, centre + ex, centre + ez, eye);
        for (int i = 0; i < RingSegments; i++)
        {
            var o0 = centre + ex * Circle[i].X + ez * Circle[i].Y;
            var o1 = centre + ex * Circle[i + 1].X + ez * Circle[i + 1].Y;
            var i0 = centre + (o0 - centre) * inner;
            var i1 = centre + (o1 - centre) * inner;
            if (facing) batch.Solid(i0, o0, o1, i1, color);
            else batch.Solid(i0, i1, o1, o0, color);
        }
    }
}
