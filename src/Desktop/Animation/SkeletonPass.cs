using System.Numerics;
using Arena.Desktop.Rendering;
using Arena.Engine.Animation;
using Arena.Engine.Rendering;
using Raylib_cs;
using EngineColor = Arena.Engine.Maths.Color;

namespace Arena.Desktop.Animation;

/// <summary>
/// Draws every shown skeleton as flat quads in its object's plane, all figures in one batch: a box
/// bone is one quad, an ellipse bone a fan of quads. Quads are single-sided; each is wound toward the
/// camera, so a figure turned half round still shows. A <see cref="HitFlash"/> at or above the
/// skeleton's object tints it toward white.
/// </summary>
public sealed class SkeletonPass : IWorldPass
{
    /// <summary>Points around an ellipse; every two make one quad of the fan with its centre.</summary>
    const int EllipsePoints = 12;

    /// <summary>Later bones sit this much nearer the viewer (the object's −z), so they draw over earlier ones.</summary>
    const float LayerStep = 0.002f;

    static readonly Vector2[] UnitCircle = MakeCircle();

    readonly Vector3[] ring = new Vector3[EllipsePoints];

    static Vector2[] MakeCircle()
    {
        var points = new Vector2[EllipsePoints];
        for (int i = 0; i < EllipsePoints; i++)
        {
            float a = MathF.Tau * i / EllipsePoints;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    QuadBatch? batch;

    public void DrawWorld(RenderContext context)
    {
        if (context.Camera is not { } cam || context.Loop.TryGetSystem<AnimationSystem>() is not { } system) return;
        var eye = cam.transform.position;
        var batch = this.batch ??= new QuadBatch();
        var active = system.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var anim = active[i];
            if (!anim.isActiveAndEnabled) continue;
            float flash = anim.GetComponentInParent<HitFlash>()?.amount ?? 0f;
            DrawFigure(batch, anim.skeleton, anim.transform.localToWorldMatrix, eye, flash);
        }
        batch.Draw();
    }

    void DrawFigure(QuadBatch batch, Skeleton skeleton, in Matrix4x4 m, Vector3 eye, float flash)
    {
        var origin = m.Translation;
        var ex = new Vector3(m.M11, m.M12, m.M13);
        var ey = new Vector3(m.M21, m.M22, m.M23);
        var ez = new Vector3(m.M31, m.M32, m.M33);
        // Which way the plane's x-then-y turn looks from the eye, in raylib's right-handed space where winding is judged.
        var normal = Vector3.Cross(RenderMath.ToRaylib(ex), RenderMath.ToRaylib(ey));
        bool planeFacesEye = Vector3.Dot(normal, RenderMath.ToRaylib(eye - origin)) > 0f;
        var bones = skeleton.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            var data = bone.Data;
            if (data.Shape == BoneShape.None || data.Length <= 0f) continue;
            var along = new Vector2(bone.A, bone.C) * data.Length;
            var across = new Vector2(bone.B, bone.D) * (data.Width * 0.5f);
            // A bone mirrored by its own or the skeleton's scale turns its corners the other way.
            bool forward = (along.X * across.Y - along.Y * across.X >= 0f) == planeFacesEye;
            var color = RenderMath.ToRaylib(Flashed(data.Color, flash));
            var lift = origin + ez * (-LayerStep * (i + 1));
            var start = new Vector2(bone.WorldX, bone.WorldY);
            if (data.Shape == BoneShape.Box)
            {
                var p0 = Point(lift, ex, ey, start - across);
                var p1 = Point(lift, ex, ey, start + along - across);
                var p2 = Point(lift, ex, ey, start + along + across);
                var p3 = Point(lift, ex, ey, start + across);
                if (forward) batch.Solid(p0, p1, p2, p3, color);
                else batch.Solid(p0, p3, p2, p1, color);
                continue;
            }
            var half = along * 0.5f;
            var centre2 = start + half;
            var centre = Point(lift, ex, ey, centre2);
            for (int k = 0; k < EllipsePoints; k++)
                ring[k] = Point(lift, ex, ey, centre2 + half * UnitCircle[k].X + across * UnitCircle[k].Y);
            for (int k = 0; k < EllipsePoints; k += 2)
            {
                var a = ring[k];
                var b = ring[k + 1];
                var c = ring[(k + 2) % EllipsePoints];
                if (forward) batch.Solid(centre, a, b, c, color);
                else batch.Solid(centre, c, b, a, color);
            }
        }
    }

    static Vector3 Point(Vector3 origin, Vector3 ex, Vector3 ey, Vector2 p) => origin + ex * p.X + ey * p.Y;

    static EngineColor Flashed(EngineColor c, float flash) =>
        flash <= 0f ? c : new EngineColor(c.r + (1f - c.r) * flash, c.g + (1f - c.g) * flash, c.b + (1f - c.b) * flash, c.a);
}
