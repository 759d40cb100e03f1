/*
 * Checks the particle effects that go with a normal attack, in the hammer kind and the ranger
 * kind. An effect asset holds prefabs in `fxObjs`, the burst at index 0 and the charge at index 1,
 * and `InitNew` makes a copy with live particle objects of its own in `pars`. `Charge` plays the
 * charge on a fighter, `CancelCharge` clears it and `Action` plays the burst. The ranger kind
 * works at the fighter's attack point or under a given transform, while the hammer kind works on
 * the fighter itself.
 */
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Game.Actions;
using Arena.Game.Tests.Actors;

namespace Arena.Game.Tests.Actions;

public sealed class NormalAttackFXTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own world, and `Dispose`
    /// closes it afterwards.
    /// </summary>
    readonly FighterFixture world = new();

    public void Dispose() => world.Dispose();

    static Prefab Template(string name, bool loop, Vector3 position = default) => new(name, () =>
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var ps = go.AddComponent<ParticleSystem>();
        // Nothing may play by itself, or the `isPlaying` checks would pass without the effect
        // having been asked for.
        ps.playOnAwake = false;
        ps.loop = loop;
        ps.duration = 0.3f;
        ps.emissionRate = 60f;
        ps.startLifetime = 0.5f;
        return go;
    });

    static T Asset<T>(int entries = 2) where T : NormalAttackFXSO, new()
    {
        var asset = DataAsset.CreateInstance<T>();
        // The order matters, as the effects find their particles by index. Passing 1 for `entries`
        // keeps the burst and drops the charge. The burst's height of 5 shows whether a copy keeps
        // its template's position and whether `Action` then moves it.
        asset.fxObjs = new[] { Template("Burst", loop: false, new Vector3(0, 5, 0)), Template("Charge", loop: true) }.Take(entries).ToArray();
        return asset;
    }

    static Character Fighter(Vector3 at)
    {
        var fighter = FighterFixture.Fighter<Character>("Hero", at);
        var point = new GameObject("AttackPoint");
        point.transform.SetParent(fighter.transform, false);
        point.transform.localPosition = new Vector3(0.5f, 1f, 0f);
        fighter.attackComponent!.attackTrans = point.transform;
        return fighter;
    }

    [Fact]
    public void Copies_make_their_own_top_level_particle_objects_and_share_only_the_templates()
    {
        var template = Asset<NormalAttackFXSOHammer>();

        var a = (NormalAttackFXSOHammer)template.InitNew();
        var b = (NormalAttackFXSOHammer)template.InitNew();

        Assert.Empty(template.pars);
        // The copy has an array of its own holding the same prefabs, so replacing an entry in one
        // leaves the other alone.
        Assert.NotSame(template.fxObjs, a.fxObjs);
        Assert.Equal(template.fxObjs, a.fxObjs);
        Assert.Equal(2, a.pars.Length);
        Assert.All(a.pars.Concat(b.pars), p => Assert.Null(p!.transform.parent));
        Assert.Empty(a.pars.Intersect(b.pars));
        Assert.Equal(new Vector3(0, 5, 0), a.pars[0]!.transform.position);
        Assert.IsType<NormalAttackFXSORanger>(Asset<NormalAttackFXSORanger>().InitNew());
    }

    [Fact]
    public void Hammer_kind_charges_on_the_fighter_and_bursts_at_its_own_position()
    {
        var hero = Fighter(new Vector3(2, 0, 3));
        var fx = (NormalAttackFXSOHammer)Asset<NormalAttackFXSOHammer>().InitNew();
        var burst = fx.pars[0]!;
        var charge = fx.pars[1]!;

        fx.Charge(hero);
        world.Host.Step(5);
        Assert.Same(hero._trans, charge.transform.parent);
        Assert.Equal(Vector3.Zero, charge.transform.localPosition);
        Assert.True(charge.particleCount > 0);

        fx.CancelCharge();
        fx.Action(hero, 90f);
        // Cancelling removes the live particles at once, without waiting for a step. The system
        // stops counting as playing within the next three steps, and stays attached to the fighter
        // for the next charge.
        Assert.Equal(0, charge.particleCount);
        Assert.False(charge.isEmitting);
        Assert.Equal(new Vector3(2, 0, 3), burst.transform.position);
        Assert.Equal(90f, burst.transform.eulerAngles.Y, 3);
        Assert.True(burst.isPlaying);
        world.Host.Step(3);
        Assert.False(charge.isPlaying);
        Assert.Equal(0, charge.particleCount);
        Assert.Same(hero._trans, charge.transform.parent);
    }

    [Fact]
    public void Hammer_kind_ignores_the_transform_forms()
    {
        var fx = (NormalAttackFXSOHammer)Asset<NormalAttackFXSOHammer>().InitNew();
        var weapon = new GameObject("Weapon").transform;
        fx.Charge(weapon);
        fx.Action(weapon, 0f);
        Assert.All(fx.pars, p => Assert.False(p!.isPlaying));
        Assert.All(fx.pars, p => Assert.Null(p!.transform.parent));
    }

    [Fact]
    public void Ranger_kind_works_at_the_attack_point_or_under_a_given_transform()
    {
        var hero = Fighter(new Vector3(-1, 0, 0));
        var fx = (NormalAttackFXSORanger)Asset<NormalAttackFXSORanger>().InitNew();
        var weapon = new GameObject("Weapon");
        weapon.transform.position = new Vector3(0, 2, 0);
        weapon.transform.localScale = new Vector3(2, 2, 2);

        fx.Charge(weapon.transform);
        Assert.Same(weapon.transform, fx.pars[1]!.transform.parent);
        // Under a weapon scaled by 2 the charge still has a world scale of 1, so its local scale
        // must have been brought down to 0.5.
        Assert.Equal(Vector3.One, fx.pars[1]!.transform.lossyScale);
        fx.Charge(hero);
        Assert.Same(hero.attackComponent!.attackTrans, fx.pars[1]!.transform.parent);
        Assert.True(fx.pars[1]!.isPlaying);

        fx.Action(hero, 0f);
        // The fighter stands at x = -1 and its attack point is offset by (0.5, 1, 0), which gives
        // (-0.5, 1, 0).
        Assert.Equal(new Vector3(-0.5f, 1f, 0f), fx.pars[0]!.transform.position);
        fx.Action(weapon.transform, 45f);
        Assert.Same(weapon.transform, fx.pars[0]!.transform.parent);
        Assert.Equal(new Vector3(0, 2, 0), fx.pars[0]!.transform.position);
        Assert.Equal(45f, fx.pars[0]!.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void Cancelling_a_charge_that_never_started_shows_nothing()
    {
        var fx = (NormalAttackFXSORanger)Asset<NormalAttackFXSORanger>().InitNew();
        fx.CancelCharge();
        world.Host.Step();
        Assert.False(fx.pars[1]!.isPlaying);
        Assert.Equal(0, fx.pars[1]!.particleCount);
    }

    [Fact]
    public void An_asset_with_only_a_burst_bursts_and_its_charge_calls_log_once_and_do_nothing()
    {
        var hero = Fighter(Vector3.Zero);
        var fx = (NormalAttackFXSOHammer)Asset<NormalAttackFXSOHammer>(entries: 1).InitNew();
        // Capture starts after the copy is made, so the single line counted below comes from the
        // calls: `Charge` and `CancelCharge` both need the absent entry and share one report.
        using var log = new LogCapture();

        fx.Charge(hero);
        fx.CancelCharge();
        fx.Action(hero, 0f);

        Assert.True(fx.pars[0]!.isPlaying);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Templates_without_particles_and_fighters_without_an_attack_point_are_reported_not_thrown()
    {
        using var log = new LogCapture();
        var asset = DataAsset.CreateInstance<NormalAttackFXSORanger>();
        asset.fxObjs = [new Prefab("Bare", () => new GameObject("Bare")), null];
        var fx = (NormalAttackFXSORanger)asset.InitNew();
        // One line is for the prefab that has no particle system and one for the null entry; the
        // copy is still returned.
        Assert.Equal(2, log.Errors.Count);

        var hero = FighterFixture.Fighter<Character>("NoPoint");
        var ok = (NormalAttackFXSORanger)Asset<NormalAttackFXSORanger>().InitNew();
        ok.Action(hero, 0f);
        ok.Charge(hero);
        fx.Action(hero, 0f);
        // The three calls above add two lines between them to the two from the copying, and none
        // of them throws.
        Assert.Equal(4, log.Errors.Count);
    }
}
