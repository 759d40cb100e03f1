using System.Numerics;
using Arena.Engine.Rendering;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Draws shots in flight after the figures, in one batch: <see cref="FlatShape"/> streaks (a strip
/// along the object's forward axis, turned broadside to the camera) and orbs (round camera-facing dots).
/// They blend without writing depth, so a figure in front still hides them.
/// </summary>
public sealed class ShotPass : IWorldPass
{
    QuadBatch? batch;

    public void DrawWorld(RenderContext context)
    {
        if (context.Camera is not { } cam || context.Loop.TryGetSystem<RenderSets>() is not { } sets) return;
        var eye = cam.transform.position;
        var right = cam.transform.right;
        var up = cam.transform.up;
        var batch = this.batch ??= new QuadBatch();
        Rlgl.DisableDepthMask();
        var shots = sets.FlatShapes;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.liesFlat || !shot.isActiveAndEnabled) continue;
            var m = shot.transform.localToWorldMatrix;
            var centre = m.Translation;
            var color = RenderMath.ToRaylib(shot.color);
            float scale = new Vector3(m.M11, m.M12, m.M13).Length();
            if (shot.shape == FlatShapeKind.Orb)
            {
                float r = shot.size.X * 0.5f * scale;
                var dr = right * r;
                var du = up * r;
                batch.Textured(centre - dr - du, centre + dr - du, centre + dr + du, centre - dr + du, color, QuadCell.Dot);
                continue;
            }
            var along = new Vector3(m.M31, m.M32, m.M33) * (shot.size.Y * 0.5f);
            // Broadside to the eye; a streak pointing straight at the camera falls back to the camera's right.
            var side = Vector3.Cross(along, eye - centre);
            side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : right;
            side *= shot.size.X * 0.5f * scale;
            batch.TexturedFacing(centre - along - side, centre + along - side, centre + along + side, centre - along + side, color, QuadCell.Solid, eye);
        }
        batch.Draw();
        Rlgl.EnableDepthMask();
    }
}
