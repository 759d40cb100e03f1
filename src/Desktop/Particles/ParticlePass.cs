using Arena.Desktop.Rendering;
using Arena.Engine.Particles;
using Raylib_cs;

namespace Arena.Desktop.Particles;

/// <summary>
/// Draws live particles as round camera-facing quads, every system in one batch, without writing
/// depth so they blend over each other and the figures.
/// </summary>
public sealed class ParticlePass : IWorldPass
{
    public void DrawWorld(RenderContext context)
    {
        if (context.Camera is not { } cam || context.Loop.TryGetSystem<ParticleSystemManager>() is not { } system) return;
        var right = cam.transform.right * 0.5f;
        var up = cam.transform.up * 0.5f;
        var batch = QuadBatch.Shared;
        Rlgl.DisableDepthMask();
        batch.Begin();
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
        batch.End();
        QuadBatch.Flush();
        Rlgl.EnableDepthMask();
    }
}
