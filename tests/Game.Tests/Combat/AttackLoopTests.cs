/*
 * Runs whole fights frame by frame in a headless CombatWorld to pin down how an attack holder
 * starts, ends and cancels its skills. Each test creates the world first, places fighters with
 * Duel or HeroBesideADummy, then steps frames and reads the holder's two flags: isActivating for
 * the stance and isAttacking for a running skill. A fighter's attackHolder must be set before
 * SetUp, because SetUp replaces an enemy's holder with a copy of it. Assertions on an enemy
 * therefore read the holder from its attackComponent, not the template.
 */
using Arena.Content.Data;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Tests.Actors;

namespace Arena.Game.Tests.Combat;

/// <summary>The attack loop end to end: aim, stance, usable skill, hit at the animation event, aim again.</summary>
public class AttackLoopTests
{
    /// <summary>
    /// Puts the hero at the origin and the enemy at X = distance, so the enemy's X later reads
    /// directly as the gap between them. The seed comes first to make the run repeatable. The
    /// returned template is the object the enemy's holder is copied from, and stays available for
    /// comparing ranges.
    /// </summary>
    static (Character Hero, Enemy Enemy, AttackHolderScriptable Template) Duel(float distance)
    {
        Random.InitState(7);
        var hero = CombatWorld.Fighter<Character>("Hero", Vector3.Zero, GameUtility.PLAYER_TAG);
        hero.SetUp(FighterFixture.Stat(hp: 1000));
        var enemy = CombatWorld.Fighter<Enemy>("Enemy", new Vector3(distance, 0, 0), GameUtility.ENEMY_TAG);
        AttackHolderScriptable template = new BuiltInActions().CreateEnemyHolder();
        enemy.attackComponent!.attackTag = GameUtility.PLAYER_TAG;
        enemy.attackComponent.attackHolder = template;
        enemy.SetUp(FighterFixture.Stat(atk: 100, speed: 5f));
        return (hero, enemy, template);
    }

    [Fact]
    public void An_enemy_in_reach_runs_its_skill_standing_still_and_aims_again_after_it_ends()
    {
        using var world = new CombatWorld();
        var (hero, enemy, _) = Duel(1.2f);
        AttackComponent aim = enemy.attackComponent!;

        world.Step();
        AttackHolderScriptable holder = aim.attackHolder!;
        Assert.Same(hero, aim.target);
        Assert.True(holder.isActivating && holder.isAttacking);

        // The 5 counts frames, not seconds: the skill must end within five frames, and the next
        // must start within five more.
        Assert.True(world.RunUntil(() => !holder.isAttacking, 5));
        Assert.True(world.RunUntil(() => holder.isAttacking, 5));
        Assert.Same(hero, aim.target);
        world.Step(60);
        Assert.Equal(1.2f, enemy.transform.position.X, 2);
        // The hero keeps all 1000 hp although the enemy has attack 100 and its skill has run, so
        // this holder's skill is expected to deal no damage.
        Assert.Equal(1000, hero.currentHp);
    }

    [Fact]
    public void An_enemy_out_of_reach_walks_toward_the_hero_and_stops_in_reach()
    {
        using var world = new CombatWorld();
        var (hero, enemy, template) = Duel(6f);

        world.Step(30);

        // With speed 5, a walk of 2 to 3 units stands for 0.4 to 0.6 s of movement in 30 frames.
        float walked = 6f - enemy.transform.position.X;
        Assert.InRange(walked, 2f, 3f);
        // The stance is already on while the enemy walks; only isAttacking waits for the target to
        // be in reach.
        Assert.True(enemy.attackComponent!.attackHolder!.isActivating);
        Assert.False(enemy.attackComponent.attackHolder.isAttacking);

        world.Step(90);
        float stopped = enemy.transform.position.X;
        // The hero stands at 0, so X is the remaining gap: no more than the first skill's range,
        // and not so small that the enemy walks into the hero.
        Assert.InRange(stopped, 1f, template.listSkills[0].range);
        world.Step(30);
        Assert.Equal(stopped, enemy.transform.position.X, 3);
        Assert.Equal(1000, hero.currentHp);
    }

