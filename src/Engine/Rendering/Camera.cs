using System.Numerics;
using Arena.Engine.Scene;
using Arena.Engine.Maths;

namespace Arena.Engine.Rendering;

/// <summary>The size of the window in pixels (headless: 1280 × 720).</summary>
public static class Screen
{
    public static int width { get; set; } = 1280;
    public static int height { get; set; } = 720;
}

/// <summary>
/// A perspective camera looking along its +z. <see cref="main"/> is the first enabled camera.
/// Screen points have x to the right and y up from the bottom edge, z the depth in front.
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> Enabled = new();

    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public static Camera? main
    {
        get
        {
            foreach (var c in Enabled)
            {
                if (c.IsAlive() && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    public float aspect => Screen.height == 0 ? 1f : (float)Screen.width / Screen.height;

    public override void OnEnable() => Enabled.Add(this);
    public override void OnDisable() => Enabled.Remove(this);

    public Vector3 WorldToViewport(Vector3 world)
    {
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        return new Vector3(local.X / (z * t * aspect) * 0.5f + 0.5f, local.Y / (z * t) * 0.5f + 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }
}

public enum ShapeKind { Box, Sphere, Capsule, Plane }

/// <summary>A simple shape drawn at the object's transform: its size is in local units.</summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind shape { get; set; } = ShapeKind.Box;
    public Color color { get; set; } = Color.white;
    public Vector3 size { get; set; } = Vector3.One;
}
