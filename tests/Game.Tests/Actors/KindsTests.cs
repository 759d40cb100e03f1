/*
 * Checks how the concrete fighters (hero, boss, distance-keeping enemy and minion) behave when
 * driven frame by frame in a headless world. A test opens a FighterFixture, builds the fighter and
 * whatever managers it needs, and then calls Host.Step so that the components run their start-up
 * before anything is asserted. Data and component fields therefore have to be set before the first
 * step wherever start-up reads them. The helpers build that common ground, and a second class
 * covers how the hero's weapon skeleton is chosen from the game data.
 */
using Arena.Content.Data;
using Arena.Engine.Animation;
using Arena.Engine.Navigation;
using Arena.Engine.Physics;
using Arena.Engine.UI;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Game.Frame;
using Arena.Game.UI;

namespace Arena.Game.Tests.Actors;

public class KindsTests
{
    /// <summary>
    /// The names follow the pattern stance plus facing suffix, so a run can be told apart by name
    /// alone. There is no idle clip with "_up", which is why the idle assertions below expect an
    /// empty suffix.
    /// </summary>
    static readonly SkeletonDataAsset HeroSkeleton = SkeletonDataAsset.FromData(SkeletonJson.Read("""
        {
          "name": "test-hero",
          "bones": [ { "name": "root" } ],
          "animations": {
            "run/normal": { "duration": 0.5 }, "run/fight": { "duration": 0.5 },
            "run/normal_up": { "duration": 0.5 }, "run/fight_up": { "duration": 0.5 },
            "idle/normal": { "duration": 1 }, "idle/fight": { "duration": 1 }
          }
        }
        """, "test-hero.json"));

    /// <summary>
    /// Puts a ready data manager into the current world; call it inside an open fixture and before
    /// the step in which the hero reads its statistics. Passing a table replaces the built-in hero
    /// values, and an empty one provokes the fallback.
    /// </summary>
    static SheetDataManager GameData(PlayerDataStatSO? hero = null)
    {
        var manager = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
        manager.gameData = new GameDataConfigSO
        {
            enemyDataStatSO = BuiltInStats.CreateEnemyStats(),
            playerDataStatSO = hero ?? BuiltInStats.CreateHeroStats(),
        };
        manager.isReady = true;
        return manager;
    }

    /// <summary>
    /// Swaps the fixture's skeleton for HeroSkeleton. Initialize(true) has to come after the asset
    /// is assigned, because the animation state must be rebuilt from the new data before run and
    /// idle clips can be found by name.
    /// </summary>
    static Player Hero(bool fighting)
    {
        Player hero = FighterFixture.Fighter<Player>("Hero");
        hero.animControl!.anim!.skeletonDataAsset = HeroSkeleton;
        hero.animControl.anim.Initialize(true);
        hero.attackComponent!.attackHolder = new AttackHolderPlayer { isActivating = fighting };
        return hero;
    }

    /// <summary>
    /// Only a positive z selects the "_up" clip: z = 1 gives "run/normal_up", while z = 0 and z =
    /// -1 both give the plain one. The x value does not change the name.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, "run/normal", "normal", "")]
    [InlineData(0f, 1f, false, "run/normal_up", "normal", "_up")]
    [InlineData(-1f, 1f, true, "run/fight_up", "fight", "_up")]
    [InlineData(0f, -1f, true, "run/fight", "fight", "")]
    public void The_hero_runs_by_stance_and_facing_without_restarting_its_run(float x, float z, bool fighting, string anim, string state, string upState)
    {
        using var world = new FighterFixture();
        GameData();
        Player hero = Hero(fighting);
        world.Host.Step();
        hero.attackComponent!.attackHolder!.isActivating = fighting;

        hero.SetDirection(new Vector3(x, 0, z));
        hero.Run();
        // Keeping the track entry itself, not just its name, is what lets the later Same check
        // detect a restart: setting the same clip again would create a new entry under an equal
        // name.
        TrackEntry first = hero.animControl!.anim!.AnimationState.GetCurrent(0)!;
        Assert.Equal((anim, state, upState), (first.Animation.Name, hero.state, hero.upState));
        AttackHolderScriptable holder = hero.attackComponent.attackHolder;
        for (int i = 0; i < 20; i++)
        {
            // Without a target the hero's own aiming ends the stance each frame; keep it as the case needs.
            world.Host.Step();
            holder.isActivating = fighting;
            hero.Run();
        }
        Assert.Same(first, hero.animControl.anim.AnimationState.GetCurrent(0));

        // Stopping drops the facing suffix but keeps the stance, so "run/fight_up" is followed by
        // "idle/fight".
        hero.SetDirection(Vector3.Zero);
        hero.Idle();
        Assert.Equal(("idle/" + state, ""), (hero.animControl.anim.AnimationState.GetCurrent(0)!.Animation.Name, hero.upState));
        Assert.False(hero.isRunning);
    }

