using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Game.Projectiles;

namespace Arena.Content.Projectiles;

/// <summary>
/// The boss's projectiles as the editor lays them out: a root on layer "Projectile" with the
/// projectile, a rigid body under gravity (kinematic until launched, so the arcs the skills solve
/// hold) and a trigger sphere; a glowing body of flat camera-facing orbs, a shadow that shows where
/// a lobbed shot comes down, and a trail. The soul shot is a large violet orb, the air soul a pale
/// blue one, the bomb a dark core in a magenta halo. The air-soul spawner is a bare driver object.
/// </summary>
public static class BossProjectilePrefabs
{
    public const float SoulShotRadius = 0.3f;
    public const float AirSoulRadius = 0.35f;
    public const float BombRadius = 0.35f;

    static readonly Color SoulHalo = new(0.6f, 0.2f, 1f, 0.55f);
    static readonly Color SoulBody = new(0.9f, 0.7f, 1f);
    static readonly Color SoulTrail = new(0.75f, 0.45f, 1f, 0.85f);
    static readonly Color AirSoulHalo = new(0.3f, 0.75f, 1f, 0.5f);
    static readonly Color AirSoulBody = new(0.85f, 0.97f, 1f);
    static readonly Color AirSoulTrail = new(0.6f, 0.9f, 1f, 0.8f);
    static readonly Color BombHalo = new(1f, 0.3f, 0.85f, 0.75f);
    static readonly Color BombBody = new(0.22f, 0.05f, 0.35f);
    static readonly Color BombTrail = new(0.9f, 0.5f, 1f, 0.8f);

    public static Prefab SoulShot { get; } = new("ShootSoulAmmo", BuildSoulShot);
    public static Prefab AirSoul { get; } = new("AirSoulAmmo", BuildAirSoul);
    public static Prefab SummonBomb { get; } = new("SummonSoulBomb", BuildSummonBomb);
    public static Prefab AirSoulDriver { get; } = new("AirSoulSpawner", () =>
    {
        var go = new GameObject("AirSoulSpawner");
        go.AddComponent<AirSoulSpawner>();
        return go;
    });

    /// <summary>Gives <paramref name="manager"/> the boss's templates, with a parent for each kind it lacks.</summary>
    public static PoolingManager Fill(PoolingManager manager)
    {
        manager.soulAmmoTemp = SoulShot;
        manager.airSoulAmmoTemp = AirSoul;
        manager.summonSoulBombTemp = SummonBomb;
        manager.airSoulSpawnerTemp = AirSoulDriver;
        manager.soulAmmoPar ??= Parent(manager, "SoulAmmos");
        manager.airSoulAmmoPar ??= Parent(manager, "AirSoulAmmos");
        manager.summonSoulBombPar ??= Parent(manager, "SummonSoulBombs");
        manager.airSoulSpawnerPar ??= Parent(manager, "AirSoulSpawners");
        return manager;
    }

    static GameObject BuildSoulShot()
    {
        var go = Root("ShootSoulAmmo", SoulShotRadius);
        var ammo = go.AddComponent<ShootSoulAmmo>();
        Body(go, 0.95f, SoulHalo, 0.5f, SoulBody);
        ammo.normalPar = Trail(go, SoulTrail, 0.22f);
        return go;
    }

    static GameObject BuildAirSoul()
    {
        var go = Root("AirSoulAmmo", AirSoulRadius);
        go.AddComponent<AirSoulAmmo>();
        Body(go, 0.75f, AirSoulHalo, 0.35f, AirSoulBody);
        Trail(go, AirSoulTrail, 0.18f);
        return go;
    }

    static GameObject BuildSummonBomb()
    {
        var go = Root("SummonSoulBomb", BombRadius);
        go.AddComponent<SummonSoulBomb>();
        Body(go, 0.95f, BombHalo, 0.6f, BombBody);
        Trail(go, BombTrail, 0.15f);
        return go;
    }

    static GameObject Root(string name, float radius) => ProjectileParts.Root(name, radius, gravity: true, shadowRadius: radius);

    /// <summary>A halo orb with a core orb drawn over it.</summary>
    static void Body(GameObject go, float haloSize, Color halo, float coreSize, Color core)
    {
        Orb(go, haloSize, halo);
        Orb(ProjectileParts.Child(go, "Core", Vector3.Zero), coreSize, core);
    }

    static void Orb(GameObject go, float size, Color color) => ProjectileParts.Flat(go, FlatShapeKind.Orb, new Vector2(size), color);

    static ParticleSystem Trail(GameObject go, Color color, float size) => ProjectileParts.Trail(go, color, size, rate: 40f);

    static Transform Parent(PoolingManager manager, string name) => ProjectileParts.Child(manager.gameObject, name, Vector3.Zero).transform;
}
