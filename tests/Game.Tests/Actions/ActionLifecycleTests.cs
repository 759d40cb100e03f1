/*
 * Covers the life of skills and attacks: start, strike, end or cancel, cool-down, copying a
 * template and filling templates from the bundled tables. The timed tests build a CombatWorld
 * first, take a character from Fighter, start an action and step the world until its sequence has
 * run. Small subclasses count or time the strikes, and the helpers at the end reduce skills to
 * values that can be compared.
 */
using Arena.Content.Data;
using Arena.Engine.Animation;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Game.Frame;
using Arena.Game.Tests.Actors;
using Arena.Game.Tests.Combat;
using Arena.Engine.Timing;

namespace Arena.Game.Tests.Actions;

public class ActionLifecycleTests
{
    /// <summary>
    /// Replaces the strike with a counter, so the event filter can be tested without a character or
    /// a world.
    /// </summary>
    sealed class CountingSkill : AttackSkillScriptable
    {
        public int Strikes;
        public override void OnAttack() => Strikes++;
    }

    static Character Fighter()
    {
        var c = CombatWorld.Fighter<Character>("Fighter", Vector3.Zero, GameUtility.ENEMY_TAG);
        // The tests read isAttacking from this holder, so it is put in place before SetUp and
        // before an action starts.
        c.attackComponent!.attackHolder = new AttackHolderEnemy();
        c.SetUp(FighterFixture.Stat());
        return c;
    }

    [Fact]
    public void A_skill_cools_down_from_its_start_and_is_usable_only_strictly_after()
    {
        using var world = new CombatWorld();
        Character c = Fighter();
        world.Step(3);
        var skill = new AttackSkillScriptable { coolDownTime = 3f }.InitNew(c, 0);
        Assert.True(skill.CanUse());

        float start = Time.time;
        int ends = 0;
        skill.Action(c, () => ends++);
        // The cool-down is counted from the start of the action, not from its end one step later.
        Assert.Equal(start + 3f, skill.timerCooldDown);
        Assert.True(c.attackComponent!.attackHolder!.isAttacking);

        world.Step();
        Assert.Equal(1, ends);
        Assert.False(c.attackComponent.attackHolder.isAttacking);
        Assert.Null(skill.endAction);

        // Moving the timer to the present spares the three-second wait and tests the boundary: at
        // exactly the timer's time the skill is still refused, one step later it is usable.
        skill.timerCooldDown = Time.time;
        Assert.False(skill.CanUse());
        world.Step();
        Assert.True(skill.CanUse());
    }

    sealed class TimedStrike : NormalAttackCharged
    {
        /// <summary>
        /// The capacity of 64 holds the 55 strikes of the allocation test, so the list never grows
        /// and its own growth cannot spoil the byte count.
        /// </summary>
        public readonly List<float> Strikes = new(64);
        public override void OnAttack(Vector3 dir) => Strikes.Add(Time.time);
    }

    /// <summary>
    /// Attacks rerun their sequence objects: a start while the last run still waits must take another
    /// one and leave that run alone, and a start after a cancel runs from the beginning.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0.5f, 0.7f })]
    [InlineData(true, new[] { 0.7f })]
    public void Each_start_runs_its_own_sequence_to_its_own_strike(bool cancelFirst, float[] strikesAt)
    {
        using var world = new CombatWorld();
        Character c = Fighter();
        world.Step();
        var attack = new TimedStrike { timePreAttack = 0.5f, timeRest = 0.5f };
        float start = Time.time;

        attack.Action(c, null);
        // The second start comes about 0.2 s after the first, so with a wind-up of 0.5 s its
        // strike falls at 0.7. Without a cancel the first run still strikes at 0.5.
        world.RunUntil(() => Time.time >= start + 0.2f);
        if (cancelFirst) attack.CancelAttack(c);
        attack.Action(c, null);
        // The steps must outlast the second run's rest as well, until about 1.2 s after the start,
        // because isActivating is checked afterwards.
        world.Step(90);

        // Strikes land on step boundaries, and rounding to a tenth absorbs that offset.
        Assert.Equal(strikesAt, attack.Strikes.Select(t => MathF.Round(t - start, 1)));
        Assert.False(attack.isActivating);
    }

