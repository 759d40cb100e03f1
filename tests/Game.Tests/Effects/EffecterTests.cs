/*
 * Checks two sides of effects: which overload of Active a call binds to, and how an effect from
 * EffectFixture starts, sounds, follows a target, finishes and stops. The first side uses a
 * recorder whose overrides only note their own signature; the second drives a real effect inside a
 * SoundWorld. Frames advance when a test steps the world's host, so calls such as Active, Clear
 * and ImediatelyStop can be checked before any further frame runs. xUnit builds a new instance for
 * each test case, so no world carries over between them.
 */
using Arena.Engine.Maths;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Combat;
using Arena.Game.Effects;
using Arena.Game.Sound;
using Arena.Game.Tests.Sound;

namespace Arena.Game.Tests.Effects;

/// <summary>Records which activation body a call reached.</summary>
public sealed class RecordingEffect : EffectAbstract
{
    /// <summary>
    /// Stays null until an override of Active runs, and a later call overwrites it, so one recorder
    /// serves one call.
    /// </summary>
    public string? reached;

    public override bool IsUsing() => false;
    public override void Active() => reached = "()";
    public override void Active(Transform parent) => reached = "(parent)";
    public override void Active(Image sr) => reached = "(sprite)";
    /// <summary>
    /// The size is part of the text, so an int argument that was converted to float still shows its
    /// value: 2 gives "size 2", where the int overload would give "amount 2".
    /// </summary>
    public override EffectAbstract Active(Vector3 pos, float size) { reached = $"(pos, size {size})"; return this; }
    public override EffectAbstract Active(Vector3 pos, Color color) { reached = "(pos, color)"; return this; }
    public override EffectAbstract Active(ShapeRenderer renderer) { reached = "(renderer)"; return this; }
    public override EffectAbstract Active(Vector3 pos, BattleEffectType effectType) { reached = "(pos, effectType)"; return this; }
    public override EffectAbstract Active(Vector3 pos) { reached = "(pos)"; return this; }
    public override EffectAbstract Active(Vector3 pos, Vector3 direction) { reached = "(pos, direction)"; return this; }
    /// <summary>
    /// The parameter name matters to callers: writing amount: 2 rules out the overload whose second
    /// parameter is called size.
    /// </summary>
    public override void Active(Vector3 pos, int amount) => reached = $"(pos, amount {amount})";
    public override EffectAbstract Active(Vector3 pos, int amount, bool isCritical, BattleEffectType effectType) { reached = "(pos, amount, isCritical, effectType)"; return this; }
    public override EffectAbstract Active(Vector3 pos, int amount, bool isCritical) { reached = "(pos, amount, isCritical)"; return this; }
    public override void Active(Vector3 pos, string amount) => reached = "(pos, text)";
    public override void Active(Vector3 pos, Action callback) => reached = "(pos, callback)";
    public override void Active(int value, Vector3 pos, Action callback) => reached = "(value, pos, callback)";
    public override void Active(Vector3[] pos, Action<int>[] callback) => reached = "(positions, callbacks)";
    public override void Active(Action callback) => reached = "(callback)";
}

