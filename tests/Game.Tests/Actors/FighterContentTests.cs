/*
 * Checks the shipped fighter content against what the game code expects of it. The first test
 * reads the skeleton files, the second instantiates the prefabs in a bare world, and the third
 * plays the hero and an enemy in a full arena. A renamed animation, a wrong tag or layer, or a
 * broken link between prefab components shows up here.
 */
using Arena.Content.Actors;
using Arena.Engine.Animation;
using Arena.Engine.Input;
using Arena.Engine.Physics;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Tests.UI;

namespace Arena.Game.Tests.Actors;

public class FighterContentTests
{
    /// <summary>
    /// The enemy needs the bare "idle/" and "run/" names, while the hero needs one per stance, with
    /// "_up" variants for running upwards. The last argument names the animation that must carry
    /// the tracking event.
    /// </summary>
    [Theory]
    [InlineData("skeletons/hero.json", "run/normal,run/fight,run/normal_up,run/fight_up,idle/normal,idle/fight,rest,attack,attack/hammer/action", "attack")]
    [InlineData("skeletons/enemy.json", "idle/,run/,rest,attack", "attack")]
    [InlineData("skeletons/weapon-bow.json", "fight/start,fight/end,attack", "attack")]
    [InlineData("skeletons/weapon-hammer.json", "fight/start,fight/end,attack", "attack")]
    public void Skeletons_carry_the_animations_the_fighters_play(string file, string animations, string hitAnimation)
    {
        using var log = new LogCapture();
        var data = SkeletonDataAsset.FromFile(file).GetSkeletonData();

        Assert.Empty(log.Errors);
        Assert.NotNull(data);
        foreach (var name in animations.Split(','))
            Assert.True(data.Animations.Any(a => a.Name == name), $"{file} lacks '{name}'");
        var hit = data.Animations.Single(a => a.Name == hitAnimation);
        // Both the event's name and its string must match the game's constants; an event with only
        // one of them right does not count.
        Assert.Contains(hit.Events, e => e.Data.Name == GameUtility.ATTACK_TRACKING && e.String == GameUtility.START_TRACKING);
    }

    [Theory]
    [InlineData(true, "Player", "Enemy")]
    [InlineData(false, "Enemy", "Player")]
    public void A_fighter_prefab_is_found_through_its_hit_box_and_turns_its_body(bool isHero, string side, string opponents)
    {
        using var world = new FighterFixture();
        var go = GameObject.Instantiate(isHero ? FighterPrefabs.Hero : FighterPrefabs.Enemy, new Vector3(3, 0, 0), Quaternion.Identity);
        var c = go.GetComponent<Character>()!;
        world.Host.Step();

        // The sphere is centred one unit above the prefab's root and sees only the hit box layer,
        // so exactly one collider may answer, and its tag tells the fighter's side.
        var found = Physics.OverlapSphere(new Vector3(3, 1, 0), 0.5f, LayerMask.GetMask(InGameUtility.LAYER_HITBOX));
        var box = Assert.Single(found);
        Assert.Equal(side, box.tag);
        Assert.Same(c, box.GetComponent<HitBox>()!.character);
        Assert.Equal(opponents, c.attackComponent!.attackTag);
        // Facing turns the skeleton's transform and not the root, so the two components must point
        // at the same object.
        Assert.Same(c.rotatingComponent!._trans, c.animControl!.anim!.transform);
        // True only for a player control with a weapon skeleton assigned, which the enemy prefab
        // must not have.
        Assert.Equal(isHero, c.animControl is AnimControlPlayer { weapAnim: not null });

        c.rotatingComponent.Rotate(-Vector3.UnitX);
        Assert.Equal(180f, c.animControl.anim.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void In_the_arena_the_hero_runs_and_faces_under_the_keys_and_a_struck_enemy_falls_and_returns()
    {
        using var data = new TempDataDir();
        using var world = new ArenaWorld();
        // Clears the arena of pooled fighters, so none of them disturbs the hero's movement or
        // state during the key checks.
        foreach (Character c in world.Spawner.pools.Values.SelectMany(p => p.list)) c.OnDead();
        world.Host.Step();
        Player hero = world.Hero;
        var body = hero.animControl!.anim!;
        var start = hero.transform.position;

        world.Input.SetKey(KeyCode.A);
        world.Host.Step(30);
        // Either stance is accepted, and the animation names below are built from whichever one is
        // current.
        Assert.Contains(hero.state, new[] { "normal", "fight" });
        Assert.True(hero.transform.position.X < start.X - 1f);
        Assert.Equal(180f, body.transform.eulerAngles.Y, 3);
        Assert.Equal("run/" + hero.state, body.AnimationState.GetCurrent(0)!.Animation.Name);

        // Right and up together: the body turns back to 0 degrees and the run takes the "_up"
        // suffix, which running left alone did not.
        world.Input.SetKey(KeyCode.A, false).SetKey(KeyCode.D).SetKey(KeyCode.W);
        world.Host.Step(10);
        Assert.Equal(0f, body.transform.eulerAngles.Y, 3);
        Assert.Equal("run/" + hero.state + "_up", body.AnimationState.GetCurrent(0)!.Animation.Name);

        world.Input.ReleaseAll();
        world.Host.Step(5);
        Assert.Equal("idle/" + hero.state, body.AnimationState.GetCurrent(0)!.Animation.Name);

        // Far from the hero, so only the strikes below reach it.
        var enemy = GameObject.Instantiate(FighterPrefabs.Enemy, hero.transform.position + new Vector3(40, 0, 0), Quaternion.Identity).GetComponent<Character>()!;
        // Zero speed keeps the enemy from walking towards the hero between strikes.
        CharacterStat stat = FighterFixture.Stat(hp: 600, speed: 0f);
        enemy.SetUp(stat);
        var hit = new ComboHit(100, null, 0);
        int full = enemy.currentHp;
        // The limit of 40 strikes turns an enemy that cannot be killed into a failed assertion
        // instead of an endless loop. The check inside needs the very first strike to take hit
        // points off.
        for (int i = 0; i < 40 && !enemy.isDead; i++)
        {
            hero.GetAttackHandler().Attack(enemy, hit, 0);
            world.Host.Step();
            Assert.True(enemy.isDead || enemy.currentHp < full);
        }
        Assert.True(enemy.isDead);
        Assert.False(enemy.gameObject.activeSelf);

        // The same object is set up again after its death, and must come back active with full hit
        // points and a full bar.
        enemy.SetUp(stat);
        world.Host.Step();
        Assert.False(enemy.isDead);
        Assert.True(enemy.gameObject.activeSelf);
        Assert.Equal(full, enemy.currentHp);
        Assert.Equal(1f, enemy.GetHealthBar()!.hpBarImg!.fillAmount);
    }
}
