/*
 * Runs the hero's bow, hammer, melee and ranged attacks, and the melee attack of other fighters,
 * in a stepped `ShotWorld`. An attack is copied for its fighter with `InitNew`, started with
 * `Action`, and carried on by the frames that follow, until it strikes or shoots and then calls
 * back when it ends. Bow and hammer take their moment from an event in the weapon's animation,
 * while the melee and ranged kinds wait for `timePreAttack`. Hits are read from the
 * `RecordingFighter` targets and shots from the world's pool.
 */
using Arena.Content.Actors;
using Arena.Engine.Animation;
using Arena.Engine.Maths;
using Arena.Engine.Physics;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;
using Arena.Game.Tests.Projectiles;

namespace Arena.Game.Tests.Actions;

public class NormalAttackTests
{
    const float Frame = FighterFixture.FrameTime;

    /// <summary>The signed difference of two angles in degrees, in (−180, 180].</summary>
    static float Turn(float from, float to)
    {
        // The remainder keeps the sign of the difference, so one correction by 360 is enough. From
        // 350 to 10 the difference is -340, which becomes 20; exactly -180 becomes 180.
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }

    /// <summary>
    /// The weapon has a skeleton and tracks apart from the body's. The result is null when nothing
    /// plays on track 0.
    /// </summary>
    static TrackEntry? WeaponEntry(Player hero) => ((AnimControlPlayer)hero.animControl!).weapAnim!.AnimationState.GetCurrent(0);

    [Fact]
    public void The_bow_looses_an_arrow_at_the_hit_event_that_hits_the_target_once_and_is_reused_by_the_next_shot()
    {
        using var world = new ShotWorld();
        // The bow is put in the hero's holder and `Action` is not called here: the hero finds the
        // enemy and attacks by itself as the world runs, which also brings the second shot later
        // on.
        world.Hero.attackComponent!.ReplaceHolder(world.Actions.CreateBowHolder());
        RecordingFighter target = ShotWorld.Enemy(new Vector3(6f, 0f, 0f));
        var bow = (NormalAttackBow)world.Hero.attackComponent.attackHolder!.listAttacks[0];
        ComboHit hit = bow.listHits![0];

        Assert.True(world.RunUntil(() => world.Pool.playerArrowPar!.childCount > 0, 120));
        PlayerArrow arrow = world.Pool.playerArrowPar!.GetChild(0).GetComponent<PlayerArrow>()!;
        // The arrow leaves in the frame the weapon animation crosses its event.
        Assert.InRange(WeaponEntry(world.Hero)!.TrackTime, 0.34f, 0.34f + Frame + 1e-4f);
        Vector3 v = arrow._rb!.velocity;
        Assert.Equal(0f, v.Y);
        Assert.Equal(hit.speed, v.Length(), 3);
        Assert.True(v.X > 0.99f * hit.speed);

        Assert.True(world.RunUntil(() => arrow.IsDeactive, 60));
        // The damage range is 148.5 to 151.5, and the bounds below are those figures with the
        // fraction dropped. The source of the hit is the arrow's object, not the hero.
        var (atk, source, isCrit) = Assert.Single(target.Hits);
        Assert.Same(arrow.gameObject, source);
        Assert.False(isCrit);
        // 150 percent of an attack of 100, times a jitter of 99 to 101 percent.
        Assert.InRange(atk, 148, 151);
        Assert.Same(arrow, Assert.Single(world.Pool.playerArrows));

        // The list holds spent arrows, so it empties when the next shot takes one out. A child
        // count still at 1 then proves that no second arrow was made.
        Assert.True(world.RunUntil(() => world.Pool.playerArrows.Count == 0, 120));
        Assert.Equal(1, world.Pool.playerArrowPar.childCount);
        Assert.True(arrow.gameObject.activeSelf && !arrow.IsDeactive);
    }

