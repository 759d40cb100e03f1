/*
 * Tests the boss's pooled air souls, spawners, soul shots and summoning bombs, along with warning
 * marks and the area blast, without running a whole fight. A test builds a BossWorld, takes an
 * object from its pools, calls SetUp and, for bombs, Launch, then steps the host until the object
 * is back in its free list. That return is the usual sign that a flight has ended.
 * RecordingFighter stands in for the hero and keeps the hits it receives.
 */
using Arena.Engine.Physics;
using Arena.Game.Frame;
using Arena.Game.Combat;
using Arena.Game.Effects;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;
using static Arena.Game.Tests.Projectiles.BossWorld;

namespace Arena.Game.Tests.Projectiles;

/// <summary>The boss's pooled projectiles on their own: drops, lost flights, failed summons and warning marks.</summary>
public class BossProjectileTests
{
    /// <summary>
    /// Pooled objects are reused, so a launch still pending from one use must not fire in the next.
    /// The soul is returned at 0.5 s of a 1 s hang, and the following second runs past the moment
    /// when it would have launched.
    /// </summary>
    [Fact]
    public void An_air_soul_returned_before_its_launch_never_falls_and_its_next_drop_hangs_its_full_time()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(new Vector3(5f, 0f, 5f));
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 8f), hero);
        AirSoulAmmo soul = world.Pools.GetAirSoulAmmo()!;

        soul.SetUp(Vector3.Zero, boss, new ComboHit(50, speed: 10), 5f, 1f, 1f);
        world.Host.RunFor(0.5f);
        soul.Deactive();
        Assert.Same(soul, Assert.Single(world.Pools.airSoulAmmos));
        world.Host.RunFor(1f);
        Assert.False(soul.IsInvoking(AirSoulAmmo.LaunchName));
        Assert.True(soul._rb!.isKinematic);
        Assert.Equal(Vector3.Zero, soul._rb.velocity);

        // Taken again mid-way through an old schedule, it waits its own hang time.
        AirSoulAmmo again = world.Pools.GetAirSoulAmmo()!;
        Assert.Same(soul, again);
        again.SetUp(Vector3.Zero, boss, new ComboHit(50, speed: 10), 5f, 1f, 1f);
        // At 0.8 s of the new 1 s hang it must still be at its starting height of 5.
        world.Host.RunFor(0.8f);
        Assert.Equal(5f, again.transform.position.Y);
        Assert.True(world.Host.RunUntil(() => world.Pools.airSoulAmmos.Count == 1, 120));
        // The hero stands about 7 units from the landing point, far beyond the blast radius of 1.
        Assert.Empty(hero.Hits);
    }

    [Fact]
    public void A_drop_stops_when_its_target_dies_and_a_spawner_without_a_target_returns_at_once()
    {
        using var log = new LogCapture();
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 8f), hero);

        AirSoulSpawner spawner = world.Pools.GetAirSoulSpawner()!;
        // Without a target the spawner is back in the list, inactive, before SetUp returns; no
        // step is needed.
        spawner.SetUp(boss, null, 1f, 0.3f, new ComboHit(), 5, 5f, 1f);
        Assert.Same(spawner, Assert.Single(world.Pools.airSoulSpawners));
        Assert.False(spawner.gameObject.activeSelf);

        AirSoulSpawner dropping = world.Pools.GetAirSoulSpawner()!;
        dropping.SetUp(boss, hero, 1f, 0.3f, new ComboHit(), 5, 5f, 1f);
        // With 0.3 s between drops, one soul comes at the start and one at 0.3 s, so two exist at
        // 0.35 s.
        world.Host.RunFor(0.35f);
        Assert.Equal(2, world.Pools.airSoulAmmoPar!.childCount);
        hero.OnDead();
        Assert.True(world.Host.RunUntil(() => world.Pools.airSoulSpawners.Count == 1, 30));
        // The parent keeps its souls whether they are out or free, so an unchanged count proves
        // that no third one was made, although five were asked for.
        Assert.Equal(2, world.Pools.airSoulAmmoPar.childCount);
        // The souls already hanging still fall and burst.
        Assert.True(world.Host.RunUntil(() => world.Pools.airSoulAmmos.Count == 2, 300));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The callback reports that the bomb is finished, not that a minion appeared, so a failed
    /// summon must still run it or whoever waits for it would never hear back.
    /// </summary>
    [Fact]
    public void A_bomb_that_cannot_summon_logs_one_line_returns_and_still_runs_its_callback_once()
    {
        using var log = new LogCapture();
        using var world = new BossWorld(withMinionTemplate: false);
        RecordingFighter hero = Fighter(new Vector3(0f, 0f, -8f));
        SoulCollector boss = world.Boss(Vector3.Zero, hero);
        SummonSoulBomb bomb = world.Pools.GetSoulBomb()!;
        int landed = 0;

        bomb.SetUp(new Vector3(2f, 2f, 0f), boss, () => landed++);
        bomb.Launch(new GameObject("Up").transform, 0f);
        Assert.True(world.Host.RunUntil(() => world.Pools.listSummonSoulBombs.Count == 1, 120));
        // Extra steps after the return give a second callback or a repeated error line the chance
        // to show up.
        world.Host.Step(10);
        Assert.Equal(1, landed);
        Assert.Contains("Summoning bomb", Assert.Single(log.Errors));
        Assert.False(bomb.gameObject.activeSelf);
    }

    [Fact]
    public void A_bomb_that_flies_out_of_the_arena_returns_without_summoning_and_runs_its_callback()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(new Vector3(0f, 0f, -8f));
        SoulCollector boss = world.Boss(Vector3.Zero, hero);
        SummonSoulBomb bomb = world.Pools.GetSoulBomb()!;
        int landed = 0;
        var launch = new GameObject("Up").transform;

        bomb.SetUp(new Vector3(0f, 2f, 0f), boss, () => landed++);
        bomb.Launch(launch, 60f);
        Assert.True(world.Host.RunUntil(() => world.Pools.listSummonSoulBombs.Count == 1, 700));
        Assert.Equal(1, landed);
        // No enemy pool was even created, so the callback ran without any summon.
        Assert.Empty(world.Spawner.pools);
    }

    /// <summary>
    /// Marks share pooled effects, so an old handle may point at an effect that now serves another
    /// blow. Clear has to recognise this and do nothing.
    /// </summary>
    [Fact]
    public void A_warning_is_cleared_only_by_the_start_that_showed_it()
    {
        using var world = new BossWorld();
        WarningMark first = WarningMark.Show(Vector3.Zero, 2f);
        Assert.True(first.IsShown);
        world.Host.RunFor(3.5f);
        Assert.False(first.IsShown);

        // The pooled effect ran out and now marks another blow.
        WarningMark second = WarningMark.Show(new Vector3(3f, 0f, 0f), 2f);
        // A single entry proves that both marks use the same effect; with two effects the stale
        // Clear below would prove nothing.
        Assert.Single(world.Effects.listEnemyEffects[(int)EffectEnemyName.WarningFX]);
        first.Clear();
        world.Host.Step(2);
        Assert.True(second.IsShown);
        second.Clear();
        world.Host.Step(2);
        Assert.Equal(0, world.WarningsShown());
    }

    /// <summary>
    /// Count and radius are each limited to 0 to 50, ends included, and each changed value logs its
    /// own line: 60 with 80 gives two lines, 50 with 50 none. NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(60, 80f, 50, 50f)]
    [InlineData(7, -3f, 7, 0f)]
    [InlineData(7, float.NaN, 7, 0f)]
    [InlineData(50, 50f, 50, 50f)]
    [InlineData(-4, 2f, 0, 2f)]
    public void A_direct_drop_is_clamped_like_the_sheet_with_one_line_per_clamped_value(int count, float radius, int souls, float blast)
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 8f), hero);
        // Capturing starts after the world and the boss are built, so only lines from the drop
        // itself are counted.
        using var log = new LogCapture();

        world.Pools.GetAirSoulSpawner()!.SetUp(boss, hero, 100f, 0f, new ComboHit(), count, 5f, radius);
        // The spawner returns once it has dropped its last soul, so by then the full number exists
        // and can be counted.
        Assert.True(world.Host.RunUntil(() => world.Pools.airSoulSpawners.Count == 1, 200));

        AirSoulAmmo[] hanging = world.Pools.airSoulAmmoPar!.GetComponentsInChildren<AirSoulAmmo>(true);
        Assert.Equal(souls, hanging.Length);
        Assert.All(hanging, soul => Assert.Equal(blast, soul.Range));
        int clamped = (count == souls ? 0 : 1) + (radius.Equals(blast) ? 0 : 1);
        Assert.Equal(clamped, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("is outside 0 to 50", e));
    }

    /// <summary>
    /// The limit also holds when a soul is set up without a spawner, for both kinds. Infinity is
    /// cut to 50 like any other large value, and Range is already limited when SetUp returns, as no
    /// step runs before the check.
    /// </summary>
    [Theory]
    [InlineData(false, 80f, 50f)]
    [InlineData(true, 80f, 50f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(true, float.PositiveInfinity, 50f)]
    public void A_soul_set_up_directly_clamps_its_blast_radius_with_one_line(bool air, float radius, float blast)
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 8f), hero);
        using var log = new LogCapture();

        SoulBurstAmmo soul;
        if (air)
        {
            AirSoulAmmo falling = world.Pools.GetAirSoulAmmo()!;
            falling.SetUp(new Vector3(3f, 0f, 0f), boss, new ComboHit(), 5f, 100f, radius);
            soul = falling;
        }
        else
        {
            ShootSoulAmmo shot = world.Pools.GetSoulAmmo()!;
            shot.SetUp(new Vector3(3f, 3f, 0f), boss, new ComboHit(), radius);
            soul = shot;
        }

        Assert.Equal(blast, soul.Range);
        Assert.Contains("blast radius", Assert.Single(log.Errors));
    }

    /// <summary>
    /// The two waits bracket the limit: at 9.5 s the shot must still be out, and at 10.5 s it must
    /// be back in the list.
    /// </summary>
    [Fact]
    public void A_soul_shot_that_touches_nothing_returns_after_ten_seconds_without_a_hit()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(new Vector3(0f, 0f, 5f));
        SoulCollector boss = world.Boss(Vector3.Zero, hero);
        ShootSoulAmmo shot = world.Pools.GetSoulAmmo()!;

        shot.SetUp(new Vector3(-5f, 3f, 0f), boss, new ComboHit(), 1f);
        world.Host.RunFor(Projectile.MaxFlightTime - 0.5f);
        Assert.Empty(world.Pools.soulAmmos);
        world.Host.RunFor(1f);
        Assert.Same(shot, Assert.Single(world.Pools.soulAmmos));
        Assert.Empty(hero.Hits);
    }

    [Fact]
    public void A_blast_hits_each_hero_hit_box_in_its_sphere_once_so_a_fighter_with_two_is_hit_twice()
    {
        using var world = new BossWorld();
        RecordingFighter twoBoxes = Fighter(new Vector3(1f, 0f, 0f));
        var second = new GameObject("SecondHitBox") { tag = GameUtility.PLAYER_TAG };
        second.layer = LayerMask.NameToLayer(InGameUtility.LAYER_HITBOX);
        // Passing false keeps the local position at zero, so the extra box sits on the fighter and
        // not at the world origin.
        second.transform.SetParent(twoBoxes.transform, false);
        var trigger = second.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.4f;
        // The link back to the fighter is what credits a hit on this box to the same character as
        // its first one.
        second.AddComponent<HitBox>().character = twoBoxes;
        RecordingFighter outside = Fighter(new Vector3(6f, 0f, 0f));
        RecordingFighter enemy = Fighter(new Vector3(-1f, 0f, 0f), GameUtility.ENEMY_TAG);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 8f), twoBoxes);

        // The result counts boxes, not fighters. The fighter at 1 is inside the 2.5 sphere with
        // both boxes, the one at 6 is out of reach, and the one at -1 is inside but skipped for
        // its enemy tag.
        Assert.Equal(2, AreaBlast.HitHeroes(boss, Vector3.Zero, 2.5f, new ComboHit(10)));
        Assert.Equal(2, twoBoxes.Hits.Count);
        Assert.Empty(outside.Hits);
        Assert.Empty(enemy.Hits);
    }
}
