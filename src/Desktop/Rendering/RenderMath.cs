using System.Numerics;
using Arena.Engine.Rendering;
using Raylib_cs;
using EngineColor = Arena.Engine.Maths.Color;
using RlColor = Raylib_cs.Color;
using Arena.Engine.Maths;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The one place the game's left-handed space (+z away from the camera) meets raylib's
/// right-handed one: z is mirrored here and nowhere else.
/// </summary>
public static class RenderMath
{
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static RlColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public static Camera3D ToRaylibCamera(Camera cam)
    {
        var t = cam.transform;
        return new Camera3D
        {
            Position = ToRaylib(t.position),
            Target = ToRaylib(t.position + t.forward),
            Up = ToRaylib(t.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Pushes a model matrix for a world position, rotation and scale (mirrored into raylib space).</summary>
    public static void PushTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Rlgl.PushMatrix();
        var p = ToRaylib(position);
        Rlgl.Translatef(p.X, p.Y, p.Z);
        var q = Quaternion.Normalize(rotation);
        float angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        if (s > 1e-5f && angle > 1e-5f)
        {
            // Mirroring z turns a rotation about (x, y, z) into one about (-x, -y, z) by the same angle.
            Rlgl.Rotatef(angle * 180f / MathF.PI, -q.X / s, -q.Y / s, q.Z / s);
        }
        Rlgl.Scalef(scale.X, scale.Y, scale.Z);
    }
}