    /// <summary>
    /// The angle is measured on the floor from the x axis toward z, and is written to the pivot's
    /// local z angle: an offset of (5, 5) in x and z gives 45 degrees. `Turn` does the comparing
    /// because the same direction may be read back as 270 or -90.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 5f, 90f)]
    [InlineData(-5f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, -5f, -90f)]
    [InlineData(5f, 0f, 5f, 45f)]
    public void The_bow_turns_its_pivot_toward_the_target_on_the_floor(float x, float y, float z, float angle)
    {
        using var world = new ShotWorld();
        RecordingFighter target = ShotWorld.Enemy(new Vector3(x, y, z));
        var bow = (NormalAttackBow)world.Actions.HeroBow.InitNew(world.Hero, 0);
        world.Hero.attackComponent!.target = target;

        bow.Action(world.Hero, null);
        Assert.Equal(0f, Turn(world.Hero.weapRotateTrans!.localEulerAngles.Z, angle), 2);

        // A target higher up turns it no differently.
        target.transform.position += new Vector3(0f, 2f, 0f);
        world.Step();
        Assert.Equal(0f, Turn(world.Hero.weapRotateTrans.localEulerAngles.Z, angle), 2);
    }

    /// <summary>
    /// The attack speed shortens the 0.6 s animation but not the 0.3 s rest, so doubling it gives
    /// 0.6 s in total and not 0.45 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f + 0.3f)]
    [InlineData(2f, 0.3f + 0.3f)]
    public void The_bow_aims_for_its_animation_over_the_attack_speed_then_rests(float atkSpeed, float seconds)
    {
        using var world = new ShotWorld();
        var bow = (NormalAttackBow)world.Actions.HeroBow.InitNew(world.Hero, 0);
        world.Hero.attackComponent!.target = ShotWorld.Enemy(new Vector3(30f, 0f, 0f));
        world.Hero.attackComponent.atkSpeed = atkSpeed;
        int ends = 0;

        bow.Action(world.Hero, () => ends++);
        int frames = 0;
        // The frame limit turns an attack that does not end into a failed check instead of an
        // endless loop.
        while (ends == 0 && frames < 200)
        {
            world.Step();
            frames++;
        }

        Assert.Equal(1, ends);
        Assert.InRange(frames * Frame, seconds - 2.5f * Frame, seconds + 2.5f * Frame);
        // The weapon's track must be back at normal speed after the attack, or the sped-up rate
        // would carry over into what plays next.
        Assert.Equal(1f, WeaponEntry(world.Hero)!.TimeScale);
    }

    /// <summary>
    /// The side depends on x alone, although the target also stands 4 away in z. A target at x = 0
    /// counts as being on the right and gives 0 degrees.
    /// </summary>
    [Theory]
    [InlineData(-3f, 180f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 0f)]
    public void The_hammer_faces_the_targets_side_and_swings_with_the_body(float targetX, float facing)
    {
        using var world = new ShotWorld();
        var hammer = (NormalAttackHammer)world.Actions.HeroHammer.InitNew(world.Hero, 0);
        world.Hero.attackComponent!.target = ShotWorld.Enemy(new Vector3(targetX, 0f, 4f));
        int ends = 0;

        hammer.Action(world.Hero, () => ends++);

        Assert.Equal(0f, Turn(world.Hero.weapAnimTrans!.eulerAngles.Y, facing), 2);
        Assert.Equal("attack/hammer/action", world.Hero.animControl!.anim!.AnimationState.GetCurrent(NormalAttackHammer.BodyTrack)!.Animation.Name);
        Assert.True(world.RunUntil(() => ends == 1, 120));
        Assert.Equal((5f, 0, 100, null), (hammer.range, hammer.priority, hammer.rateAttack, hammer.listHits));
    }

