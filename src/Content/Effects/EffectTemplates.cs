using System.Numerics;
using Arena.Content.Audio;
using Arena.Engine.Audio;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Game.Effects;
using Arena.Game.Sound;

namespace Arena.Content.Effects;

/// <summary>
/// The pooled effects of enemies, the boss, projectiles and skills, and the effect manager that
/// serves them. Soul effects are violet, warnings a red floor zone with a hard edge, the minion's
/// blast orange, the arrow's hit a white flash in yellow sparks. Blasts and warnings are sized for a
/// unit scale (0.5 across the radius), since callers start them with a size of twice the radius they
/// cover. Sizes and lifetimes are set to read at the arena camera's distance.
/// </summary>
public static class EffectTemplates
{
    static readonly Color SoulHot = new(0.95f, 0.75f, 1f);
    static readonly Color Soul = new(0.62f, 0.3f, 1f);
    static readonly Color SoulDeep = new(0.35f, 0.1f, 0.75f);
    static readonly Color WarningRed = new(1f, 0.12f, 0.08f);
    static readonly Color WarningOrange = new(1f, 0.45f, 0.1f);
    static readonly Color Fire = new(1f, 0.8f, 0.3f);
    static readonly Color Ember = new(1f, 0.35f, 0.05f);

    static readonly Vector3 FaceUp = new(-90f, 0f, 0f);

    public static Prefab SummonSoulSum { get; } = Effect(nameof(EffectEnemyName.SummonSoulSumFX), "fxSummon", root =>
    {
        var ps = ParticleLook.System(root).Glow(0.5f, rate: 60f, lifetime: 0.7f, size: 0.15f, Soul);
        ps.startSpeed = new ParticleRange(0.6f, 1.4f);
        ps.shape = ParticleShape.Cone;
        ps.coneAngle = 20f;
        ps.shapeRadius = 0.35f;
        root.transform.localEulerAngles = FaceUp;
        ParticleLook.System(root, "Ring").Shockwave(36, 0.6f, 0.6f, 0.13f, SoulHot);
        return ps;
    });

    public static Prefab SoulAmmoMuzzle { get; } = Effect(nameof(EffectEnemyName.SoulAmmoMuzzleFX), "fxMuzzle", root =>
        ParticleLook.System(root).Sparks(20, speed: 1.8f, lifetime: 0.35f, size: 0.16f, SoulHot, Soul));

    public static Prefab SoulAmmoHit { get; } = Effect(nameof(EffectEnemyName.SoulAmmoHitFX), "fxSoulHit", root =>
        ParticleLook.System(root).Sparks(26, speed: 2.6f, lifetime: 0.45f, size: 0.14f, SoulHot, SoulDeep, gravity: 0.4f));

    public static Prefab SummonSoulBigExplode { get; } = Effect(nameof(EffectEnemyName.SummonSoulBigExplodeFX), "fxBigExplode", root =>
    {
        var ps = ParticleLook.System(root).Sparks(70, speed: 1.4f, lifetime: 0.8f, size: 0.17f, SoulHot, SoulDeep);
        ParticleLook.System(root, "Flash").Flash(0.35f, 0.18f, SoulHot);
        ParticleLook.System(root, "Shockwave", FaceUp).Shockwave(48, 0.6f, 0.6f, 0.14f, Soul);
        return ps;
    });

    /// <summary>
    /// How long an uncleared warning mark shows. The longest a mark must stand is a soul shot's: 0.4 s
    /// of the volley's loop from the aim to the lob, then a 45-degree lob from the boss's attack point
    /// (1.6 m up) across the arena, at most about 28.5 m from a spawn point to the far corner with the
    /// aim's lead, about 2.45 s in the air. An air soul needs 1.45 s (1 s hanging, then a fall from
    /// 5 m that starts at 9 m/s), a summoning bomb about 1.6 s until its landing clears the mark, a
    /// minion 0.7 s until its blast. Three seconds covers the longest with a few frames to spare.
    /// </summary>
    public const float WarningLifetime = 3f;

    /// <summary>
    /// The one warning: a single burst of motes that all live <see cref="WarningLifetime"/>, with the
    /// danger zone shown while they do, so a mark left alone ends with its motes and a cleared one is gone.
    /// </summary>
    public static Prefab Warning { get; } = Effect(nameof(EffectEnemyName.WarningFX), "fxWarning", root =>
    {
        var ps = ParticleLook.System(root).Motes(12, WarningLifetime, size: 0.12f, new Color(1f, 0.35f, 0.3f, 0.7f));
        DangerZone(root, ps, WarningRed);
        return ps;
    });

    public static Prefab MinionSuicide { get; } = Effect(nameof(EffectEnemyName.MinionSuicideFX), "fxMinionBlast", root =>
    {
        var ps = ParticleLook.System(root).Sparks(60, speed: 1.3f, lifetime: 0.75f, size: 0.17f, Fire, Ember, gravity: 0.2f);
        ParticleLook.System(root, "Flash").Flash(0.35f, 0.18f, Fire);
        ParticleLook.System(root, "Shockwave", FaceUp).Shockwave(40, 0.55f, 0.55f, 0.14f, Ember);
        return ps;
    });

    public static Prefab AirSoulWarning { get; } = Effect(nameof(EffectEnemyName.AirSoulWarningFX), "fxAirWarning", root =>
    {
        var ps = ParticleLook.System(root).Glow(1.2f, rate: 24f, lifetime: 0.5f, size: 0.16f, Soul);
        DangerZone(root, ps, WarningOrange);
        return ps;
    });

    public static Prefab ShootSoulAmmoExplode { get; } = Effect(nameof(EffectEnemyName.ShootSoulAmmoExplodeFX), "fxShotExplode", root =>
    {
        var ps = ParticleLook.System(root).Sparks(50, speed: 1.3f, lifetime: 0.7f, size: 0.16f, SoulHot, Soul, gravity: 0.3f);
        ParticleLook.System(root, "Flash").Flash(0.3f, 0.16f, SoulHot);
        ParticleLook.System(root, "Shockwave", FaceUp).Shockwave(32, 0.55f, 0.5f, 0.13f, SoulDeep);
        return ps;
    });

    public static Prefab ArrowHit { get; } = Effect(nameof(EffectCombatName.ArrowHitFX), "fxArrowHit", root =>
    {
        var ps = ParticleLook.System(root).Sparks(20, speed: 3.5f, lifetime: 0.35f, size: 0.16f, new Color(1f, 1f, 0.85f), Fire, gravity: 0.8f);
        ParticleLook.System(root, "Flash").Flash(0.5f, 0.12f, new Color(1f, 1f, 0.9f));
        return ps;
    });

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

    /// <summary>
    /// A danger zone on the floor, shown while <paramref name="ps"/> plays: a translucent disc with a
    /// hard rim, 1 across at unit scale, so the caller's size (twice the radius) fits the blast.
    /// </summary>
    static void DangerZone(GameObject root, ParticleSystem ps, Color color)
    {
        var zone = new GameObject("Zone");
        zone.transform.SetParent(root.transform, false);
        zone.SetActive(false);
        Mark(zone, FlatShapeKind.Disc, color with { a = 0.35f });
        Mark(zone, FlatShapeKind.Ring, color).ringWidth = 0.1f;
        var shown = root.AddComponent<ShownWhilePlaying>();
        shown.marks = zone;
        shown.particles = ps;
    }

    static FlatShape Mark(GameObject go, FlatShapeKind kind, Color color)
    {
        var mark = go.AddComponent<FlatShape>();
        mark.shape = kind;
        mark.color = color;
        return mark;
    }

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
