/*
 * Checks how an attack component picks a target, derives its attack speed, turns a launcher along
 * a ballistic arc and passes calls on to its attack holder. Each test opens a CombatWorld first
 * and then places fighters in it through the small builders here. Positions are chosen so that
 * distances and directions come out as round numbers.
 */
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Tests.Actors;

namespace Arena.Game.Tests.Combat;

public class AttackComponentTests
{
    /// <summary>A fighter at the origin aiming at "Enemy" hit boxes within 10.</summary>
    static Character Aimer()
    {
        var c = CombatWorld.Fighter<Character>("Aimer", Vector3.Zero, GameUtility.PLAYER_TAG);
        // The holder must be in place before SetUp, which divides the attack speed statistic by
        // the holder's rate.
        c.attackComponent!.attackHolder = new AttackHolderScriptable { maxRange = 10f };
        c.SetUp(FighterFixture.Stat());
        return c;
    }

    static Character Target(string name, Vector3 position, string tag = GameUtility.ENEMY_TAG)
    {
        var t = CombatWorld.Fighter<Character>(name, position, tag);
        t.SetUp(FighterFixture.Stat());
        return t;
    }

    [Fact]
    public void The_nearest_tagged_hit_box_wins_and_of_equal_distances_the_later_one()
    {
        // The untagged box at distance 1 is nearer than both ties at 2, so it would win if the tag
        // were not checked. Between the ties, the one created later is expected.
        using var world = new CombatWorld();
        Character aimer = Aimer();
        Target("Far", new Vector3(4, 0, 0));
        Target("Untagged near", new Vector3(0, 0, 1), "Untagged");
        Target("Tie first", new Vector3(0, 0, 2));
        Character tieLater = Target("Tie later", new Vector3(-2, 0, 0));

        Assert.True(aimer.attackComponent!.Aiming());
        Assert.Same(tieLater, aimer.attackComponent.target);
        Assert.True(aimer.attackComponent.attackHolder!.isActivating);
    }

    [Fact]
    public void Only_untagged_hit_boxes_keep_target_and_stance_and_an_empty_sphere_drops_both()
    {
        using var world = new CombatWorld();
        Character aimer = Aimer();
        Character enemy = Target("Enemy", new Vector3(3, 0, 0));
        AttackComponent aim = aimer.attackComponent!;
        Assert.True(aim.Aiming());

        // Aiming tells three cases apart: a tagged box in reach gives a target, only other boxes
        // give false but leave the old target and stance, and an empty sphere clears both. Hiding
        // the enemy leads to the second case.
        enemy.gameObject.SetActive(false);
        // The aimer's own hit box, tagged "Player", is still inside its sphere.
        Assert.False(aim.Aiming());
        Assert.Same(enemy, aim.target);
        Assert.True(aim.attackHolder!.isActivating);

        // With its own box hidden too, the aimer has nothing left in its sphere, which is the
        // third case.
        aimer.GetComponentInChildren<HitBox>()!.gameObject.SetActive(false);
        Assert.False(aim.Aiming());
        Assert.Null(aim.target);
        Assert.False(aim.attackHolder.isActivating);
    }

    [Fact]
    public void With_its_own_hit_box_hidden_another_untagged_hit_box_in_reach_still_keeps_target_and_stance()
    {
        using var world = new CombatWorld();
        Character aimer = Aimer();
        Character enemy = Target("Enemy", new Vector3(3, 0, 0));
        // The ally carries the player's tag, so it can't be aimed at, yet it keeps the sphere from
        // being empty once the other two boxes are hidden.
        Target("Ally", new Vector3(0, 0, 4), GameUtility.PLAYER_TAG);
        AttackComponent aim = aimer.attackComponent!;
        Assert.True(aim.Aiming());

        enemy.gameObject.SetActive(false);
        aimer.GetComponentInChildren<HitBox>()!.gameObject.SetActive(false);

        Assert.False(aim.Aiming());
        Assert.Same(enemy, aim.target);
        Assert.True(aim.attackHolder!.isActivating);
    }

    [Fact]
    public void No_aim_while_the_holder_refuses()
    {
        using var world = new CombatWorld();
        Character aimer = Aimer();
        Target("Enemy", new Vector3(3, 0, 0));
        // A holder in the middle of an attack stops the aim before any target is stored, although
        // an enemy stands well in reach.
        aimer.attackComponent!.attackHolder!.isAttacking = true;
        Assert.False(aimer.attackComponent.Aiming());
        Assert.Null(aimer.attackComponent.target);
    }

