using System.Numerics;
using Arena.Content.Effects;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Game.Projectiles;

namespace Arena.Content.Projectiles;

/// <summary>
/// The hero's shots as the editor lays them out: a root on layer "Projectile" with the shot, a
/// rigid body without gravity (kinematic until launched) and a trigger sphere; a visible body; and
/// a small trail that leaves its particles behind in the world. The pooling manager that serves them
/// lives in the arena.
/// </summary>
public static class ProjectilePrefabs
{
    public const float ArrowRadius = 0.3f;
    public const float BulletRadius = 0.2f;

    static readonly Color Shaft = new(0.95f, 0.88f, 0.62f);
    static readonly Color Head = new(0.8f, 0.95f, 1f);
    static readonly Color ArrowTrail = new(0.55f, 0.95f, 1f, 0.8f);
    static readonly Color BulletBody = new(1f, 0.85f, 0.3f);
    static readonly Color BulletTrail = new(1f, 0.7f, 0.2f, 0.8f);

    public static Prefab Arrow { get; } = new("PlayerArrow", BuildArrow);
    public static Prefab Bullet { get; } = new("BaseAmmo", BuildBullet);

    /// <summary>The pooling manager with both shot templates, a parent for each kind, and <paramref name="flightBounds"/>.</summary>
    public static PoolingManager Manager(Bounds flightBounds)
    {
        var go = new GameObject("PoolingManager");
        var manager = go.AddComponent<PoolingManager>();
        manager.playerArrowTemp = Arrow;
        manager.playerArrowPar = Parent(go, "PlayerArrows");
        manager.baseAmmoTemp = Bullet;
        manager.baseAmmoPar = Parent(go, "BaseAmmos");
        manager.summonSoulBombPar = Parent(go, "SummonSoulBombs");
        manager.soulAmmoPar = Parent(go, "SoulAmmos");
        manager.airSoulAmmoPar = Parent(go, "AirSoulAmmos");
        manager.airSoulSpawnerPar = Parent(go, "AirSoulSpawners");
        manager.flightBounds = flightBounds;
        return manager;
    }

    /// <summary>A pale shaft with a bright head along +x, and a cyan trail.</summary>
    static GameObject BuildArrow()
    {
        var go = Root("PlayerArrow", ArrowRadius);
        go.AddComponent<PlayerArrow>();
        Body(go, ShapeKind.Box, new Vector3(1f, 0.09f, 0.09f), Shaft);
        var head = Child(go, "Head", new Vector3(0.52f, 0f, 0f));
        Body(head, ShapeKind.Box, new Vector3(0.2f, 0.18f, 0.18f), Head);
        Trail(go, ArrowTrail, 0.16f);
        return go;
    }

    /// <summary>A glowing slug with its trail, muzzle flash and hit sparks.</summary>
    static GameObject BuildBullet()
    {
        var go = Root("BaseAmmo", BulletRadius);
        var ammo = go.AddComponent<BaseAmmo>();
        Body(go, ShapeKind.Sphere, new Vector3(0.22f), BulletBody);
        ammo.normalPar = Trail(go, BulletTrail, 0.11f);
        ammo.muzzlePar = ParticleLook.System(go, "Muzzle").Sparks(10, speed: 1.5f, lifetime: 0.12f, size: 0.1f, new Color(1f, 1f, 0.8f), BulletBody);
        ammo.hitPar = ParticleLook.System(go, "Hit").Sparks(14, speed: 2.5f, lifetime: 0.2f, size: 0.08f, Color.white, BulletBody, gravity: 0.6f);
        return go;
    }

    static GameObject Root(string name, float radius)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Projectile") };
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = radius;
        return go;
    }

    static void Body(GameObject go, ShapeKind kind, Vector3 size, Color color)
    {
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.color = color;
    }

    /// <summary>A short glow left behind in the world while the shot flies; it plays whenever it is shown.</summary>
    static ParticleSystem Trail(GameObject go, Color color, float size)
    {
        var trail = ParticleLook.System(go, "Trail").Glow(1f, rate: 60f, lifetime: 0.35f, size: size, color, loop: true);
        trail.playOnAwake = true;
        return trail;
    }

    static Transform Parent(GameObject root, string name) => Child(root, name, Vector3.Zero).transform;

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = localPosition;
        return child;
    }
}
