/*
 * Checks how a Character takes damage, dies, is set up again and reports changes to its health bar
 * and events. Most tests build a fighter through SetUpFighter, call Hurt directly and read the
 * result at once, stepping the host only where later frames matter. The FighterFixture has to
 * exist first, because SetUp gets the health bar from its spawner. Attack sources are plain
 * objects unless the test needs a real fighter as the attacker.
 */
using Arena.Engine.Rendering;
using Arena.Game.UI;

namespace Arena.Game.Tests.Actors;

public class CharacterTests
{
    /// <summary>
    /// Builds and sets up a fighter with full hit points. With the default defence of 0, the attack
    /// value is taken off unreduced.
    /// </summary>
    static Character SetUpFighter(int hp = 1000, int def = 0)
    {
        var c = FighterFixture.Fighter<Character>();
        c.SetUp(FighterFixture.Stat(hp: hp, def: def));
        return c;
    }

    /// <summary>
    /// The expected values fit atk / (1 + def / 1200), cut down to a whole number: 250 / 1.5 =
    /// 166.67 gives 166, and 1 against 20 gives 0. Negative defence counts as 0, so -1200 cannot
    /// make the divisor zero, and negative attack does no damage instead of healing.
    /// </summary>
    [Theory]
    [InlineData(100, 20, 98)]
    [InlineData(100, 1, 99)]
    [InlineData(250, 600, 166)]
    [InlineData(1000, 1200, 500)]
    [InlineData(1, 20, 0)]
    [InlineData(100, 0, 100)]
    [InlineData(100, -50, 100)]
    [InlineData(100, -1200, 100)]
    [InlineData(-50, 0, 0)]
    [InlineData(-50, 600, 0)]
    [InlineData(int.MinValue, -5, 0)]
    public void Hurt_divides_by_the_defence_term(int atk, int def, int damage)
    {
        using var world = new FighterFixture();
        var c = SetUpFighter(def: def);
        int raised = 0;
        c.onUpdateHp += _ => raised++;

        c.Hurt(atk, new GameObject("Arrow"), false);

        Assert.Equal(1000 - damage, c.currentHp);
        // The event is raised once per accepted hit, even when the damage is 0.
        Assert.Equal(1, raised);
        Assert.Equal(1f - damage / 1000f, c.GetHealthBar()!.hpBarImg!.fillAmount, 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Hits_are_ignored_while_dead_or_invulnerable(bool dead, bool invulnerable)
    {
        using var world = new FighterFixture();
        var c = SetUpFighter();
        c.isDead = dead;
        // Setting this flag to true makes the fighter ignore hits, whatever the name suggests.
        c.isVulnerable = invulnerable;
        int raised = 0;
        c.onUpdateHp += _ => raised++;

        c.Hurt(500, new GameObject("Arrow"), false);

        Assert.Equal(1000, c.currentHp);
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void A_hurt_fighter_flashes_white_and_an_ignored_hit_leaves_it_be(bool invulnerable, float flash)
    {
        using var world = new FighterFixture();
        var c = SetUpFighter();
        var hitFlash = c.gameObject.AddComponent<HitFlash>();
        c.isVulnerable = invulnerable;

        c.Hurt(100, new GameObject("Arrow"), false);

        // Read with no frame stepped since the hit, so the value is what Hurt left and no fading
        // has begun.
        Assert.Equal(flash, hitFlash.amount);
    }

    /// <summary>
    /// 1000 - 999 leaves 1 and the fighter lives. The last row shows that death is checked even
    /// when a hit takes nothing off.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true)]
    [InlineData(1000, 999, false)]
    [InlineData(0, 0, true)]
    public void A_fighter_dies_at_zero_hit_points_or_fewer(int hp, int atk, bool dies)
    {
        using var world = new FighterFixture();
        var c = SetUpFighter(hp: hp);

        c.Hurt(atk, new GameObject("Arrow"), false);

        Assert.Equal(dies, c.isDead);
        Assert.Equal(!dies, c.gameObject.activeSelf);
    }

    [Fact]
    public void Of_two_lethal_hits_in_one_frame_the_first_kills_and_the_second_is_ignored()
    {
        using var world = new FighterFixture();
        var c = SetUpFighter(hp: 100);
        var bar = c.GetHealthBar()!;
        int raised = 0;
        c.onUpdateHp += _ => raised++;
        var arrow = new GameObject("Arrow");

        // The first hit leaves 100 - 150 = -50, which is not clamped to 0. If the second were
        // accepted, the total would be -200 and the event would be raised twice.
        c.Hurt(150, arrow, false);
        c.Hurt(150, arrow, false);
        world.Host.Step();

        Assert.True(c.isDead);
        Assert.False(c.gameObject.activeSelf);
        Assert.False(bar.gameObject.activeInHierarchy);
        Assert.Equal(-50, c.currentHp);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void OnHit_is_raised_only_for_a_source_that_is_a_fighter()
    {
        using var world = new FighterFixture();
        var victim = SetUpFighter();
        var attacker = SetUpFighter();
        var seen = new List<(Character Victim, Character Attacker, bool First)>();
        // The event is static and outlives this world, so the handler has to come off in the
        // finally block or it would go on receiving hits from other tests.
        Character.OnHit record = (v, a, first) => seen.Add((v, a, first));
        Character.onHit += record;
        try
        {
            victim.Hurt(10, new GameObject("Arrow"), false);
            Assert.Empty(seen);

            victim.Hurt(10, attacker.gameObject, true);
            Assert.Equal([(victim, attacker, true)], seen);
            // 1000 - 10 - 10: the plain object's hit raised no event but still did its damage.
            Assert.Equal(980, victim.currentHp);
        }
        finally
        {
            Character.onHit -= record;
        }
    }

    [Fact]
    public void Setting_up_a_dead_fighter_again_restores_it_with_one_bar_subscription()
    {
        using var world = new FighterFixture();
        var c = SetUpFighter(hp: 300);
        var bar = c.GetHealthBar();
        c.Hurt(1000, new GameObject("Arrow"), false);
        world.Host.Step();
        Assert.True(c.isDead);

        // Reuses the dead fighter with a different maximum, so a full bar at 400 shows that both
        // the hit points and the maximum were renewed.
        c.SetUp(FighterFixture.Stat(hp: 400, speed: 7f));
        world.Host.Step();

        Assert.False(c.isDead);
        Assert.False(c.isVulnerable);
        Assert.True(c.gameObject.activeInHierarchy);
        Assert.Equal(400, c.currentHp);
        Assert.Equal(7f, c.movingComponent!.movementSpeed);
        Assert.Same(bar, c.GetHealthBar());
        Assert.True(bar!.gameObject.activeInHierarchy);
        Assert.Equal(1f, bar.hpBarImg!.fillAmount);
        Assert.Single(c.GetComponentsInChildren<HealthBar>(true));
        // SetUp subscribes the bar to hit point changes. Doing so again without dropping the old
        // subscription would make this count grow with each reuse.
        Assert.Equal(1, c.UpdateHpSubscriberCount);
        Assert.Same(c.attackHandler, c.GetComponent<Arena.Game.Combat.CharacterAttackHandler>());
    }

    [Fact]
    public void Set_up_copies_the_values_and_keeps_the_fighters_own_record_and_ids()
    {
        using var world = new FighterFixture();
        var c = FighterFixture.Fighter<Character>();
        var own = c.baseStat;
        own.id = 42;
        own.level = 9;
        // In order: id, level, attack, hit points, defence, crit rate, crit damage, movement
        // speed, attack speed. The id 3 and level 5 must not replace the fighter's own 42 and 9.
        var given = new CharacterStat(3, 5, 11, 222, 33, 44, 155, 6.5f, 1.25f);

        c.SetUp(given);

        Assert.Same(own, c.baseStat);
        Assert.Equal((42, 9, 11, 222, 33, 44, 155, 6.5f, 1.25f),
            (own.id, own.level, own.atk, own.hp, own.def, own.critRate, own.critDamage, own.movementSpeed, own.atkSpeed));
        Assert.Same(c, c.attackComponent!.character);
    }

    [Fact]
    public void Set_up_without_a_record_uses_the_fallback_asset_or_changes_nothing()
    {
        using var world = new FighterFixture();
        var c = FighterFixture.Fighter<Character>();
        c.gameObject.SetActive(false);
        using (var log = new LogCapture())
        {
            // With neither a record nor a fallback asset, SetUp logs one error and stops before it
            // activates the object or fetches a bar.
            c.SetUp(null);
            Assert.Single(log.Errors);
        }
        Assert.False(c.gameObject.activeSelf);
        Assert.Null(c.GetHealthBar());

        // With a fallback asset in place the same null call succeeds, taking its 77 hit points
        // from the asset.
        c.baseStatSO = new CharacterStatSO { stat = FighterFixture.Stat(hp: 77) };
        c.SetUp(null);

        Assert.Equal(77, c.currentHp);
        Assert.True(c.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_bar_spawner_set_up_logs_once_and_the_fighter_still_fights()
    {
        using var world = new FighterFixture();
        // Removes the spawner the fixture made, so SetUp has nowhere to get a bar. Damage must
        // work without one: 50 - 20 = 30.
        GameObject.Destroy(world.Spawner.gameObject);
        var c = FighterFixture.Fighter<Character>();
        using var log = new LogCapture();

        c.SetUp(FighterFixture.Stat(hp: 50));
        c.Hurt(20, new GameObject("Arrow"), false);

        Assert.Single(log.Errors);
        Assert.Null(c.GetHealthBar());
        Assert.Equal(30, c.currentHp);
    }

    [Fact]
    public void Base_run_and_idle_play_the_bare_names_and_track_the_running_flag()
    {
        using var world = new FighterFixture();
        var c = SetUpFighter();
        world.Host.Step();
        var state = c.animControl!.anim!.AnimationState;

        // A direction is given before Run. The base class adds no stance, so the names end in a
        // bare slash, and the fixture's skeleton carries "idle/" and "run/" for this.
        c.SetDirection(System.Numerics.Vector3.UnitX);
        c.Run();
        Assert.True(c.isRunning);
        Assert.Equal("run/", state.GetCurrent(0)!.Animation.Name);

        c.Idle();
        Assert.False(c.isRunning);
        Assert.Equal("idle/", state.GetCurrent(0)!.Animation.Name);
    }
}