    [Fact]
    public void Starting_skills_and_attacks_over_and_over_allocates_nothing()
    {
        using var world = new CombatWorld();
        Character c = Fighter();
        world.Step();
        var skill = new AttackSkillScriptable().InitNew(c, 0);
        var strike = new TimedStrike { timePreAttack = 0.05f, timeRest = 0.05f };
        int skillEnds = 0, strikeEnds = 0;
        // The delegates are created once, outside Round; a capturing lambda written in the call
        // would allocate on every start.
        System.Action skillEnded = () => skillEnds++, strikeEnded = () => strikeEnds++;
        void Round()
        {
            skill.Action(c, skillEnded);
            strike.Action(c, strikeEnded);
            // A cancel midway frees the strike's sequence for the next round as well as an end does.
            world.Step(2);
            strike.CancelAttack(c);
            strike.Action(c, strikeEnded);
            // Eight steps cover the 0.05 s wind-up and the 0.05 s rest, so the round finishes
            // before the next one begins. The cancelled strike neither hits nor calls back, which
            // leaves one skill end, one strike end and one strike per round.
            world.Step(8);
        }
        // Warm-up rounds let first-use allocations happen before the measurement. They count in
        // the totals too: 5 + 50 = 55.
        for (int i = 0; i < 5; i++) Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Round();
        // The difference is taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((55, 55, 55), (skillEnds, strikeEnds, strike.Strikes.Count));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_normal_attack_ends_once_through_its_callback_and_a_cancel_skips_it()
    {
        using var world = new CombatWorld();
        Character c = Fighter();
        var attack = new NormalAttackScriptable().InitNew(c, 0);
        int ends = 0;

        attack.Action(c, () => ends++);
        world.Step(3);
        Assert.Equal(1, ends);
        // Unlike a skill, whose endAction is null after its end, a normal attack still holds its
        // callback, so this field does not tell whether the attack is running.
        Assert.NotNull(attack.endAction);

        attack.Action(c, () => ends++);
        attack.CancelAttack(c);
        world.Step(3);
        Assert.Equal(1, ends);
        Assert.False(attack.isActivating || c.attackComponent!.attackHolder!.isAttacking);
    }

    [Theory]
    [InlineData("attack_tracking", "start", 1)]
    [InlineData("attack_tracking", "Start", 0)]
    [InlineData("Attack_tracking", "start", 0)]
    [InlineData("attack_tracking", "", 0)]
    [InlineData("done", "start", 0)]
    public void Only_the_exact_hit_event_strikes(string name, string text, int strikes)
    {
        // Name and text must both match exactly, case included. The track argument may be null
        // here because the handler does not need it for these events.
        var skill = new CountingSkill();
        skill.AnimationState_AttackEvent(null!, new Event(0f, new EventData(name), text));
        Assert.Equal(strikes, skill.Strikes);
    }

    [Fact]
    public void A_copy_of_a_normal_attack_keeps_the_default_reach()
    {
        var template = new EnemyAttackTest { range = 8f, rateAttack = 30, priority = 4, listHits = [] };
        // Rate and priority come from the template, but the range falls back to 5 instead of 8 and
        // the hit list is null instead of empty. The copy keeps the template's runtime type.
        NormalAttackScriptable copy = template.InitNew(null!, 0);
        Assert.IsType<EnemyAttackTest>(copy);
        Assert.Equal((5f, 30, 4, null), (copy.range, copy.rateAttack, copy.priority, copy.listHits));
    }

    [Fact]
    public void The_bundled_action_tables_fill_the_built_in_templates_with_their_own_values()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "tables");
        // One set stays untouched as the expectation while the other is overwritten from the
        // tables.
        var builtIn = new BuiltInActions();
        var filled = new BuiltInActions();
        foreach (var (file, templates) in new[] { ("enemy-actions.json", filled.EnemyActions), ("hero-actions.json", filled.HeroActions) })
        {
            GSheetData[] tabs = TableReply.Parse(File.ReadAllText(Path.Combine(folder, file)));
            Assert.Equal(templates.Length, tabs.Length);
            // Tabs are matched to templates by position alone, so the order of tabs in the file
            // and of the template array must agree.
            for (int i = 0; i < tabs.Length; i++) templates[i].ApplyData(GameUtility.SetUp(tabs[i].GoogleSheetData));
        }