    [Fact]
    public void The_hero_sets_itself_up_from_the_hero_table_or_its_fallback()
    {
        using (var world = new FighterFixture())
        {
            GameData();
            Player hero = Hero(false);
            world.Host.Step();
            Assert.Same(hero, Player.Instance);
            // Compared as text, so a difference in a printed value shows up in the failure
            // message.
            Assert.Equal(BuiltInStats.CreateHeroStats().GetStat(0, 1).ToString(), hero.baseStat.ToString());
            Assert.Equal(60, Application.targetFrameRate);
        }
        using (var world = new FighterFixture())
        {
            // An empty table has no entry for the hero, so set-up must log one error and take its
            // values from baseStatSO. The 321 hit points occur only there, which proves where they
            // came from.
            GameData(new PlayerDataStatSO());
            Player hero = Hero(false);
            hero.baseStatSO = new CharacterStatSO { stat = FighterFixture.Stat(hp: 321) };
            using var log = new LogCapture();
            world.Host.Step();
            Assert.Single(log.Errors);
            Assert.Equal(321, hero.currentHp);
        }
    }

    [Fact]
    public void Fight_start_zeroes_the_heros_aiming_pivot()
    {
        using var world = new FighterFixture();
        Player hero = Hero(false);
        var pivot = new GameObject("Pivot").transform;
        // A pivot that starts at 40 degrees makes the zero afterwards meaningful; a fresh
        // transform would pass without any reset.
        pivot.localEulerAngles = new Vector3(0, 0, 40);
        hero.weapRotateTrans = pivot;
        new AttackHolderPlayer().FightStart(hero);
        Assert.Equal(Vector3.Zero, pivot.localEulerAngles);
    }

    /// <summary>
    /// Set-up can run repeatedly on one boss, so it must not stack handlers on the hit point event.
    /// The count is read before the test adds its own handler, which would otherwise be included.
    /// </summary>
    [Fact]
    public void The_boss_bar_is_subscribed_once_over_three_set_ups()
    {
        using var world = new FighterFixture();
        var ui = new GameObject("GameUI").AddComponent<GameUI>();
        ui.PostInit();
        var bar = new GameObject("BossBar").AddComponent<BossHealthBar>();
        bar.healBar = new GameObject("Main").AddComponent<Image>();
        bar.effectBar = new GameObject("Trail").AddComponent<Image>();
        ui.bossHealBar = bar;
        SoulCollector boss = FighterFixture.Fighter<SoulCollector>("Boss");
        boss.isBoss = true;
        world.Host.Step();

        for (int i = 0; i < 3; i++) boss.SetUp(FighterFixture.Stat(hp: 1000));
        Assert.Equal(1, boss.UpdateHpSubscriberCount);
        // A boss reports through the shared GameUI bar and owns no bar of its own.
        Assert.Null(boss.GetHealthBar());
        int updates = 0;
        boss.onUpdateHp += _ => updates++;
        boss.Hurt(100, new GameObject("Arrow"), false);
        Assert.Equal(1, updates);
        // A hit of 100 leaves 900 of 1000 hit points, so the bar reads 0.9. No step runs between
        // the hit and this check, so the main bar has to change within the Hurt call.
        Assert.Equal(0.9f, bar.healBar.fillAmount, 4);
    }

    /// <summary>
    /// Builds a ground box whose top face lies at y = 0 (centre -0.5, height 1) and puts the hero
    /// at the origin. Movement is switched off before the step, so a canMove of true afterwards can
    /// only come from the enemy's own decision in that first frame.
    /// </summary>
    static (Player Hero, Enemy6 Keeper) KeepDistance(FighterFixture world, Vector3 keeperAt)
    {
        var floor = new GameObject("Floor") { layer = LayerMask.NameToLayer(InGameUtility.LAYER_GROUND) };
        var solid = floor.AddComponent<BoxCollider>();
        solid.size = new Vector3(40, 1, 40);
        solid.center = new Vector3(0, -0.5f, 0);
        Player hero = Hero(false);
        Enemy6 keeper = FighterFixture.Fighter<Enemy6>("Keeper", keeperAt);
        keeper.ai = keeper.gameObject.AddComponent<NavAgent>();
        keeper.ai.canMove = false;
        world.Host.Step();
        return (hero, keeper);
    }

