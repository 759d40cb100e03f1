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
/// rigid body without gravity (kinematic until launched) and a trigger sphere; a flat bright body
/// (an arrow's streak along its flight, a bullet's orb) with a small shadow; and a short trail that
/// leaves its particles behind in the world. The pooling manager that serves them lives in the arena.
/// </summary>
public static class ProjectilePrefabs
{
    public const float ArrowRadius = 0.3f;
    public const float BulletRadius = 0.2f;

    static readonly Color Shaft = new(0.35f, 0.95f, 1f);
    static readonly Color Head = new(0.92f, 1f, 1f);
    static readonly Color ArrowTrail = new(0.55f, 0.95f, 1f, 0.8f);
    static readonly Color BulletGlow = new(1f, 0.6f, 0.1f, 0.55f);
    static readonly Color BulletBody = new(1f, 0.95f, 0.45f);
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

    /// <summary>
    /// A cyan streak with a white head, turned along the flight (the shot's own rotation follows the
    /// hero's aim pivot, not its velocity), and a cyan trail.
    /// </summary>
    static GameObject BuildArrow()
    {
        var go = Root("PlayerArrow", ArrowRadius);
        go.AddComponent<PlayerArrow>();
        var streak = Child(go, "Streak", Vector3.Zero);
        streak.AddComponent<FaceVelocity>().body = go.GetComponent<Rigidbody>();
        Flat(streak, FlatShapeKind.Streak, new Vector2(0.2f, 1.2f), Shaft);
        var head = Child(streak, "Head", new Vector3(0f, 0f, 0.55f));
        Flat(head, FlatShapeKind.Orb, new Vector2(0.3f), Head);
        Trail(go, ArrowTrail, 0.16f);
        return go;
    }

    /// <summary>A hot yellow orb in an orange glow, with its trail, muzzle flash and hit sparks.</summary>
    static GameObject BuildBullet()
    {
        var go = Root("BaseAmmo", BulletRadius);
        var ammo = go.AddComponent<BaseAmmo>();
        Flat(go, FlatShapeKind.Orb, new Vector2(0.5f), BulletGlow);
        Flat(Child(go, "Core", Vector3.Zero), FlatShapeKind.Orb, new Vector2(0.26f), BulletBody);
        ammo.normalPar = Trail(go, BulletTrail, 0.11f);
        ammo.muzzlePar = ParticleLook.System(go, "Muzzle").Sparks(12, speed: 1.8f, lifetime: 0.18f, size: 0.18f, new Color(1f, 1f, 0.8f), BulletBody);
        ammo.hitPar = ParticleLook.System(go, "Hit").Sparks(18, speed: 2.8f, lifetime: 0.3f, size: 0.2f, Color.white, BulletBody, gravity: 0.6f);
        return go;
    }

    static GameObject Root(string name, float radius) => ProjectileParts.Root(name, radius, gravity: false, ShadowRadius);

    const float ShadowRadius = 0.25f;

    static void Flat(GameObject go, FlatShapeKind kind, Vector2 size, Color color) => ProjectileParts.Flat(go, kind, size, color);

    /// <summary>A short glow left behind in the world while the shot flies.</summary>
    static ParticleSystem Trail(GameObject go, Color color, float size) => ProjectileParts.Trail(go, color, size, rate: 60f);

    static Transform Parent(GameObject root, string name) => Child(root, name, Vector3.Zero).transform;

    static GameObject Child(GameObject parent, string name, Vector3 localPosition) => ProjectileParts.Child(parent, name, localPosition);
}
