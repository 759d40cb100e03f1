using System.Numerics;
using Arena.Desktop.Rendering;
using Arena.Engine.Particles;
using Raylib_cs;

namespace Arena.Desktop.Particles;

/// <summary>Draws live particles as camera-facing quads, batched, without writing depth so they blend.</summary>
public sealed class ParticlePass : IWorldPass
{
    const int QuadsPerBatch = 1024;

    public void DrawWorld(RenderContext context)
    {
        if (context.Camera is not { } cam || context.Loop.TryGetSystem<ParticleSystemManager>() is not { } system) return;
        var right = cam.transform.right * 0.5f;
        var up = cam.transform.up * 0.5f;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var ps in system.Active)
        {
            int count = ps.particleCount;
            for (int start = 0; start < count; start += QuadsPerBatch)
            {
                int end = Math.Min(count, start + QuadsPerBatch);
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = start; i < end; i++)
                {
                    ps.GetParticle(i, out var p, out float size, out var color);
                    var c = RenderMath.ToRaylib(color);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    var r = right * size;
                    var u = up * size;
                    Vertex(p - r - u);
                    Vertex(p + r - u);
                    Vertex(p + r + u);
                    Vertex(p - r + u);
                }
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 enginePoint)
    {
        var p = RenderMath.ToRaylib(enginePoint);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
