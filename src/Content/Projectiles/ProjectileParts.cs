using System.Numerics;
using Arena.Content.Effects;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;

namespace Arena.Content.Projectiles;

/// <summary>The pieces every projectile template is built from.</summary>
internal static class ProjectileParts
{
    /// <summary>A root on layer "Projectile" with a rigid body (kinematic until launched), a trigger sphere and a shadow.</summary>
    public static GameObject Root(string name, float radius, bool gravity, float shadowRadius)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Projectile") };
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.isKinematic = true;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = radius;
        go.AddComponent<ShadowCaster>().radius = shadowRadius;
        return go;
    }

    public static void Flat(GameObject go, FlatShapeKind kind, Vector2 size, Color color)
    {
        var shape = go.AddComponent<FlatShape>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
    }

    /// <summary>A glow left behind in the world while the projectile flies; it plays whenever it is shown.</summary>
    public static ParticleSystem Trail(GameObject go, Color color, float size, float rate)
    {
        var trail = ParticleLook.System(go, "Trail").Glow(1f, rate: rate, lifetime: 0.35f, size: size, color, loop: true);
        trail.playOnAwake = true;
        return trail;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = localPosition;
        return child;
    }
}
