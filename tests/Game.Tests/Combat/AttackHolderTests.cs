/*
 * Checks the rules by which an attack holder orders, cuts and filters its actions, and how InitNew
 * turns a template into a working copy. Choosing by priority takes two steps, a sort and then a
 * cut that relies on the sorted order. The filter tests cover reach and cool-down, and the copy
 * tests show which state is carried over, reset or derived.
 */
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Engine.Timing;

namespace Arena.Game.Tests.Combat;

public class AttackHolderTests
{
    /// <summary>
    /// Names the actions A, B, C by their place in the input, so a result reads as a string:
    /// priorities 1, 2 sorted give "BA".
    /// </summary>
    static List<ActionScriptableObject> Actions(params int[] priorities) =>
        priorities.Select((p, i) => (ActionScriptableObject)new NormalAttackScriptable { priority = p, name = ((char)('A' + i)).ToString() }).ToList();

    static string Names(IEnumerable<ActionScriptableObject> list) => string.Concat(list.Select(a => a.name));

    /// <summary>
    /// Higher priorities come first. List.Sort is not stable, and short lists can still come out
    /// right by luck, so the 20-entry row matters most: its seven 2s, six 1s and seven 0s must each
    /// keep their input order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 }, "AB")]
    [InlineData(new[] { 1, 2 }, "BA")]
    [InlineData(new[] { 1, 1, 1 }, "ABC")]
    [InlineData(new[] { 2, 1, 2 }, "ACB")]
    [InlineData(new[] { 3, 3, 1, 0 }, "ABCD")]
    [InlineData(new[] { 0, 1, 3, 3 }, "CDBA")]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, "ABCDEFGHIJKLMNOP")]
    [InlineData(new[] { 0, 2, 0, 2, 1, 0, 2, 1, 0, 2, 1, 0, 2, 1, 0, 2, 1, 0, 2, 1 }, "BDGJMPSEHKNQTACFILOR")]
    public void Ordering_is_by_priority_and_keeps_list_order_among_equals(int[] priorities, string expected)
    {
        List<ActionScriptableObject> list = Actions(priorities);
        AttackHolderScriptable.SortByPriority(list);
        Assert.Equal(expected, Names(list));
    }

    /// <summary>
    /// The cut expects a sorted list and stops at the first lower priority. The row 5, 4, 5, 5 is
    /// unsorted on purpose: it keeps only A, because the later 5s come after the 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 2 }, "A")]
    [InlineData(new[] { 3, 3, 1, 0 }, "AB")]
    [InlineData(new[] { 5, 4, 5, 5 }, "A")]
    [InlineData(new[] { 4, 4, 4 }, "ABC")]
    public void The_cut_keeps_the_leading_entries_of_the_top_priority(int[] sortedPriorities, string expected)
    {
        List<ActionScriptableObject> list = Actions(sortedPriorities);
        AttackHolderScriptable.KeepTopPriority(list);
        Assert.Equal(expected, Names(list));
    }

    [Fact]
    public void Usable_attacks_reach_at_least_the_distance_and_are_the_same_list_each_time()
    {
        var holder = new AttackHolderScriptable
        {
            listAttacks =
            [
                new NormalAttackScriptable { name = "short", range = 2f },
                new NormalAttackScriptable { name = "exact", range = 4f },
                new NormalAttackScriptable { name = "long", range = 9f },
            ],
        };

        List<ActionScriptableObject> first = holder.GetListAttackCanUse(4f, isSkill: false);
        Assert.Equal(["exact", "long"], first.Select(a => a.name));
        // The holder refills one list on each call, so an earlier result changes under whoever
        // kept it. Here the second call, at distance 10, finds nothing and empties the first
        // result.
        Assert.Same(first, holder.GetListAttackCanUse(10f, isSkill: false));
        Assert.Empty(first);
        Assert.Empty(holder.GetListAttackCanUse(1f, isSkill: true));
    }

    [Fact]
    public void A_skill_cooling_down_is_not_usable_and_one_at_exactly_its_reach_is()
    {
        using var host = new HeadlessHost();
        // Running some frames moves the clock past 0, the cool-down time of a skill that has not
        // been used.
        host.Step(10);
        var holder = new AttackHolderEnemy
        {
            listSkills =
            [
                new AttackSkillScriptable { name = "cooling", range = 5f, timerCooldDown = Time.time + 1f },
                new AttackSkillScriptable { name = "ready", range = 5f },
                new AttackSkillScriptable { name = "short", range = 4.99f },
            ],
        };
        // Each of the other two fails on one rule: "cooling" has the reach but is ready only a
        // second from now, and "short" is ready but reaches 4.99 of the 5 needed.
        Assert.Equal(["ready"], holder.GetListAttackCanUse(5f, isSkill: true).Select(a => a.name));
    }

    [Fact]
    public void A_copy_derives_its_reach_and_a_re_copy_keeps_it()
    {
        var template = new AttackHolderScriptable { maxRange = 0f, maxAttackRange = 3f, maxSkillRange = 8f, atkSpeedRate = 2f };
        AttackHolderScriptable copy = template.InitNew(null!, 0);
        // The reach is the larger of the attack range 3 and the skill range 8.
        Assert.Equal((8f, 2f), (copy.maxRange, copy.atkSpeedRate));
        Assert.Equal(8f, copy.InitNew(null!, 0).maxRange);
        Assert.NotNull(copy.listCanAction);
        Assert.Null(template.listCanAction);
    }

    /// <summary>
    /// Most kinds copy into themselves, but the hit-and-run base and the hammer copy into
    /// AttackHolderPlayer. A new holder kind needs a row here.
    /// </summary>
    [Theory]
    [InlineData(typeof(AttackHolderScriptable), typeof(AttackHolderScriptable))]
    [InlineData(typeof(AttackHolderPlayer), typeof(AttackHolderPlayer))]
    [InlineData(typeof(AttackHolderBaseHitRun), typeof(AttackHolderPlayer))]
    [InlineData(typeof(AttackHolderHammer), typeof(AttackHolderPlayer))]
    [InlineData(typeof(AttackHolderBase), typeof(AttackHolderBase))]
    [InlineData(typeof(AttackHolderBow), typeof(AttackHolderBow))]
    [InlineData(typeof(AttackHolderEnemy), typeof(AttackHolderEnemy))]
    [InlineData(typeof(AttackHolderEnemyTest), typeof(AttackHolderEnemyTest))]
    [InlineData(typeof(AttackHolderSoulCollector), typeof(AttackHolderSoulCollector))]
    [InlineData(typeof(AttackHolderEnemyMinion), typeof(AttackHolderEnemyMinion))]
    public void Each_kind_copies_into_its_own_kind_with_fresh_action_copies(Type templateKind, Type copyKind)
    {
        var template = (AttackHolderScriptable)Activator.CreateInstance(templateKind)!;
        var attack = new NormalAttackScriptable { name = "a", priority = 3, rateAttack = 40, range = 9f, attackName = "swing", isActivating = true };
        var skill = new AttackSkillScriptable { name = "s", priority = 2, rateAttack = 70, range = 6f, coolDownTime = 3f, animName = "cast", timerCooldDown = 99f, listHits = [] };
        template.listAttacks.Add(attack);
        template.listSkills.Add(skill);
        // Both flags are set on the template so that finding them false on the copy proves a
        // reset.
        template.isActivating = template.isAttacking = true;
        if (template is AttackHolderEnemyMinion minion) minion.suicideSkill = new AttackSkillScriptable { name = "boom" };

        AttackHolderScriptable copy = template.InitNew(null!, 0);

        // IsType accepts the exact type only, so a copy made as a base or derived kind fails.
        Assert.IsType(copyKind, copy);
        Assert.False(copy.isActivating || copy.isAttacking);
        NormalAttackScriptable a = Assert.Single(copy.listAttacks);
        AttackSkillScriptable s = Assert.Single(copy.listSkills);
        // Actions hold running state such as the cool-down, so fighters sharing one instance would
        // block each other's skills.
        Assert.NotSame(attack, a);
        Assert.NotSame(skill, s);
        // A normal attack copies name, rate and priority, not its reach or hits.
        Assert.Equal(("swing", 40, 3, 5f, false, null), (a.attackName, a.rateAttack, a.priority, a.range, a.isActivating, a.listHits));
        // A skill copies everything but its running cool-down.
        Assert.Equal(("cast", 70, 2, 6f, 3f, 0f), (s.animName, s.rateAttack, s.priority, s.range, s.coolDownTime, s.timerCooldDown));
        // The hit list must be a separate list too, or a change to one copy's hits would reach the
        // template.
        Assert.NotSame(skill.listHits, s.listHits);
        if (copy is AttackHolderEnemyMinion copiedMinion)
            Assert.NotSame(((AttackHolderEnemyMinion)template).suicideSkill, copiedMinion.suicideSkill);
    }

    /// <summary>
    /// The lists store indices into the action lists, not the actions. The test is "not equal to
    /// 100" and not "below 100", so 0, 100, 250 gives indices 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 50, 100 }, new[] { 1 })]
    [InlineData(new[] { 0, 100, 250 }, new[] { 0, 2 })]
    public void Randomable_lists_hold_the_actions_whose_rate_is_not_100(int[] rates, int[] expected)
    {
        var template = new AttackHolderEnemy();
        foreach (int rate in rates)
        {
            // Attacks and skills get the same rates, so one expected list serves for both.
            template.listAttacks.Add(new NormalAttackScriptable { rateAttack = rate });
            template.listSkills.Add(new AttackSkillScriptable { rateAttack = rate });
        }
        var copy = (AttackHolderEnemy)template.InitNew(null!, 0);
        Assert.Equal(expected, copy.listAttackRandomables);
        Assert.Equal(expected, copy.listSkillRandomables);
    }
}
