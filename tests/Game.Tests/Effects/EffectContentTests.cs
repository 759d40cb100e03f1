/*
 * Checks the sounds and effects the game ships with by building them from their tables and
 * templates and running them on a headless world. The first tests read the sound table and clip
 * data directly; the others instantiate the manager templates, step the host and look at
 * particles, played sounds and busy flags. Time passes only when the host is stepped, at 60 frames
 * a second. EffectManager.Instance is shared by all tests, so it is cleared before and after each
 * one.
 */
using Arena.Content.Audio;
using Arena.Content.Effects;
using Arena.Game.Actions;
using Arena.Game.Effects;
using Arena.Game.Sound;
using Arena.Game.Tests.Sound;

namespace Arena.Game.Tests.Effects;

public sealed class EffectContentTests : IDisposable
{
    readonly SoundWorld world = new(frameTime: 1f / 60f);

    public EffectContentTests() => EffectManager.Instance = null;

    /// <summary>
    /// The static reference would outlive the world, and a manager that finds another one
    /// registered removes itself, which would break the next test.
    /// </summary>
    public void Dispose()
    {
        EffectManager.Instance = null;
        world.Dispose();
    }

    [Fact]
    public void The_clip_table_holds_one_row_per_sound_name_with_its_own_distinct_clip()
    {
        var table = SoundTable.Create();
        var names = Enum.GetValues<SFX>();
        // Pins the size of the enumeration, so a new sound name fails here until the count is
        // updated along with its clip.
        Assert.Equal(34, names.Length);
        Assert.Equal(names, table.clips.Select(r => r.name));
        foreach (var name in names) Assert.Equal(name.ToString(), table.GetClip(name)!.name);
        // Compares each pair of clips once, sample by sample: 34 clips make 34 * 33 / 2 = 561
        // comparisons. It catches a clip registered under two names.
        var data = table.clips.Select(r => r.clip!.Data).ToList();
        for (int i = 0; i < data.Count; i++)
            for (int j = i + 1; j < data.Count; j++)
                Assert.False(data[i].AsSpan().SequenceEqual(data[j]), $"{names[i]} and {names[j]} sound alike");
        Assert.NotNull(table.GetWinClip());
    }

    [Fact]
    public void No_sound_peaks_above_minus_1_dBFS()
    {
        // Decibels to amplitude: 10^(-1/20) is about 0.891. The tiny allowance below absorbs float
        // rounding, and taking absolute values covers negative peaks as well.
        float ceiling = MathF.Pow(10f, -1f / 20f);
        foreach (var (name, clip) in SoundLibrary.Clips)
            Assert.True(clip.Data.Max(MathF.Abs) <= ceiling + 1e-6f, $"{name} peaks above -1 dBFS");
    }

    [Fact]
    public void The_sound_manager_object_registers_with_its_two_channels_and_plays_the_panel_sounds()
    {
        SoundManager.Instance = null;
        var manager = GameObject.Instantiate(SoundTable.ManagerPrefab).GetComponent<SoundManager>()!;
        world.Host.Step();

        Assert.Same(manager, SoundManager.Instance);
        Assert.Equal(("SFX", "Music"), (manager.sfxPlayer!.name, manager.musicPlayer!.name));
        manager.PlaySFX(SFX.popUpOpen, 0.5f, 0f);
        Assert.Equal("popUpOpen", Assert.Single(world.Device.OneShots).clip.name);
    }

    [Fact]
    public void The_manager_rows_follow_the_enumerations()
    {
        var manager = EffectTemplates.ManagerPrefab;
        var go = GameObject.Instantiate(manager);
        var m = go.GetComponent<EffectManager>()!;
        // Order matters as well as content, because pools are looked up by the numeric value of
        // the name; a swapped row would hand out the wrong effect.
        Assert.Equal(Enum.GetValues<EffectEnemyName>(), m.enemyEffectHolder.Select(r => r!.name));
        Assert.Equal(Enum.GetValues<EffectCombatName>(), m.combatEffectHolders.Select(r => r!.name));
        Assert.All(m.enemyEffectHolder, r => Assert.Equal(r!.name.ToString(), r.prefabs!.name));
    }