    /// <summary>
    /// A statistic or rate of zero or less is replaced by 0.05, with one error line for each value
    /// replaced. So 0 over 1 gives 0.05, 1 over -1 becomes 1 / 0.05 = 20, and -3 over 0 becomes
    /// 0.05 / 0.05 = 1 with two lines.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2f, 0)]
    [InlineData(0f, 1f, 0.05f, 1)]
    [InlineData(1f, -1f, 20f, 1)]
    [InlineData(-3f, 0f, 1f, 2)]
    public void Attack_speed_is_the_statistic_over_the_rate_raised_from_zero_with_an_error_line(float stat, float rate, float expected, int errors)
    {
        using var world = new CombatWorld();
        var c = CombatWorld.Fighter<Character>("Fighter", Vector3.Zero, GameUtility.PLAYER_TAG);
        c.attackComponent!.attackHolder = new AttackHolderScriptable { atkSpeedRate = rate };
        // The capture opens just before SetUp, so the count covers the lines SetUp writes and not
        // those from building the fighter.
        using var log = new LogCapture();
        c.SetUp(new CharacterStat(0, 1, 10, 10, 0, 0, 100, 1f, stat));
        Assert.Equal(expected, c.attackComponent.atkSpeed, 1e-5f);
        Assert.Equal(errors, log.Errors.Count);
    }

