/*
 * Runs the boss's soul shot, air souls and summoning bombs, and the minion's suicide blast, in a
 * stepped `BossWorld`. A test copies a built-in skill for the boss, changes a few of its fields,
 * starts it with `Action` and steps the host until a condition holds or a frame budget runs out.
 * Results are read from the world's pools: a pool's parent transform counts the projectiles made,
 * and its list holds those that have finished. Some tests skip the animation and call the skill's
 * own handlers, which needs the skill to be started first.
 */
using Arena.Content.Actors;
using Arena.Content.Data;
using Arena.Content.Effects;
using Arena.Engine.Animation;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;
using Arena.Game.Tests.Projectiles;
using static Arena.Game.Tests.Projectiles.BossWorld;

namespace Arena.Game.Tests.Actions;

/// <summary>The boss's three skills and the minion's blast, run on the arena's fighters.</summary>
public class BossSkillTests
{
    /// <summary>
    /// `InitNew` binds the copy to its fighter and returns a more general type, hence the cast.
    /// Tests change the copy's fields, not the template's.
    /// </summary>
    static T Copy<T>(T template, Character c) where T : AttackSkillScriptable => (T)template.InitNew(c, 0);

    [Fact]
    public void A_soul_shot_lands_where_the_warning_aimed_and_hurts_hero_hit_boxes_in_its_blast_once()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        RecordingFighter farHero = Fighter(new Vector3(9f, 0f, 0f));
        RecordingFighter enemy = Fighter(new Vector3(2f, 0f, 1.2f), GameUtility.ENEMY_TAG);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 9f), hero);
        var skill = Copy(new BuiltInActions().BossShootSoul, boss);
        skill.hit = 1;
        // The lead is the hero's direction times this rate: (1, 0, 0) times 2 puts the aim at x =
        // 2. The hero at the origin is then 2 from the burst and inside the radius of 2.5, and the
        // second hero at x = 9 is 7 away. The enemy, 1.2 from the burst, is well inside it and is
        // spared for its tag alone.
        skill.timingRate = 2f;
        skill.radius = 2.5f;
        hero.movementDir = new Vector3(1f, 0f, 0f);
        bool ended = false;

        skill.Action(boss, () => ended = true);
        Assert.True(world.Host.RunUntil(() => world.WarningsShown() > 0, 120));
        // The aim is taken at the warning: turning afterwards changes nothing.
        hero.movementDir = new Vector3(-1f, 0f, 0f);
        Assert.True(world.Host.RunUntil(() => world.Pools.soulAmmos.Count == 1, 600));

        // The finished shot keeps its landing position while it waits in the pool's list, so the
        // burst point can still be read here.
        Vector3 landed = world.Pools.soulAmmos[0].transform.position;
        Assert.True(Vector2.Distance(Flat(landed), new Vector2(2f, 0f)) < 0.5f, $"landed at {landed}");
        Assert.Single(hero.Hits);
        Assert.Same(boss.gameObject, hero.Hits[0].Source);
        Assert.Empty(farHero.Hits);
        Assert.Empty(enemy.Hits);
        Assert.True(world.Host.RunUntil(() => ended, 600));
        Assert.Equal("rest", boss.animControl!.GetCurrentAnim());
    }

    [Fact]
    public void With_hit_three_the_volley_warns_at_the_loop_start_and_each_loop_end_and_lobs_one_shot_a_hit_event()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 6f), hero);
        var skill = Copy(new BuiltInActions().BossShootSoul, boss);
        skill.hit = 3;
        int warnings = 0, strikes = 0;
        AnimationState state = boss.animControl!.anim!.AnimationState;
        // The counters are attached before `Action`, so the first start of the loop is counted.
        // With three hits, one start and two completed loops make three warnings, and the third
        // hit event leaves the loop before it can complete again.
        state.Start += e => warnings += e.Animation.Name == "attack2" ? 1 : 0;
        state.Complete += e => warnings += e.Animation.Name == "attack2" ? 1 : 0;
        state.Event += (e, _) => strikes += e.Animation.Name == "attack2" ? 1 : 0;

        skill.Action(boss, null);
        Assert.True(world.Host.RunUntil(() => boss.animControl.GetCurrentAnim() == "attack3", 600));
        // One warning at the start and one per completed loop; the third shot leaves the loop mid-way.
        Assert.Equal((3, 3), (warnings, strikes));
        // Every shot was aimed at the standing hero and burst on it.
        Assert.True(world.Host.RunUntil(() => hero.Hits.Count == 3, 300));
        // The extra second would reveal a fourth shot or a shot that hurts twice; waiting for the
        // count to reach three could not.
        world.Host.RunFor(1f);
        Assert.Equal(3, hero.Hits.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_volley_whose_loop_has_no_hit_event_still_ends_after_hit_loops_plus_one_and_rests(float atkSpeed)
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 6f), hero);
        SkeletonAnimation body = boss.animControl!.anim!;
        // These animations carry no events, so the hit event that normally moves the volley on
        // does not come. The skill must then leave the loop by counting completed loops, or the
        // boss would be stuck in it.
        body.skeletonDataAsset = SkeletonDataAsset.FromData(SkeletonJson.Read("""
            {
              "name": "silent-boss",
              "bones": [ { "name": "root" } ],
              "animations": {
                "idle/": { "duration": 1 }, "rest": { "duration": 1 },
                "attack1": { "duration": 0.2 }, "attack2": { "duration": 0.5 }, "attack3": { "duration": 0.2 }
              }
            }
            """, "silent-boss.json"));
        body.Initialize(true);
        boss.attackComponent!.atkSpeed = atkSpeed;
        var skill = Copy(new BuiltInActions().BossShootSoul, boss);
        skill.hit = 3;
        skill.timeRest = 0.5f;
        bool ended = false;

        skill.Action(boss, () => ended = true);
        // The first part plays at its own speed; the loop and the last part are sped up.
        world.Host.RunFor(0.2f + 0.5f * 4 / atkSpeed - 0.1f);
        // With three hits the loop runs four times. At speed 1 that is 0.2 + 2.0 s and at speed 2
        // it is 0.2 + 1.0 s; the check falls 0.1 s before that moment, so leaving one loop early
        // would fail here.
        Assert.Equal("attack2", boss.animControl.GetCurrentAnim());
        Assert.True(world.Host.RunUntil(() => boss.animControl.GetCurrentAnim() == "attack3", 12));
        // The 0.2 s last part gets 12 frames divided by the speed, plus two to spare: 14 frames at
        // speed 1 and 8 at speed 2. A last part left at its normal speed would miss the second
        // budget.
        Assert.True(world.Host.RunUntil(() => boss.animControl.GetCurrentAnim() == "rest", (int)(12 / atkSpeed) + 2));
        Assert.True(world.Host.RunUntil(() => ended, 32));
        // Shots are made by the hit event, so a loop without one ends the volley with nothing
        // created.
        Assert.Equal(0, world.Pools.soulAmmoPar!.childCount);
    }

    /// <summary>Starts the skill and lets its sequence take the boss, without reaching the skill's hit moment.</summary>
    static T Started<T>(BossWorld world, T skill, SoulCollector boss) where T : AttackSkillScriptable
    {
        skill.Action(boss, null);
        // One step is enough for the sequence to start. The caller then fires the hit by hand, and
        // the projectile's launch velocity can be read before a further step changes it.
        world.Host.Step();
        return skill;
    }

    /// <summary>
    /// Fails unless exactly one projectile under the pool's parent is active, so a stray second
    /// launch shows up too.
    /// </summary>
    static Vector3 VelocityOfTheOneInFlight<T>(Transform pool) where T : Projectile =>
        Assert.Single(pool.GetComponentsInChildren<T>(), p => p.gameObject.activeSelf)._rb!.velocity;

    [Fact]
    public void A_shot_at_a_point_straight_above_and_out_of_reach_leaves_straight_up_at_its_own_speed_and_keeps_the_base()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 6f), hero);
        AttackComponent aim = boss.attackComponent!;
        // The launch base last faced a point to the side.
        aim.SetUpLaunchWithSpeed(aim.attackTrans!.position, new Vector3(3f, 0f, 9f), 12, true);
        // A target straight above gives no sideways direction to face. The base is first turned to
        // a known angle, so the test can tell a rotation that was kept from one that was reset.
        Quaternion turned = aim.horizontalTrans!.rotation;
        var skill = Started(world, Copy(new BuiltInActions().BossShootSoul, boss), boss);
        hero._trans.position = aim.attackTrans.position + new Vector3(0f, 30f, 0f);

        // The warning handler takes the aim and `OnAttack` launches at it, so the two must run in
        // this order, and after the hero has been moved overhead.
        skill.AnimationState_ShowIndicatorEvent(null!);
        skill.OnAttack();

        Vector3 velocity = VelocityOfTheOneInFlight<ShootSoulAmmo>(world.Pools.soulAmmoPar!);
        Assert.True(Vector3.Distance(new Vector3(0f, 12f, 0f), velocity) < 1e-3f, $"left at {velocity}");
        Assert.Equal(turned, aim.horizontalTrans.rotation);
    }

    [Fact]
    public void A_bomb_with_no_scatter_is_lobbed_straight_up()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(new Vector3(0f, 0f, -12f));
        SoulCollector boss = world.Boss(Vector3.Zero, hero);
        var skill = Copy(new BuiltInActions().BossSummonSoul, boss);
        skill.numOfSum = 1;
        // With no scatter the bomb's landing point is the boss's own spot. The launch has no
        // sideways part, and the whole speed of 7 must go upward without a division by a zero
        // distance spoiling it.
        skill.radius = 0f;
        Started(world, skill, boss);

        skill.OnAttack();

        Vector3 velocity = VelocityOfTheOneInFlight<SummonSoulBomb>(world.Pools.summonSoulBombPar!);
        Assert.True(Vector3.Distance(new Vector3(0f, 7f, 0f), velocity) < 1e-3f, $"left at {velocity}");
    }

    [Fact]
    public void Summon_bombs_bring_in_template_zero_at_the_boss_level_where_each_landed_and_clear_their_warnings()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(new Vector3(0f, 0f, -12f));
        SoulCollector boss = world.Boss(Vector3.Zero, hero);
        boss.level = 4;
        var skill = Copy(new BuiltInActions().BossSummonSoul, boss);
        skill.numOfSum = 3;
        skill.timeRest = 0.2f;
        bool ended = false;

        skill.Action(boss, () => ended = true);
        Assert.True(world.Host.RunUntil(() => world.Pools.listSummonSoulBombs.Count == 3, 600));
        Assert.True(world.Host.RunUntil(() => ended, 600));
        world.Host.Step(2);

        List<Character> minions = world.Spawner.pools[0].list;
        Assert.Equal(3, minions.Count);
        // The expected health comes from the stats of template 0 at level 4, so it fails if the
        // minions are set up at another level than the boss's.
        int hp = BuiltInStats.CreateEnemyStats().GetStat(0, 4).hp;
        Assert.All(minions, m => Assert.Equal((hp, true), (m.baseStat.hp, m.gameObject.activeSelf)));
        // Finished bombs stay where they landed, which lets each minion be matched to a landing
        // point. The 0.6 allows for the small gap between a bomb's resting place and the minion's
        // place on the floor.
        var landings = world.Pools.listSummonSoulBombs.Select(b => Flat(b.transform.position)).ToList();
        foreach (Character m in minions)
        {
            Assert.Equal(0f, m._trans.position.Y);
            Assert.Contains(landings, l => Vector2.Distance(l, Flat(m._trans.position)) < 0.6f);
            Assert.True(Flat(m._trans.position).Length() <= skill.radius + 0.6f);
        }
        Assert.Equal(0, world.WarningsShown());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void At_a_count_of_zero_a_boss_skill_sends_nothing_but_still_animates_and_rests(int kind)
    {
        using var log = new LogCapture();
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 6f), hero);
        var actions = new BuiltInActions();
        AttackSkillScriptable skill = kind switch
        {
            0 => Copy(actions.BossShootSoul, boss),
            1 => Copy(actions.BossAirSoulBomb, boss),
            _ => Copy(actions.BossSummonSoul, boss),
        };
        // One of these three lines matches the kind under test; the air and summoning skills keep
        // their counts in different fields of their own types.
        if (skill is SoulCollectorShootSoul shoot) shoot.hit = 0;
        if (skill is SoulCollectorAirSoulBomb air) air.hit = 0;
        if (skill is SoulCollectorSummonSoul summon) summon.numOfSum = 0;
        var played = new List<string>();
        boss.animControl!.anim!.AnimationState.Start += e => played.Add(e.Animation.Name);
        bool ended = false;

        skill.Action(boss, () => ended = true);
        Assert.True(world.Host.RunUntil(() => ended, 600));
        Assert.Contains("rest", played);
        Assert.Contains(kind == 0 ? "attack3" : "attack", played);
        // A few frames past the end catch a projectile that is made late.
        world.Host.Step(5);
        Assert.Equal(0, world.Pools.soulAmmoPar!.childCount + world.Pools.airSoulAmmoPar!.childCount + world.Pools.summonSoulBombPar!.childCount);
        // The air skill works through a spawner object, which is taken and handed back even when
        // it has no souls to drop. The other kinds use none.
        Assert.Equal(kind == 1 ? 1 : 0, world.Pools.airSoulSpawners.Count);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_air_soul_skill_drops_its_souls_on_the_target_one_after_another()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 8f), hero);
        var skill = Copy(new BuiltInActions().BossAirSoulBomb, boss);
        skill.hit = 3;
        skill.timeDrop = 2f;
        skill.timeDelay = 0.5f;

        skill.Action(boss, null);
        Assert.True(world.Host.RunUntil(() => world.Pools.airSoulAmmoPar!.childCount == 1, 120));
        world.Host.Step(2);
        // The first soul is already placed over the origin, so this step aside can affect the
        // later ones alone. Half a second on, the 0.5 s delay has passed once and the second soul
        // hangs over x = 3, with the first still at full height.
        hero._trans.position = new Vector3(3f, 0f, 0f);
        world.Host.RunFor(0.5f);
        Assert.Equal(2, world.Pools.airSoulAmmoPar!.childCount);
        var souls = world.Pools.airSoulAmmoPar.GetComponentsInChildren<AirSoulAmmo>();
        Assert.Equal(new Vector2(0f, 0f), Flat(souls[0].transform.position));
        Assert.Equal(new Vector2(3f, 0f), Flat(souls[1].transform.position));
        Assert.All(souls, s => Assert.Equal(skill.yPos, s.transform.position.Y));
        Assert.True(world.Host.RunUntil(() => world.Pools.airSoulAmmos.Count == 3, 600));
        // The first soul fell where the hero stood before it stepped aside.
        Assert.Equal(2, hero.Hits.Count);
    }

    [Fact]
    public void A_minion_blows_up_on_hero_hit_boxes_in_its_radius_once_and_is_hidden()
    {
        using var world = new BossWorld();
        RecordingFighter near = Fighter(new Vector3(1f, 0f, 0f));
        RecordingFighter far = Fighter(new Vector3(6f, 0f, 0f));
        var minion = GameObject.Instantiate(ArenaFighters.Templates[0]).GetComponent<EnemyMinion>()!;
        minion.SetUp(FighterFixture.Stat());

        minion.OnSuicide();
        // The countdown has begun but the blast is still to come: the minion can be hurt, plays
        // its suicide animation and shows one warning. The blast, the death and the hiding follow
        // together when the countdown ends.
        Assert.True(minion.isVulnerable);
        Assert.Equal("suicide", minion.animControl!.GetCurrentAnim());
        Assert.Equal(1, world.WarningsShown());
        Assert.True(world.Host.RunUntil(() => minion.isDead, 120));
        Assert.False(minion.gameObject.activeSelf);
        Assert.Single(near.Hits);
        Assert.Empty(far.Hits);
    }

    /// <summary>
    /// The minion leaves in two ways, by dying or by having its object switched off, and both must
    /// stop the pending blast.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_minion_gone_mid_countdown_blasts_nothing_and_leaves_its_warning_to_run_its_course(bool dies)
    {
        using var world = new BossWorld();
        RecordingFighter near = Fighter(new Vector3(1f, 0f, 0f));
        var minion = GameObject.Instantiate(ArenaFighters.Templates[0]).GetComponent<EnemyMinion>()!;
        minion.SetUp(FighterFixture.Stat());

        minion.OnSuicide();
        Assert.Equal(1, world.WarningsShown());
        if (dies) minion.OnDead();
        else minion.gameObject.SetActive(false);
        // The warning outlives its minion and ends on its own clock: it is still shown 0.2 s
        // before its lifetime is up and gone 0.1 s after.
        world.Host.RunFor(EffectTemplates.WarningLifetime - 0.2f);
        Assert.Equal(1, world.WarningsShown());
        world.Host.RunFor(0.3f);
        Assert.Equal(0, world.WarningsShown());
        Assert.Empty(near.Hits);
    }
}
