using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Game.Actions;

namespace Arena.Content.Effects;

/// <summary>
/// The effect assets of the hero's four normal attacks, each a burst (entry 0) and a charge glow
/// (entry 1). Melee and hammer put the burst at the hero and the charge on its body; bow and gun at
/// the attack point. A burst's directed part points along +x at angle 0, as the attacks' angle
/// (−atan2 of the attack direction) expects.
/// </summary>
public static class AttackEffects
{
    static readonly Vector3 AlongX = new(0f, 90f, 0f);
    static readonly Vector3 FaceUp = new(-90f, 0f, 0f);

    public static NormalAttackFXSOHammer Melee() => Asset<NormalAttackFXSOHammer>("MeleeAttackFX",
        Burst("MeleeSlash", root =>
        {
            var ps = ParticleLook.System(root).Sparks(10, speed: 0.8f, lifetime: 0.2f, size: 0.16f, Color.white, new Color(0.8f, 0.9f, 1f));
            ParticleLook.System(root, "Arc", AlongX).Streaks(26, angle: 55f, speed: 7f, lifetime: 0.22f, size: 0.13f, Color.white, new Color(0.6f, 0.8f, 1f));
            return ps;
        }),
        Charge("MeleeCharge", new Color(0.85f, 0.92f, 1f)));

    public static NormalAttackFXSOHammer Hammer() => Asset<NormalAttackFXSOHammer>("HammerAttackFX",
        Burst("HammerSlam", root =>
        {
            var ps = ParticleLook.System(root).Sparks(30, speed: 3f, lifetime: 0.4f, size: 0.12f, Fire(), new Color(0.75f, 0.5f, 0.25f), gravity: 1f);
            ParticleLook.System(root, "Dust", FaceUp).Shockwave(40, 1.6f, 0.45f, 0.2f, new Color(0.7f, 0.6f, 0.45f, 0.8f));
            return ps;
        }),
        Charge("HammerCharge", new Color(1f, 0.6f, 0.2f)));

    public static NormalAttackFXSORanger Bow() => Asset<NormalAttackFXSORanger>("BowAttackFX",
        Burst("BowRelease", root =>
        {
            var ps = ParticleLook.System(root).Sparks(10, speed: 0.6f, lifetime: 0.2f, size: 0.15f, new Color(0.7f, 1f, 1f), new Color(0.3f, 0.8f, 1f));
            ParticleLook.System(root, "Streak", AlongX).Streaks(14, angle: 8f, speed: 6f, lifetime: 0.18f, size: 0.1f, Color.white, new Color(0.4f, 0.9f, 1f));
            return ps;
        }),
        Charge("BowCharge", new Color(0.4f, 0.95f, 1f)));

    public static NormalAttackFXSORanger Gun() => Asset<NormalAttackFXSORanger>("GunAttackFX",
        Burst("GunFlash", root =>
        {
            var ps = ParticleLook.System(root).Sparks(12, speed: 0.8f, lifetime: 0.15f, size: 0.18f, new Color(1f, 1f, 0.8f), Fire());
            ParticleLook.System(root, "Flash", AlongX).Streaks(18, angle: 18f, speed: 5f, lifetime: 0.15f, size: 0.13f, new Color(1f, 0.95f, 0.6f), new Color(1f, 0.6f, 0.1f));
            return ps;
        }),
        Charge("GunCharge", new Color(1f, 0.9f, 0.35f)));

    static Color Fire() => new(1f, 0.8f, 0.3f);

    static T Asset<T>(string name, Prefab burst, Prefab charge) where T : NormalAttackFXSO, new()
    {
        var asset = DataAsset.CreateInstance<T>();
        asset.name = name;
        asset.fxObjs = [burst, charge];
        return asset;
    }

    static Prefab Burst(string name, Func<GameObject, ParticleSystem> build) => new(name, () =>
    {
        var root = new GameObject(name);
        build(root);
        return root;
    });

    /// <summary>A glow gathering into the weapon while the attack winds up; it loops until cancelled.</summary>
    static Prefab Charge(string name, Color color) => new(name, () =>
    {
        var root = new GameObject(name);
        ParticleLook.System(root).Gather(radius: 0.45f, rate: 40f, lifetime: 0.35f, size: 0.11f, color);
        return root;
    });
}