        ActionScriptableObject[] expected = [.. builtIn.EnemyActions, .. builtIn.HeroActions];
        ActionScriptableObject[] actual = [.. filled.EnemyActions, .. filled.HeroActions];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal((expected[i].range, expected[i].rateAttack), (actual[i].range, actual[i].rateAttack));
        foreach (var (b, f) in builtIn.HeroActions.Cast<NormalAttackScriptable>().Zip(filled.HeroActions.Cast<NormalAttackScriptable>()))
            Assert.Equal(b.listHits?.Select(h => (h.damage, h.speed, h.listEffects.Count)) ?? [], f.listHits!.Select(h => (h.damage, h.speed, h.listEffects.Count)));
        Assert.Equal(builtIn.HeroBow.timeRest, filled.HeroBow.timeRest);
        AttackSkillScriptable[] skills = [filled.EnemySkill, filled.EnemyBasicTestSkill, filled.MinionTrigger];
        // An empty hit list, not null, shows that the tab was applied even though it holds no
        // hits.
        Assert.All(skills, s => Assert.Equal((0f, 0), (s.coolDownTime, s.listHits!.Count)));

        AttackSkillScriptable[] kinds = [filled.MinionSuicide, filled.BossShootSoul, filled.BossAirSoulBomb, filled.BossSummonSoul];
        // This array must list the skills in the same order as the one above, since the loop pairs
        // them by index.
        AttackSkillScriptable[] builtInKinds = [builtIn.MinionSuicide, builtIn.BossShootSoul, builtIn.BossAirSoulBomb, builtIn.BossSummonSoul];
        for (int i = 0; i < kinds.Length; i++)
        {
            Assert.Equal(SkillValues(builtInKinds[i]), SkillValues(kinds[i]));
            Assert.Equal(Hits(builtInKinds[i]), Hits(kinds[i]));
        }
        Assert.Equal((builtIn.MinionSuicide.explosionRadius, builtIn.MinionSuicide.animName), (filled.MinionSuicide.explosionRadius, filled.MinionSuicide.animName));
        Assert.Equal(BossValues(builtIn), BossValues(filled));
    }

    static (float, float, int) SkillValues(AttackSkillScriptable s) => (s.range, s.coolDownTime, s.rateAttack);

    /// <summary>
    /// Effects are compared by their number, not by their content, so a changed effect value would
    /// pass here.
    /// </summary>
    static string Hits(AttackSkillScriptable s) => string.Join(";", s.listHits!.Select(h => $"{h.damage}/{h.speed}/{h.listEffects.Count}"));

    /// <summary>
    /// Nested value tuples compare field by field even when boxed as object. A boss setting has to
    /// be listed here to be covered.
    /// </summary>
    static object BossValues(BuiltInActions a) =>
    (
        (a.BossShootSoul.hit, a.BossShootSoul.timeRest, a.BossShootSoul.radius, a.BossShootSoul.timingRate),
        (a.BossAirSoulBomb.hit, a.BossAirSoulBomb.timeRest, a.BossAirSoulBomb.radius, a.BossAirSoulBomb.timeDrop, a.BossAirSoulBomb.timeDelay),
        (a.BossSummonSoul.numOfSum, a.BossSummonSoul.timeRest, a.BossSummonSoul.radius)
    );
}