public sealed class EffecterTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, the limit of 100 frames used in these tests is 2 s of game time.
    /// </summary>
    readonly SoundWorld world = new(frameTime: 0.02f);

    public void Dispose() => world.Dispose();

    static readonly Vector3 P = new(1, 2, 3);
    static readonly Action Nothing = () => { };

    /// <summary>
    /// Pairs the expected text with a call. The lambdas take EffectAbstract, so the compiler picks
    /// the overload from the base type's declarations and virtual dispatch then lands in the
    /// recorder. A bare int is expected to mean a size, although plain C# overload rules prefer an
    /// exact int match to a conversion to float; these rows therefore pin how the base type
    /// declares its overloads. The literal 0 has a row of its own because it also converts
    /// implicitly to any enum, and the variable six because it is not a constant.
    /// </summary>
    public static TheoryData<string, Action<EffectAbstract>> Calls => new()
    {
        { "(pos, size 2)", e => e.Active(P, 2) },
        { "(pos, size 0)", e => e.Active(P, 0) },
        { "(pos, size 2.5)", e => e.Active(P, 2.5f) },
        { "(pos, size 6)", e => { int six = 6; e.Active(P, six); } },
        { "(pos, amount 2)", e => e.Active(P, amount: 2) },
        { "(pos, amount, isCritical)", e => e.Active(P, 2, true) },
        { "(pos, amount, isCritical, effectType)", e => e.Active(P, 2, false, BattleEffectType.None) },
        { "(pos, effectType)", e => e.Active(P, BattleEffectType.None) },
        { "(pos, direction)", e => e.Active(P, Vector3.One) },
        { "(pos, color)", e => e.Active(P, Color.white) },
        { "(pos, text)", e => e.Active(P, "12") },
        { "(pos, callback)", e => e.Active(P, Nothing) },
        { "(value, pos, callback)", e => e.Active(3, P, Nothing) },
        { "(positions, callbacks)", e => e.Active([P], [_ => { }]) },
        { "(callback)", e => e.Active(Nothing) },
        { "(pos)", e => e.Active(P) },
        { "()", e => e.Active() },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_activation_call_reaches_the_body_it_means(string expected, Action<EffectAbstract> call)
    {
        // A new recorder for each row starts with a null note, so a call that reached no override
        // would fail the comparison.
        var effect = new GameObject("Recorder").AddComponent<RecordingEffect>();
        call(effect);
        Assert.Equal(expected, effect.reached);
    }

    [Fact]
    public void A_size_scales_the_particle_object_only_and_a_plain_start_keeps_the_last_scale()
    {
        var effect = EffectFixture.Effect();
        effect.Deactive();

        effect.Active(P, 6);
        // Lets the first run end, so the second start meets an idle effect that still carries the
        // scale of 6.
        world.Host.RunUntil(() => !effect.IsUsing(), 100);
        var started = effect.Active(new Vector3(5, 0, 5), 2);

        Assert.Same(effect, started);
        // The size replaces the old scale and does not multiply it: 6 followed by 2 gives 2, not
        // 12. It lands on the particle object, while the position is set on the effect's own
        // transform.
        Assert.Equal(new Vector3(2, 2, 2), effect.par!.transform.localScale);
        Assert.Equal(Vector3.One, effect.transform.localScale);
        Assert.Equal(new Vector3(5, 0, 5), effect.transform.position);
        world.Host.RunUntil(() => !effect.IsUsing(), 100);
        // The form without a size leaves the scale alone, so the 2 from the previous start is
        // still there.
        effect.Active(P);
        Assert.Equal(new Vector3(2, 2, 2), effect.par.transform.localScale);
    }

    [Fact]
    public void Starting_shows_plays_and_sounds_through_the_sound_component_of_a_child()
    {
        var clip = SoundWorld.Clip("spark", 0.2f);
        var effect = EffectFixture.Effect(clip: clip, sourceVolume: 0.4f);
        // Hides the effect first, so that the later checks prove the start itself shows it.
        effect.Deactive();
        Assert.False(effect.gameObject.activeSelf);
        Assert.False(effect.IsUsing());

        effect.Active(P);
        world.Host.Step();

        Assert.True(effect.gameObject.activeSelf);
        Assert.True(effect.IsUsing());
        Assert.True(effect.par!.particleCount > 0);
        // Single fails on zero or several sounds, so this also proves that one start plays one
        // sound. The volume set on the source must arrive both as the scale of the one-shot and as
        // the handler's default volume.
        var (_, played, scale) = Assert.Single(world.Device.OneShots);
        Assert.Same(clip, played);
        Assert.Equal(0.4f, scale, 5);
        Assert.Equal(0.4f, effect.GetComponentInChildren<SoundHandler>()!.defaultVol);
    }

    [Fact]
    public void A_finished_effect_restarts_elsewhere_and_sounds_again()
    {
        var effect = EffectFixture.Effect(clip: SoundWorld.Clip("spark", 0.1f));
        effect.Active(P);
        Assert.True(world.Host.RunUntil(() => !effect.IsUsing(), 100));
        // Finishing does not hide the object, so the restart below has to work on an effect that
        // is already active and can't count on being enabled again.
        Assert.True(effect.gameObject.activeSelf);

        effect.Active(new Vector3(-4, 0, 0));

        Assert.True(effect.IsUsing());
        Assert.Equal(new Vector3(-4, 0, 0), effect.transform.position);
        // One sound for each of the two starts.
        Assert.Equal(2, world.Device.OneShots.Count);
    }

    [Fact]
    public void Clear_removes_the_particles_but_the_effect_stays_busy_until_its_system_stops()
    {
        var effect = EffectFixture.Effect();
        effect.Active(P);
        world.Host.Step();

        effect.Clear();

        Assert.Equal(0, effect.par!.particleCount);
        // Being busy follows the particle system and not the particle count: the count is 0 here,
        // yet the effect is in use until the system ends.
        Assert.True(effect.IsUsing());
        Assert.True(effect.gameObject.activeSelf);
        Assert.True(world.Host.RunUntil(() => !effect.IsUsing(), 100));
    }

    [Fact]
    public void The_stops_end_emission_or_hide_at_once()
    {
        var effect = EffectFixture.Effect();
        // A looping system does not end by itself, so the wait after Stop can succeed only if Stop
        // ended the emission.
        effect.par!.loop = true;
        effect.Active(P);
        world.Host.Step();
        effect.Stop();
        Assert.True(world.Host.RunUntil(() => !effect.IsUsing(), 100));

        effect.Active(P);
        // No frame runs between this call and the checks, so hiding has to happen inside the call;
        // Stop above is given frames to run out.
        effect.ImediatelyStop();
        Assert.False(effect.gameObject.activeSelf);
        Assert.False(effect.IsUsing());
    }

    [Fact]
    public void The_placing_forms_set_local_position_scale_and_rotation()
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(10, 0, 0);
        var effect = EffectFixture.Effect();
        effect.SetParentNew(holder.transform);
        // SetParentNew keeps the world position: the effect stays at x = 0 under a holder at x =
        // 10, which makes its local x -10.
        Assert.Equal(new Vector3(-10, 0, 0), effect.transform.localPosition);

        effect.ActiveLocalPos(new Vector3(1, 0, 0), new Vector3(2, 2, 2), new Vector3(0, 90, 0));
        // The position is read in the holder's space: 10 + 1 = 11.
        Assert.Equal(new Vector3(11, 0, 0), effect.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), effect.transform.localScale);
        // Angles are compared to three decimals, since a rotation read back as Euler angles can
        // carry rounding error.
        Assert.Equal(90f, effect.transform.localEulerAngles.Y, 3);

        effect.ResetLocalRotation();
        Assert.Equal(Vector3.Zero, effect.transform.localEulerAngles);
        effect.Active(P, new Vector3(3, 3, 3), new Vector3(0, 45, 0));
        // Unlike ActiveLocalPos, this form takes a world position: the result is P itself, not P
        // shifted by the holder's 10.
        Assert.Equal(P, effect.transform.position);
        Assert.Equal(45f, effect.transform.localEulerAngles.Y, 3);
    }

    [Fact]
    public void A_followed_target_is_tracked_and_dropped_0_1_s_after_the_effect_is_disabled()
    {
        var manager = new GameObject("Manager");
        var effect = EffectFixture.Effect();
        effect.transform.SetParent(manager.transform, false);
        var target = new GameObject("Target");
        target.transform.position = new Vector3(4, 1, 0);

        // Following comes before the start because SetParent runs Init, which would put the scale
        // of 3 given to Active back to one.
        effect.SetParent(target.transform);
        effect.Active(P, new Vector3(3, 3, 3));
        world.Host.Step();
        // One frame is enough for the follower to replace P with the target's position.
        Assert.Equal(new Vector3(4, 1, 0), effect.transform.position);

        effect.gameObject.SetActive(false);
        // Four frames are 0.08 s, short of the 0.1 s delay, so the scale is still the one given at
        // the start.
        world.Host.Step(4);
        Assert.Equal(new Vector3(3, 3, 3), effect.transform.localScale);
        // Two more frames make 0.12 s, past the delay, and the scale is back at its first value.
        world.Host.Step(2);
        Assert.Equal(Vector3.One, effect.transform.localScale);

        effect.gameObject.SetActive(true);
        target.transform.position = new Vector3(-8, 0, 0);
        world.Host.Step();
        // The target has moved to x = -8, but the effect stays where it last followed, which shows
        // that the target was dropped and that enabling the object does not bring it back.
        Assert.Equal(new Vector3(4, 1, 0), effect.transform.position);
    }

    [Fact]
    public void Only_an_effect_told_to_follow_carries_a_follower_and_following_again_reuses_it()
    {
        var effect = EffectFixture.Effect();
        effect.Active(P);
        world.Host.Step();
        Assert.Null(effect.GetComponent<EffectFollow>());

        var first = new GameObject("First");
        var second = new GameObject("Second");
        second.transform.position = new Vector3(0, 0, 9);
        // The targets stand in different places, so the final position tells which one is
        // followed: the second replaces the first without adding another component.
        effect.SetParent(first.transform);
        effect.SetParent(second.transform);
        world.Host.Step();

        Assert.Single(effect.GetComponents<EffectFollow>());
        Assert.Equal(new Vector3(0, 0, 9), effect.transform.position);
    }

    [Fact]
    public void Following_re_runs_init_which_restores_the_first_scale()
    {
        var manager = new GameObject("Manager");
        var effect = EffectFixture.Effect();
        effect.transform.SetParent(manager.transform, false);
        // This first Init runs while the scale is still one, which makes one the value that the
        // Init inside SetParent returns to.
        effect.Init();
        effect.Active(P, new Vector3(5, 5, 5));

        effect.SetParent(new GameObject("Target").transform);

        Assert.Equal(Vector3.One, effect.transform.localScale);
    }

    [Fact]
    public void Disabling_an_effect_that_never_ran_init_changes_nothing_later()
    {
        using var log = new LogCapture();
        var effect = EffectFixture.Effect();
        effect.Active(P, new Vector3(3, 3, 3));
        effect.gameObject.SetActive(false);
        // Ten frames are 0.2 s, twice the delay after which an initialised effect gets its scale
        // back.
        world.Host.Step(10);
        Assert.Equal(new Vector3(3, 3, 3), effect.transform.localScale);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_effect_without_particles_starts_never_counts_as_busy_and_says_so_once()
    {
        using var log = new LogCapture();
        var effect = EffectFixture.Effect(clip: SoundWorld.Clip("spark"));
        effect.par = null;

        effect.Active(P, 2);

        Assert.True(effect.gameObject.activeSelf);
        Assert.Single(world.Device.OneShots);
        // Asked twice on purpose: both answers are false, but the missing particle system is
        // logged as an error the first time only.
        Assert.False(effect.IsUsing());
        Assert.False(effect.IsUsing());
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_hooks_an_effect_does_not_use_do_nothing_and_return_the_effect()
    {
        var effect = EffectFixture.Effect();
        // Starts from a hidden effect at the origin, so any hook that showed or moved it would be
        // caught by the last two checks.
        effect.Deactive();
        Assert.Same(effect, effect.Active(P, Color.white));
        Assert.Same(effect, effect.Active(P, 3, true));
        Assert.Same(effect, effect.SetColor(Color.white));
        Assert.Same(effect, effect.SetEffect(BattleEffectType.None));
        // The argument has to be named: a bare 5 would bind to the size form, which does start the
        // effect.
        effect.Active(P, amount: 5);
        effect.Active(P, "5");
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, effect.transform.position);
    }
}