    /// <summary>
    /// Names travel as strings, and the test below turns them back into one of two enumerations.
    /// </summary>
    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Enum.GetNames<EffectEnemyName>()) data.Add(n);
        data.Add(nameof(EffectCombatName.ArrowHitFX));
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_pooled_effect_shows_particles_sounds_and_frees_itself(string effectName)
    {
        using var log = new LogCapture();
        var manager = GameObject.Instantiate(EffectTemplates.ManagerPrefab).GetComponent<EffectManager>()!;
        // Pools are built over several frames, so requests have to wait until all eight enemy
        // pools exist.
        Assert.True(world.Host.RunUntil(() => manager.listEnemyEffects.Count == 8, 30));
        // The enemy enumeration is tried first; ArrowHitFX isn't found there and falls through to
        // the combat pools.
        var effect = Enum.TryParse<EffectEnemyName>(effectName, out var enemy)
            ? manager.GetEnemyEffects(enemy)
            : manager.GetCombatEffects(Enum.Parse<EffectCombatName>(effectName));

        var fx = Assert.IsType<Effecter>(effect);
        // The second argument is a uniform scale: 3 must show up as (3, 3, 3) on the particle
        // transform.
        fx.Active(new Vector3(1, 0, 1), 3);
        world.Host.Step(3);

        Assert.True(fx.IsUsing());
        Assert.True(fx.GetComponentsInChildren<Engine.Particles.ParticleSystem>().Sum(p => p.particleCount) > 0);
        Assert.Equal(new Vector3(3, 3, 3), fx.par!.transform.localScale);
        Assert.NotNull(Assert.Single(world.Device.OneShots).clip);
        // 180 steps of 1/60 s are the three seconds named in the message.
        Assert.True(world.Host.RunUntil(() => !fx.IsUsing(), 180), "it should finish within three seconds");
        Assert.Empty(log.Errors);
    }

    Effecter StartWarning()
    {
        var manager = GameObject.Instantiate(EffectTemplates.ManagerPrefab).GetComponent<EffectManager>()!;
        world.Host.RunUntil(() => manager.listEnemyEffects.Count == 8, 30);
        var warning = (Effecter)manager.GetEnemyEffects(EffectEnemyName.WarningFX)!.Active(Vector3.Zero, 4);
        world.Host.Step();
        return warning;
    }

    [Fact]
    public void A_warning_left_alone_shows_for_its_lifetime_and_then_ends_with_its_particles()
    {
        var warning = StartWarning();
        // Stops 0.1 s before the end, and the next run of 0.15 s goes 0.05 s past it. That is
        // about three frames of margin for rounding in the step count.
        world.Host.RunFor(EffectTemplates.WarningLifetime - 0.1f);
        Assert.True(warning.IsUsing());
        Assert.True(warning.par!.particleCount > 0);

        world.Host.RunFor(0.15f);
        Assert.False(warning.IsUsing());
    }

    [Fact]
    public void A_cleared_warning_is_over_at_once_and_shows_nothing_more()
    {
        var warning = StartWarning();
        world.Host.RunFor(0.5f);

        warning.Clear();
        world.Host.Step();

        Assert.False(warning.IsUsing());
        // Running on for a second catches particles that are emitted late, which a check right
        // after the clear would miss.
        world.Host.RunFor(1f);
        Assert.Equal(0, warning.GetComponentsInChildren<Engine.Particles.ParticleSystem>().Sum(p => p.particleCount));
    }

    public static TheoryData<string> AttackAssets() => ["Melee", "Hammer", "Bow", "Gun"];

    [Theory]
    [MemberData(nameof(AttackAssets))]
    public void Every_attack_asset_has_a_burst_that_ends_and_a_charge_that_lasts_until_cancelled(string attack)
    {
        NormalAttackFXSO template = attack switch
        {
            "Melee" => AttackEffects.Melee(),
            "Hammer" => AttackEffects.Hammer(),
            "Bow" => AttackEffects.Bow(),
            _ => AttackEffects.Gun(),
        };
        var hero = new GameObject("Hero");
        var fx = (NormalAttackFXSO)template.InitNew();
        // Index 0 is the burst and index 1 the charge; the checks after the run rely on that
        // order.
        Assert.Equal(2, fx.pars.Length);
        Assert.All(fx.pars, p => Assert.False(p!.isPlaying));

        fx.Charge(hero.transform);
        fx.Action(hero.transform, 0f);
        // The hammer variant is also driven through the calls that take a fighter instead of a
        // transform.
        if (template is NormalAttackFXSOHammer)
        {
            var fighter = Actors.FighterFixture.Fighter<Game.Actors.Character>();
            fx.Charge(fighter);
            fx.Action(fighter, 30f);
        }
        // Two seconds are enough for the burst to end by itself, while the charge must still be
        // playing until it is cancelled.
        world.Host.RunFor(2f);
        Assert.True(fx.pars[1]!.isPlaying);
        Assert.False(fx.pars[0]!.isPlaying);
        fx.CancelCharge();
        world.Host.Step();
        Assert.False(fx.pars[1]!.isPlaying);
    }
}
