using Arena.Desktop.Rendering;
using Arena.Engine.Particles;
using Raylib_cs;

namespace Arena.Desktop.Particles;

/// <summary>
/// Draws live particles as round camera-facing sprites, every system in one draw, without writing
/// depth so they blend over each other and the figures: GL point sprites where the driver runs them,
/// else textured quads in one batch.
/// </summary>
public sealed class ParticlePass : IWorldPass
{
    PointSprites? sprites;
    bool spritesTried;

    QuadBatch? batch;

    public void DrawWorld(RenderContext context)
    {
        if (context.Camera is not { } cam || context.Loop.TryGetSystem<ParticleSystemManager>() is not { } system) return;
        if (!spritesTried)
        {
            spritesTried = true;
            sprites = PointSprites.TryCreate();
        }
        if (sprites != null)
        {
            float pixelsPerUnit = context.ScreenHeight / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f));
            Rlgl.DisableDepthMask();
            sprites.Draw(system, pixelsPerUnit);
            Rlgl.EnableDepthMask();
            return;
        }
        var right = cam.transform.right * 0.5f;
        var up = cam.transform.up * 0.5f;
        var batch = this.batch ??= new QuadBatch();
        Rlgl.DisableDepthMask();
        var active = system.Active;
        for (int s = 0; s < active.Count; s++)
        {
            var ps = active[s];
            int count = ps.particleCount;
            for (int i = 0; i < count; i++)
            {
                ps.GetParticle(i, out var p, out float size, out var color);
                var r = right * size;
                var u = up * size;
                batch.Textured(p - r - u, p + r - u, p + r + u, p - r + u, RenderMath.ToRaylib(color), QuadCell.Dot);
            }
        }
        batch.Draw();
        Rlgl.EnableDepthMask();
    }
}
