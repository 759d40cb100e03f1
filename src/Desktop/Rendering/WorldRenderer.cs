/*
 * Walks the loop's live components and draws the active shape renderers as unit-sized raylib
 * shapes, with each object's transform pushed as a matrix so that position, rotation and size come
 * from there.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Rendering;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>Draws every live shape renderer, with darker edges so flat-shaded shapes still read.</summary>
public sealed class WorldRenderer
{
    public void DrawShapes(GameLoop loop)
    {
        var live = loop.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i] is not ShapeRenderer r || !r.isActiveAndEnabled) continue;
            var t = r.transform;
            RenderMath.PushTransform(t.position, t.rotation, t.lossyScale * r.size);
            var color = RenderMath.ToRaylib(r.color);
            // Darkening multiplies the whole colour, so the alpha is put back to keep edges as
            // opaque as the fill.
            var edge = RenderMath.ToRaylib((r.color * 0.55f) with { a = r.color.a });
            switch (r.shape)
            {
                case ShapeKind.Box:
                    Raylib.DrawCube(Vector3.Zero, 1, 1, 1, color);
                    Raylib.DrawCubeWires(Vector3.Zero, 1, 1, 1, edge);
                    break;
                case ShapeKind.Sphere:
                    Raylib.DrawSphereEx(Vector3.Zero, 0.5f, 12, 16, color);
                    // The wires sit slightly outside the 0.5 radius, so they don't share the
                    // surface's depth.
                    Raylib.DrawSphereWires(Vector3.Zero, 0.502f, 6, 8, edge);
                    break;
                case ShapeKind.Capsule:
                    // End centres at ±0.5 plus the 0.5 radius make the capsule 2 high and 1 wide
                    // before scaling.
                    Raylib.DrawCapsule(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, 12, 8, color);
                    Raylib.DrawCapsuleWires(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.502f, 6, 4, edge);
                    break;
                case ShapeKind.Plane:
                    Raylib.DrawPlane(Vector3.Zero, Vector2.One, color);
                    break;
            }
            Rlgl.PopMatrix();
        }
    }
}
