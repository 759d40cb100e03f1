using System.Numerics;
using Arena.Content.Audio;
using Arena.Engine.Audio;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Game.Effects;
using Arena.Game.Sound;

namespace Arena.Content.Effects;

/// <summary>
/// The pooled effects of enemies, the boss, projectiles and skills, and the effect manager that
/// serves them. Soul effects are violet, warnings red, the minion's blast orange, the arrow's hit a
/// pale spark. Blasts and warnings are sized for a unit scale (about 0.5 across the radius), since
/// callers start them with a size of twice the radius they cover.
/// </summary>
public static class EffectTemplates
{
    static readonly Color SoulHot = new(0.95f, 0.75f, 1f);
    static readonly Color Soul = new(0.62f, 0.3f, 1f);
    static readonly Color SoulDeep = new(0.35f, 0.1f, 0.75f);
    static readonly Color WarningRed = new(1f, 0.18f, 0.12f);
    static readonly Color Fire = new(1f, 0.8f, 0.3f);
    static readonly Color Ember = new(1f, 0.35f, 0.05f);

    static readonly Vector3 FaceUp = new(-90f, 0f, 0f);

    public static Prefab SummonSoulSum { get; } = Effect(nameof(EffectEnemyName.SummonSoulSumFX), "fxSummon", root =>
    {
        var ps = ParticleLook.System(root).Glow(0.5f, rate: 60f, lifetime: 0.6f, size: 0.12f, Soul);
        ps.startSpeed = new ParticleRange(0.6f, 1.4f);
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 20f;
        ps.shapeRadius = 0.35f;
        root.transform.localEulerAngles = FaceUp;
        ParticleLook.System(root, "Ring").Shockwave(36, 0.6f, 0.5f, 0.1f, SoulHot);
        return ps;
    });

    public static Prefab SoulAmmoMuzzle { get; } = Effect(nameof(EffectEnemyName.SoulAmmoMuzzleFX), "fxMuzzle", root =>
        ParticleLook.System(root).Sparks(18, speed: 1.6f, lifetime: 0.25f, size: 0.12f, SoulHot, Soul));

    public static Prefab SoulAmmoHit { get; } = Effect(nameof(EffectEnemyName.SoulAmmoHitFX), "fxSoulHit", root =>
        ParticleLook.System(root).Sparks(26, speed: 2.4f, lifetime: 0.3f, size: 0.1f, SoulHot, SoulDeep, gravity: 0.4f));

    public static Prefab SummonSoulBigExplode { get; } = Effect(nameof(EffectEnemyName.SummonSoulBigExplodeFX), "fxBigExplode", root =>
    {
        var ps = ParticleLook.System(root).Sparks(70, speed: 1.4f, lifetime: 0.55f, size: 0.16f, SoulHot, SoulDeep);
        ParticleLook.System(root, "Shockwave", FaceUp).Shockwave(48, 0.55f, 0.45f, 0.12f, Soul);
        return ps;
    });

    public static Prefab Warning { get; } = Effect(nameof(EffectEnemyName.WarningFX), "fxWarning", root =>
    {
        // Long enough to mark a lobbed shot's landing point for its whole flight.
        var ps = ParticleLook.System(root).Glow(2.4f, rate: 10f, lifetime: 0.5f, size: 0.1f, new Color(1f, 0.35f, 0.3f, 0.6f));
        ParticleLook.WarningRing(root, 16, 2.4f, WarningRed);
        return ps;
    });

    public static Prefab MinionSuicide { get; } = Effect(nameof(EffectEnemyName.MinionSuicideFX), "fxMinionBlast", root =>
    {
        var ps = ParticleLook.System(root).Sparks(60, speed: 1.3f, lifetime: 0.5f, size: 0.15f, Fire, Ember, gravity: 0.2f);
        ParticleLook.System(root, "Shockwave", FaceUp).Shockwave(40, 0.5f, 0.4f, 0.1f, Ember);
        return ps;
    });

    public static Prefab AirSoulWarning { get; } = Effect(nameof(EffectEnemyName.AirSoulWarningFX), "fxAirWarning", root =>
    {
        var ps = ParticleLook.System(root).Glow(1.2f, rate: 24f, lifetime: 0.4f, size: 0.12f, Soul);
        ParticleLook.WarningRing(root, 12, 1.2f, new Color(1f, 0.4f, 0.2f));
        return ps;
    });

    public static Prefab ShootSoulAmmoExplode { get; } = Effect(nameof(EffectEnemyName.ShootSoulAmmoExplodeFX), "fxShotExplode", root =>
    {
        var ps = ParticleLook.System(root).Sparks(50, speed: 1.3f, lifetime: 0.45f, size: 0.14f, SoulHot, Soul, gravity: 0.3f);
        ParticleLook.System(root, "Shockwave", FaceUp).Shockwave(32, 0.5f, 0.35f, 0.1f, SoulDeep);
        return ps;
    });

    public static Prefab ArrowHit { get; } = Effect(nameof(EffectCombatName.ArrowHitFX), "fxArrowHit", root =>
        ParticleLook.System(root).Sparks(16, speed: 3f, lifetime: 0.2f, size: 0.07f, new Color(1f, 1f, 0.85f), Fire, gravity: 0.8f));

    /// <summary>Enemy rows in <see cref="EffectEnemyName"/> order: row i is the row of value i.</summary>
    public static EffectEnemyHolder[] EnemyRows() =>
    [
        Enemy(EffectEnemyName.SummonSoulSumFX, SummonSoulSum),
        Enemy(EffectEnemyName.SoulAmmoMuzzleFX, SoulAmmoMuzzle),
        Enemy(EffectEnemyName.SoulAmmoHitFX, SoulAmmoHit),
        Enemy(EffectEnemyName.SummonSoulBigExplodeFX, SummonSoulBigExplode),
        Enemy(EffectEnemyName.WarningFX, Warning),
        Enemy(EffectEnemyName.MinionSuicideFX, MinionSuicide),
        Enemy(EffectEnemyName.AirSoulWarningFX, AirSoulWarning),
        Enemy(EffectEnemyName.ShootSoulAmmoExplodeFX, ShootSoulAmmoExplode),
    ];

    public static EffectCombatHolder[] CombatRows() => [new EffectCombatHolder { name = EffectCombatName.ArrowHitFX, prefabs = ArrowHit }];

    /// <summary>The persistent effect manager with every row; it belongs in the first scene.</summary>
    public static Prefab ManagerPrefab { get; } = new("EffectManager", () =>
    {
        var go = new GameObject("EffectManager");
        var manager = go.AddComponent<EffectManager>();
        manager.enemyEffectHolder = EnemyRows();
        manager.combatEffectHolders = CombatRows();
        return go;
    });

    static EffectEnemyHolder Enemy(EffectEnemyName name, Prefab prefab) => new() { name = name, prefabs = prefab };

    /// <summary>An effect object: the particle set-up, its sound, and a sound component to play it through.</summary>
    static Prefab Effect(string name, string sound, Func<GameObject, ParticleSystem> particles) => new(name, () =>
    {
        var root = new GameObject(name);
        var effecter = root.AddComponent<Effecter>();
        effecter.par = particles(root);
        effecter.clip = SoundLibrary.Get(sound);
        root.AddComponent<AudioSource>().playOnAwake = false;
        root.AddComponent<SoundHandler>();
        return root;
    });
}