    [Fact]
    public void A_reused_enemy_copies_its_holder_from_the_template_again()
    {
        using var world = new CombatWorld();
        var (_, enemy, template) = Duel(1.2f);
        world.Step();
        AttackHolderScriptable first = enemy.attackComponent!.attackHolder!;
        // Marks the running copy. A second holder made from this one instead of the template would
        // carry the 40 along.
        first.listSkills[0].range = 40f;

        enemy.OnDead();
        enemy.SetUp(FighterFixture.Stat());

        AttackHolderScriptable second = enemy.attackComponent.attackHolder!;
        Assert.NotSame(first, second);
        Assert.Same(template, enemy.attackComponent.attackHolderTemplate);
        // The first holder was in the middle of an attack after the step above; none of that state
        // may reach the new one.
        Assert.False(second.isAttacking || second.isActivating);
        AttackSkillScriptable skill = Assert.Single(second.listSkills);
        Assert.Equal((template.listSkills[0].range, 0f), (skill.range, skill.timerCooldDown));
        Assert.True(skill.CanUse());
    }

    /// <summary>The hero with the game's hero holder of <paramref name="actions"/>, and a dummy enemy 1 away.</summary>
    static Character HeroBesideADummy(BuiltInActions actions)
    {
        var dummy = CombatWorld.Fighter<Character>("Dummy", new Vector3(1, 0, 0), GameUtility.ENEMY_TAG);
        dummy.SetUp(FighterFixture.Stat());
        var hero = CombatWorld.Fighter<Character>("Hero", Vector3.Zero, GameUtility.PLAYER_TAG);
        hero.attackComponent!.attackHolder = actions.CreateHeroHolder();
        hero.SetUp(FighterFixture.Stat());
        return hero;
    }

    [Fact]
    public void Hero_cancel_stops_the_running_attack_without_its_end_and_leaves_the_stance()
    {
        using var world = new CombatWorld();
        var hero = HeroBesideADummy(new BuiltInActions());
        var holder = (AttackHolderPlayer)hero.attackComponent!.attackHolder!;

        // Cancelling before any frame has run, when no attack has been started, must be harmless
        // and leave both flags off.
        holder.Cancel(hero);
        Assert.False(holder.isActivating || holder.isAttacking);

        using var log = new LogCapture();
        world.Step();
        NormalAttackScriptable running = holder.selectedAttack!;
        Assert.True(holder.isAttacking && holder.isActivating && running.isActivating);
        int ends = 0;
        // Counts natural ends only. It is attached to the running attack, so a Cancel that also
        // raised endAction would show up in the final check.
        running.endAction += () => ends++;

        holder.Cancel(hero);
        Assert.False(holder.isAttacking || holder.isActivating || running.isActivating);
        Assert.Null(holder.selectedAttack);
        Assert.Null(running.c);

        world.Step();
        Assert.True(holder.isAttacking);
        // One line comes from each of the two steps that start an attack: the first, and the one
        // after the cancel, which finds the dummy still in reach.
        Assert.Equal(2, log.Errors.Count(e => e == "enemy test attack"));
        Assert.Equal(0, ends);
    }

    [Fact]
    public void Switching_the_hero_holder_cancels_the_old_one_and_an_end_clears_only_its_starter()
    {
        using var world = new CombatWorld();
        var actions = new BuiltInActions();
        var hero = HeroBesideADummy(actions);
        world.Step();
        AttackHolderScriptable old = hero.attackComponent!.attackHolder!;
        Assert.True(old.isAttacking);

        // ReplaceHolder cancels the old holder before the new one takes over; the plain assignment
        // further down skips that cancel on purpose, so the skill is left to run to its end.
        hero.attackComponent.ReplaceHolder(actions.CreateHeroHolder());
        Assert.False(old.isAttacking || old.isActivating);

        // A skill that ends after its starter was swapped out clears the starter, not the newcomer.
        var skill = new AttackSkillScriptable().InitNew(hero, 0);
        AttackHolderScriptable starter = hero.attackComponent.attackHolder!;
        skill.Action(hero, null);
        // The flag is set by hand so that an end which clears whatever holder is current, rather
        // than its starter, is caught.
        var newcomer = new AttackHolderPlayer { isAttacking = true };
        hero.attackComponent.attackHolder = newcomer;
        world.Step(2);
        Assert.False(starter.isAttacking);
        Assert.True(newcomer.isAttacking);
    }
}
