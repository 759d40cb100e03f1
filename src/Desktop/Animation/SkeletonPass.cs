using System.Numerics;
using Arena.Desktop.Rendering;
using Arena.Engine.Animation;
using Raylib_cs;
using Arena.Engine.Maths;

namespace Arena.Desktop.Animation;

/// <summary>
/// Draws every shown skeleton as flat coloured shapes in its object's plane, all in one triangle
/// batch: many figures stay cheap even on a software renderer.
/// </summary>
public sealed class SkeletonPass : IWorldPass
{
    Vector3[] positions = new Vector3[256];
    Engine.Maths.Color[] colors = new Engine.Maths.Color[256];

    public void DrawWorld(RenderContext context)
    {
        if (context.Loop.TryGetSystem<AnimationSystem>() is not { } system) return;
        // Mirroring into raylib's space reverses the winding, and the shapes are two-sided anyway.
        Rlgl.DisableBackfaceCulling();
        foreach (var anim in system.Active)
        {
            if (!anim.isActiveAndEnabled) continue;
            var skeleton = anim.skeleton;
            int max = SkeletonShapes.MaxVertices(skeleton.Data);
            if (positions.Length < max)
            {
                positions = new Vector3[max * 2];
                colors = new Engine.Maths.Color[max * 2];
            }
            int n = SkeletonShapes.Write(skeleton, anim.transform.localToWorldMatrix, positions, colors);
            if (n == 0) continue;
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < n; i++)
            {
                var c = RenderMath.ToRaylib(colors[i]);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var p = RenderMath.ToRaylib(positions[i]);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