    [Fact]
    public void The_hammer_shows_its_slam_at_its_own_skeletons_hit_event()
    {
        using var world = new ShotWorld();
        SkeletonAnimation weapon = ((AnimControlPlayer)world.Hero.animControl!).weapAnim!;
        weapon.skeletonDataAsset = FighterPrefabs.HammerSkeleton;
        // The rebuild makes the weapon use the hammer's skeleton. It has to happen before the
        // swing, whose event comes from that skeleton.
        weapon.Initialize(true);
        var hammer = (NormalAttackHammer)world.Actions.HeroHammer.InitNew(world.Hero, 0);
        world.Hero.attackComponent!.target = ShotWorld.Enemy(new Vector3(-3f, 0f, 0f));
        var slam = hammer.selectedEffect!.pars[NormalAttackFXSO.BurstEntry]!;

        hammer.Action(world.Hero, null);
        Assert.True(world.RunUntil(() => slam.isPlaying, 60));

        // The slam comes at the swing's event (0.4 s), at the hero, facing the weapon's way.
        Assert.InRange(WeaponEntry(world.Hero)!.TrackTime, 0.4f, 0.4f + Frame + 1e-4f);
        // The burst is placed at the hero and not at the target 3 to the left; its angle of 180
        // degrees is the side the hammer faces for a negative x.
        Assert.Equal(world.Hero.transform.position, slam.transform.position);
        Assert.Equal(0f, Turn(slam.transform.eulerAngles.Y, 180f), 2);
    }

    [Fact]
    public void A_melee_ray_strikes_every_fighter_in_line_but_the_attacker()
    {
        using var world = new ShotWorld();
        using var log = new LogCapture();
        Player hero = world.Hero;
        // The mask takes in both the fighters' solids and their hit boxes, so the ray meets more
        // than one collider per fighter and must still strike each fighter once.
        hero.attackComponent!.attackLayer = LayerMask.GetMask("Default", "HitBox");
        RecordingFighter near = ShotWorld.Enemy(new Vector3(2f, 0f, 0f));
        near.name = "Near";
        RecordingFighter far = ShotWorld.Enemy(new Vector3(4f, 0f, 0f));
        far.name = "Far";
        // A melee copy has a reach of 5, so the fighters at 2 and 4 are struck and this one at 7
        // is not.
        RecordingFighter beyond = ShotWorld.Enemy(new Vector3(7f, 0f, 0f));
        var melee = (NormalAttackMelee)world.Actions.HeroMelee.InitNew(hero, 0);
        int heroHp = hero.currentHp;

        // `Action` normally comes before the strike; calling `CheckAttack` directly means the
        // attacker has to be set by hand.
        melee.c = hero;
        melee.CheckAttack(Vector3.UnitX);

        // Each fighter is struck through its own solid; its hit box carries no fighter and is passed.
        Assert.Single(near.Hits);
        Assert.Single(far.Hits);
        Assert.Empty(beyond.Hits);
        Assert.Equal(heroHp, hero.currentHp);
        // The strikes are logged from the nearest fighter outward, and the comparison checks that
        // order as well.
        Assert.Equal(["hit: Near", "hit: Far"], log.Errors.Where(e => e.StartsWith("hit: ")));
    }

    [Fact]
    public void A_non_hero_melee_attacker_strikes_where_its_target_was_at_the_start()
    {
        using var world = new ShotWorld();
        Character attacker = ShotWorld.Enemy(new Vector3(0f, 0f, 6f));
        attacker.attackComponent!.attackLayer = LayerMask.GetMask("Default");
        RecordingFighter target = ShotWorld.Enemy(new Vector3(3f, 0f, 6f));
        attacker.attackComponent.target = target;
        var melee = (NormalAttackMeleeEnemy)new NormalAttackMeleeEnemy { name = "Claw", listhits = [new ComboHit(100)] }.InitNew(attacker, 0);

        melee.Action(attacker, null);
        // The target moves from the attacker's side along x to a place straight ahead along z,
        // during the wait before the strike. An attack that aimed at the moment of striking would
        // hit it there.
        target.transform.position = new Vector3(0f, 0f, 9f);
        world.Step((int)(melee.timePreAttack / Frame) + 2);

        Assert.Empty(target.Hits);
        // The same attack against a target that stays put does hit, which shows that the miss
        // above came from the move and not from the layer or the reach.
        target.transform.position = new Vector3(3f, 0f, 6f);
        melee.Action(attacker, null);
        world.Step((int)(melee.timePreAttack / Frame) + 2);
        Assert.Single(target.Hits);
    }