    /// <summary>
    /// Builds the two-part launcher: the base takes the heading and the point under it takes the
    /// elevation, so turning the base carries the point along. No holder or SetUp is needed, since
    /// the launch works on these transforms alone.
    /// </summary>
    static (AttackComponent Aim, Transform Point) Launcher()
    {
        var c = CombatWorld.Fighter<Character>("Boss", Vector3.Zero, GameUtility.ENEMY_TAG);
        var launchBase = new GameObject("LaunchBase");
        launchBase.transform.SetParent(c.transform, false);
        launchBase.transform.localEulerAngles = new Vector3(-90, 0, 0);
        var launchPoint = new GameObject("LaunchPoint");
        launchPoint.transform.SetParent(launchBase.transform, false);
        c.attackComponent!.horizontalTrans = launchBase.transform;
        c.attackComponent.verticalTrans = launchPoint.transform;
        return (c.attackComponent, launchPoint.transform);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_launch_points_up_axis_follows_the_solved_arc(bool low)
    {
        using var world = new CombatWorld();
        var (aim, point) = Launcher();
        Vector3 from = new(1, 1, 1), to = new(4, 0, 5);

        Assert.True(aim.SetUpLaunchWithSpeed(from, to, 15, low));

        // The offset is (3, -1, 4): 5 along the ground, 1 down, heading (0.6, 0, 0.8). The
        // expected axis is that heading tilted up by the solved angle, the steeper one unless the
        // low arc is asked for.
        Math3d.LaunchAngle(15f, 5f, -1f, Engine.Physics.Physics.gravity.Length(), out float high, out float lowAngle);
        float theta = low ? lowAngle : high;
        Vector3 expected = MathF.Cos(theta) * new Vector3(0.6f, 0, 0.8f) + MathF.Sin(theta) * Vector3.UnitY;
        AssertNear(expected, point.up);
    }

    [Fact]
    public void Without_an_arc_the_point_aims_level_and_straight_above_it_aims_up_or_down()
    {
        using var world = new CombatWorld();
        var (aim, point) = Launcher();

        // A target 300 away can't be reached at speed 5, so the call returns false but still turns
        // the point level along the heading.
        Assert.False(aim.SetUpLaunchWithSpeed(Vector3.Zero, new Vector3(0, 0, 300), 5, false));
        AssertNear(Vector3.UnitZ, point.up);

        Assert.True(aim.SetUpLaunchWithSpeed(Vector3.Zero, new Vector3(0, 3, 0), 20, false));
        AssertNear(Vector3.UnitY, point.up);
        Assert.True(aim.SetUpLaunchWithSpeed(Vector3.Zero, new Vector3(0, -3, 0), 20, true));
        AssertNear(-Vector3.UnitY, point.up);
        // A target straight above or below gives no ground heading, and normalising a zero vector
        // would put NaN in the rotation. One NaN or infinite component makes the sum non-finite,
        // so a single check covers all four.
        Assert.True(float.IsFinite(point.rotation.X + point.rotation.Y + point.rotation.Z + point.rotation.W));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_straight_above_and_out_of_reach_keeps_the_base_and_aims_straight_up(bool low)
    {
        using var world = new CombatWorld();
        var (aim, point) = Launcher();
        // A first, solvable launch turns the base to a known heading, so the later call can be
        // shown to leave it alone.
        Assert.True(aim.SetUpLaunchWithSpeed(Vector3.Zero, new Vector3(3, 0, 4), 15, low));
        Quaternion turned = aim.horizontalTrans!.rotation;

        // The target is 299 straight up, out of reach at speed 5. With no heading to aim level
        // along, the point goes straight up, unlike the level aim used for a distant target.
        Assert.False(aim.SetUpLaunchWithSpeed(new Vector3(1, 1, 1), new Vector3(1, 300, 1), 5, low));

        Assert.Equal(turned, aim.horizontalTrans.rotation);
        AssertNear(Vector3.UnitY, point.up);
    }

    [Fact]
    public void No_hit_box_in_reach_is_missed_however_many_crowd_the_sphere()
    {
        using var world = new CombatWorld();
        Character aimer = Aimer();
        // All 150 boxes lie at distance 8, inside the reach of 10. The nearest is added last, so a
        // search that stopped at a fixed number of hits could miss it.
        for (int i = 0; i < 150; i++) Target($"Far {i}", new Vector3(8f * MathF.Cos(i), 0, 8f * MathF.Sin(i)));
        Character nearest = Target("Nearest", new Vector3(0, 0, 1.5f));

        Assert.True(aimer.attackComponent!.Aiming());
        Assert.Same(nearest, aimer.attackComponent.target);
    }

    [Fact]
    public void Reach_and_aim_are_measured_from_the_linked_transforms()
    {
        using var world = new CombatWorld();
        Character aimer = Aimer();
        Character enemy = Target("Enemy", new Vector3(3, 0, 0));
        var aimerBody = new GameObject("Aimer body").transform;
        aimerBody.position = new Vector3(0, 0, 4);
        var enemyBody = new GameObject("Enemy body").transform;
        enemyBody.position = new Vector3(3, 0, 8);
        // Moving _trans away from the fighter's own object separates the two possible origins. The
        // linked bodies differ by (3, 0, 4), which gives distance 5, while the fighters' objects
        // are only 3 apart along X.
        aimer._trans = aimerBody;
        enemy._trans = enemyBody;
        AttackComponent aim = aimer.attackComponent!;

        Assert.True(aim.Aiming());
        // This call refreshes the stored distance that the next line reads.
        aim.IsTargetInRangeAttack(false);
        Assert.Equal(5f, aim.distance, 1e-4f);
        AssertNear(new Vector3(0.6f, 0, 0.8f), aim.GetAttackDir());
    }

    /// <summary>
    /// Notes each call in order with its arguments. The attack and skill overrides return different
    /// values, so the test also sees that each result is passed back unchanged.
    /// </summary>
    sealed class RecordingHolder : AttackHolderScriptable
    {
        public readonly List<string> Calls = [];
        public override void FightStart(Character c) => Calls.Add($"start {c.name}");
        public override void FightEnd(Character c) => Calls.Add($"end {c.name}");
        public override void Action(Character c) => Calls.Add($"action {c.name}");
        public override bool AttackWithRange(Character c, float distance) { Calls.Add($"attack {distance}"); return true; }
        public override bool SkillWithRange(Character c, float distance) { Calls.Add($"skill {distance}"); return false; }
    }

    [Fact]
    public void The_forwards_hand_the_fighter_and_the_last_distance_to_the_holder()
    {
        using var world = new CombatWorld();
        Character aimer = Aimer();
        var holder = new RecordingHolder();
        AttackComponent aim = aimer.attackComponent!;
        aim.attackHolder = holder;
        aim.distance = 2.5f;

        aim.StartFight();
        aim.EndFight();
        aim.Action();
        Assert.True(aim.Attack());
        Assert.True(aim.AttackWithRange());
        Assert.False(aim.SkillWithRange());
        // Attack() shows up as a second "action" entry: it goes through the holder's Action, not
        // its AttackWithRange.
        Assert.Equal(["start Aimer", "end Aimer", "action Aimer", "action Aimer", "attack 2.5", "skill 2.5"], holder.Calls);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since rotations built from angles carry
    /// rounding error.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