    [Fact]
    public void The_keep_distance_enemy_stands_at_its_radius_and_flees_to_the_circle_inside_it()
    {
        using (var world = new FighterFixture())
        {
            // Two units away is already far enough, so thirty more frames must leave both position
            // and canMove untouched.
            var (_, keeper) = KeepDistance(world, new Vector3(2f, 0, 0));
            world.Host.Step(30);
            Assert.Equal(new Vector3(2f, 0, 0), keeper.transform.position);
            Assert.False(keeper.ai!.canMove);
        }
        using (var world = new FighterFixture())
        {
            // Seeding comes before the helper because its step already picks the flight target; a
            // later seed would not make the path repeatable.
            Arena.Engine.Maths.Random.InitState(3);
            var (hero, keeper) = KeepDistance(world, new Vector3(1f, 0, 0));
            Assert.True(keeper.ai!.canMove);
            Assert.False(keeper.ai.canSearch);
            Vector3 end = keeper.ai.endOfPath!.Value;
            Assert.Equal(0f, end.Y, 3);
            // Accepts an end point between 1.65 and 3.15 units from the hero, since the target is
            // not one fixed spot.
            Assert.InRange(Vector3.Distance(end, hero.transform.position), 2.4f - 0.75f, 2.4f + 0.75f);
            world.Host.Step(60);
            Assert.True(Vector3.Distance(keeper.transform.position, hero.transform.position) >= 2f);
            Assert.False(keeper.ai.canMove);
        }
    }

    [Fact]
    public void A_minion_at_zero_hit_points_blows_itself_up_unhurtable_and_hides_its_bar()
    {
        using var world = new FighterFixture();
        EnemyMinion minion = FighterFixture.Fighter<EnemyMinion>("Minion");
        minion.attackComponent!.attackHolder = new BuiltInActions().CreateMinionHolder();
        // Set-up comes after the action holder is assigned, and the step lets the minion obtain
        // its health bar before the reference is taken.
        minion.SetUp(FighterFixture.Stat(hp: 100));
        world.Host.Step();
        HealthBar bar = minion.GetHealthBar()!;

        minion.Hurt(150, new GameObject("Arrow"), false);
        // The flag reads opposite to its name: while it is true, hits are ignored, as the
        // unchanged hit points after the second Hurt show.
        Assert.True(minion.isVulnerable);
        Assert.False(bar.gameObject.activeSelf);
        // Reaching zero does not hide the minion at once. It must stay active to play out its
        // final attack, and only when that ends is it dead and deactivated.
        Assert.True(minion.gameObject.activeSelf);
        Assert.True(minion.attackComponent.attackHolder!.isAttacking);
        int hp = minion.currentHp;
        minion.Hurt(150, new GameObject("Arrow"), false);
        Assert.Equal(hp, minion.currentHp);

        Assert.True(world.Host.RunUntil(() => minion.isDead, 5));
        Assert.False(minion.gameObject.activeSelf);
    }
}

/// <summary>
/// Covers AnimControlPlayer.SetUp, which uses the hero's currentWeaponID as a zero-based index into
/// the weapon skeleton list and keeps the present skeleton, with one logged error, when the index
/// has no entry.
/// </summary>
public class HeroWeaponTests
{
    /// <summary>
    /// Both assets are made from the same skeleton data, so the tests tell them apart by reference,
    /// not by content.
    /// </summary>
    static readonly SkeletonDataAsset Bow = SkeletonDataAsset.FromData(FighterFixture.Skeleton);
    static readonly SkeletonDataAsset Hammer = SkeletonDataAsset.FromData(FighterFixture.Skeleton);

    /// <summary>
    /// With two skeletons listed, id 1 selects the second one, Hammer, and id 2 lies just past the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_heros_weapon_skeleton_comes_from_the_game_data(int weaponId, bool found)
    {
        using var world = new FighterFixture();
        var manager = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
        manager.gameData = new GameDataConfigSO { weaponDataSO = new WeaponDataSO { weapSkeletonDatas = [Bow, Hammer] } };
        Player hero = FighterFixture.Fighter<Player>("Hero");
        var control = hero.gameObject.AddComponent<AnimControlPlayer>();
        control.weapAnim = new GameObject("Weapon").AddComponent<SkeletonAnimation>();
        control.weapAnim.skeletonDataAsset = Bow;
        control.weapAnim.Initialize(true);
        // Leaves a clip on the track as a marker: a successful swap must clear or replace it,
        // while a failed one must leave it playing.
        control.weapAnim.AnimationState.SetAnimation(0, "fight_start", false);
        hero.currentWeaponID = weaponId;
        world.Host.Step();

        // Capturing starts after the first step so that start-up messages are not counted.
        using var log = new LogCapture();
        control.SetUp();
        Assert.Same(found ? Hammer : Bow, control.weapAnim.skeletonDataAsset);
        Assert.Equal(found ? 0 : 1, log.Errors.Count);
        string? playing = control.weapAnim.AnimationState.GetCurrent(0)?.Animation.Name;
        Assert.Equal(found, playing is null || playing != "fight_start");
    }
}