    [Fact]
    public void Copies_keep_their_kinds_reach_rate_and_priority()
    {
        using var world = new ShotWorld();
        var melee = new NormalAttackMelee { name = "M", range = 8f, rateAttack = 30, priority = 4, listhits = [new ComboHit(90)] };
        var ranged = new NormalAttackRange { name = "R", range = 8f, rateAttack = 30, priority = 4, ammoSpeed = 12, listhits = [new ComboHit(90)] };
        var bow = new NormalAttackBow { name = "B", range = 8f, rateAttack = 30, priority = 4, timeRest = 0.7f, listHits = [new ComboHit(70, speed: 5)] };

        var m = (NormalAttackMelee)melee.InitNew(world.Hero, 0);
        var r = (NormalAttackRange)ranged.InitNew(world.Hero, 0);
        var b = (NormalAttackBow)bow.InitNew(world.Hero, 0);

        // The templates ask for a reach of 8, a rate of 30 and a priority of 4. The copies come
        // out with a rate of 100 and a priority of 0, and the melee one with a reach of 5 as well;
        // the ranged kind and the bow keep their 8.
        Assert.Equal((5f, 100, 0), (m.range, m.rateAttack, m.priority));
        Assert.Equal((8f, 100, 0, 12), (r.range, r.rateAttack, r.priority, r.ammoSpeed));
        Assert.Equal((8f, 100, 0, 0.7f), (b.range, b.rateAttack, b.priority, b.timeRest));
        Assert.NotSame(melee.listhits, m.listhits);
        // The list is new but its entries are shared, so changing a `ComboHit` through a copy
        // changes it for the template and its other copies.
        Assert.Same(melee.listhits[0], m.listhits![0]);
        Assert.NotSame(bow.listHits, b.listHits);
        Assert.Same(bow.listHits[0], b.listHits![0]);
    }

    [Fact]
    public void A_ranged_attack_fires_a_pooled_bullet_level_at_its_target()
    {
        using var world = new ShotWorld();
        Character gunner = world.Hero;
        RecordingFighter target = ShotWorld.Enemy(new Vector3(0f, 0f, 5f));
        gunner.attackComponent!.target = target;
        var gun = (NormalAttackRange)world.Actions.HeroRange.InitNew(gunner, 0);

        gun.Action(gunner, null);
        world.Step((int)(gun.timePreAttack / Frame) + 1);
        BaseAmmo bullet = world.Pool.baseAmmoPar!.GetChild(0).GetComponent<BaseAmmo>()!;
        Vector3 v = bullet._rb!.velocity;
        // The target lies straight along z, so a level shot has no x or y part and its whole speed
        // is in z.
        Assert.Equal((0f, 0f), (v.X, v.Y));
        Assert.Equal(gun.listhits![0].speed, v.Z, 3);

        Assert.True(world.RunUntil(() => bullet.IsDeactive, 60));
        Assert.Single(target.Hits);
    }

    [Fact]
    public void An_attack_without_a_hit_or_a_shot_template_logs_once_and_ends_without_a_hit()
    {
        using var world = new ShotWorld();
        using var log = new LogCapture();
        RecordingFighter target = ShotWorld.Enemy(new Vector3(5f, 0f, 0f));
        world.Hero.attackComponent!.target = target;
        // An empty hit list leaves the bow with nothing to shoot, but the attack must still play
        // out and call back, or its fighter would wait for the end without stop.
        var bow = (NormalAttackBow)new NormalAttackBow { name = "EmptyBow", attackName = "attack", listHits = [] }.InitNew(world.Hero, 0);
        int ends = 0;

        bow.Action(world.Hero, () => ends++);
        Assert.True(world.RunUntil(() => ends == 1, 120));
        Assert.Single(log.Errors, e => e.Contains("'EmptyBow' has no hit"));

        // The second case has a proper hit but no arrow to copy. The callback counter goes on from
        // 1 to 2, so both attacks are shown to end once.
        world.Pool.playerArrowTemp = null;
        var full = (NormalAttackBow)world.Actions.HeroBow.InitNew(world.Hero, 0);
        full.Action(world.Hero, () => ends++);
        Assert.True(world.RunUntil(() => ends == 2, 120));
        Assert.Single(log.Errors, e => e.Contains("playerArrowTemp"));
        Assert.Empty(target.Hits);
        Assert.Equal(0, world.Pool.playerArrowPar!.childCount);
    }
}
