/*
 * Checks how one hit becomes damage, from the static DamageCalculator formulas up to
 * CharacterAttackHandler applying a hit to a target. The handler tests build two fighters with
 * Pair, call Attack or AttackRange, and read what the RecordingFighter noted in Hits along with
 * its remaining hp. Damage depends on random draws for jitter and for the critical roll, so tests
 * that expect exact numbers seed Random right before the call. The calculator tests need no world
 * and call the formulas directly, mostly at the limits of int.
 */
using Arena.Game.Combat;
using Arena.Game.Tests.Actors;

namespace Arena.Game.Tests.Combat;

public class HitResolutionTests
{
    // Seeds whose first draw is the bottom and the top of the engine's float range, so the hit's
    // jitter (drawn first) is exactly 99 or exactly 101.
    const int JitterLowSeed = 1718602667;
    const int JitterHighSeed = 572974883;

    /// <summary>
    /// Only records who was visited and by whom, so a test sees the calls themselves without a real
    /// effect changing the fighters.
    /// </summary>
    sealed class CountingEffect(BattleEffectType kind) : GameStatusEffect(kind)
    {
        public readonly List<(CharacterEffectHandler Handler, Character Attacker)> Visits = [];

        public override void Apply(CharacterEffectHandler characterEffectHandler, Character attacker) =>
            Visits.Add((characterEffectHandler, attacker));
    }

    /// <summary>
    /// The target's 100,000 hp is large enough to outlast the long runs: 400 hits of at most 101
    /// take 40,400. The default critRate of 0 rules out critical hits unless a test asks for them.
    /// </summary>
    static (Character Attacker, RecordingFighter Target) Pair(int atk, int critRate = 0, int critDamage = 150)
    {
        var attacker = FighterFixture.Fighter<Character>("Attacker");
        attacker.SetUp(FighterFixture.Stat(atk: atk, critRate: critRate, critDamage: critDamage));
        var target = FighterFixture.Fighter<RecordingFighter>("Target");
        target.SetUp(FighterFixture.Stat(hp: 100_000));
        return (attacker, target);
    }

    /// <summary>
    /// The 33 × 50 % row shows the order of rounding: 16.5 is cut to 16 first, then 99 % gives
    /// 15.84, cut to 15, and 101 % gives 16.16, cut to 16. Applying the jitter to the uncut 16.5
    /// would give 16 at both ends. The last row is a critical hit at 100 % critical damage, which
    /// is flagged as critical but hurts no more than a normal one.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, 150, 99, 101)]
    [InlineData(100, 150, 0, 150, 148, 151)]
    [InlineData(120, 100, 100, 150, 178, 181)]
    [InlineData(33, 50, 0, 150, 15, 16)]
    [InlineData(100, 100, 100, 100, 99, 101)]
    public void Worked_examples_at_both_ends_of_the_jitter(int atk, int damage, int critRate, int critDamage, int low, int high)
    {
        using var world = new FighterFixture();
        var (attacker, target) = Pair(atk, critRate, critDamage);
        var hit = new ComboHit(damage, null, 0);

        Random.InitState(JitterLowSeed);
        attacker.GetAttackHandler().Attack(target, hit, 0);
        // Seeded again because the first hit has already used up draws, and the jitter must be the
        // first draw after the seed.
        Random.InitState(JitterHighSeed);
        attacker.GetAttackHandler().Attack(target, hit, 0);

        Assert.Equal([(low, attacker.gameObject, critRate >= 100), (high, attacker.gameObject, critRate >= 100)], target.Hits);
        Assert.Equal(100_000 - low - high, target.currentHp);
    }

    [Fact]
    public void Seeded_hits_stay_within_the_jitter_and_repeat_exactly()
    {
        using var world = new FighterFixture();
        var (attacker, target) = Pair(100);
        var handler = attacker.GetAttackHandler();

        Random.InitState(7);
        // A null hit counts as the full attack, so attack 100 gives 99 to 101.
        for (int i = 0; i < 200; i++) handler.Attack(target, null, 0);
        // Copied to an array because Hits is cleared and filled again for the second run.
        var first = target.Hits.Select(h => h.Atk).ToArray();
        target.Hits.Clear();
        Random.InitState(7);
        for (int i = 0; i < 200; i++) handler.Attack(target, null, 0);

        Assert.All(first, d => Assert.InRange(d, 99, 101));
        Assert.Equal(first, target.Hits.Select(h => h.Atk));
    }

    /// <summary>
    /// Attack is 100, so percentage points equal damage before the jitter: 50 gives 49.5, cut to
    /// 49, and 100 + 50 gives 148.5, cut to 148. The zero row deals 0, yet the hit is still
    /// recorded and onUpdateHp is still raised once.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(50, 0)]
    [InlineData(100, 50)]
    public void Bonus_damage_adds_percentage_points_and_zero_damage_still_hurts(int damage, int bonus)
    {
        using var world = new FighterFixture();
        var (attacker, target) = Pair(100);
        int raised = 0;
        target.onUpdateHp += _ => raised++;

        Random.InitState(JitterLowSeed);
        attacker.GetAttackHandler().Attack(target, new ComboHit(damage, null, 0), bonus);

        Assert.Equal((int)((damage + bonus) * 0.99f), target.Hits.Single().Atk);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_ranged_hit_comes_from_the_projectile_and_raises_no_fighter_hit()
    {
        using var world = new FighterFixture();
        var (attacker, target) = Pair(100);
        var arrow = new GameObject("Arrow");
        int fighterHits = 0;
        Character.OnHit count = (_, _, _) => fighterHits++;
        // onHit is static and outlives the test, so the finally block must remove this handler or
        // it would keep counting hits made by other tests.
        Character.onHit += count;
        try
        {
            attacker.GetAttackHandler().AttackRange(target, arrow.transform, null, 0);
            Assert.Same(arrow, target.Hits.Single().Source);
            Assert.Equal(0, fighterHits);

            // The control case: a direct Attack between the same two fighters does raise onHit, so
            // the zero above comes from AttackRange and not from a dead subscription.
            attacker.GetAttackHandler().Attack(target, null, 0);
            Assert.Equal(1, fighterHits);
        }
        finally
        {
            Character.onHit -= count;
        }
    }

    [Fact]
    public void Status_effects_are_visited_in_order_through_one_handler_on_the_target()
    {
        using var world = new FighterFixture();
        var (attacker, target) = Pair(100);
        var first = new CountingEffect((BattleEffectType)3);
        var second = new CountingEffect((BattleEffectType)5);
        var effects = new List<GameStatusEffect> { first, second };
        var hit = new ComboHit(100, effects, 12);
        // Emptying the caller's list proves that ComboHit keeps its own copy; both effects must
        // still be visited and counted below.
        effects.Clear();

        attacker.GetAttackHandler().Attack(target, hit, 0);

        var handler = Assert.Single(target.GetComponents<CharacterEffectHandler>());
        Assert.Same(handler, target.effectHandler);
        Assert.Same(target, handler.c);
        Assert.Equal([(handler, attacker)], first.Visits);
        Assert.Equal([(handler, attacker)], second.Visits);
        Assert.Equal(2, hit.listEffects.Count);
        Assert.Single(target.Hits);
    }

    [Fact]
    public void The_handler_is_attached_once_and_finds_its_fighter_at_the_first_hit()
    {
        using var world = new FighterFixture();
        var (attacker, target) = Pair(100);
        var handler = attacker.GetAttackHandler();
        // Clears the link to make the handler look up its own fighter when the first hit lands.
        handler.character = null;

        Assert.Same(handler, attacker.attackHandler);
        Assert.Same(handler, attacker.GetAttackHandler());
        handler.Attack(target, null, 0);

        Assert.Same(attacker, handler.character);
        Assert.Single(attacker.GetComponents<CharacterAttackHandler>());
    }

    /// <summary>
    /// A rate above 100 acts like 100. The critical result is 10 × 150 / 100 = 15, and fifty seeds
    /// show that the draw does not matter at either end.
    /// </summary>
    [Theory]
    [InlineData(0, 10, false)]
    [InlineData(100, 10, true)]
    [InlineData(250, 10, true)]
    public void The_critical_roll_follows_the_rate(int critRate, int att, bool crit)
    {
        for (int seed = 0; seed < 50; seed++)
        {
            Random.InitState(seed);
            int dmg = DamageCalculator.NormalAttack(att, critRate, 150, out bool isCrit);
            Assert.Equal(crit, isCrit);
            Assert.Equal(crit ? 15 : att, dmg);
        }
    }

    // 30,000,000 × 150 % wrapped to a negative hit, which healed the target.
    [Theory]
    [InlineData(30_000_000, 150, 45_000_000)]
    [InlineData(int.MaxValue, 150, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(1_000, 150, 1_500)]
    public void A_critical_product_saturates_instead_of_wrapping(int att, int critDmg, int expected)
    {
        Random.InitState(1);
        // 30,000,000 × 150 is 4,500,000,000, beyond int.MaxValue (2,147,483,647), although the
        // result after dividing by 100 fits. The product must be formed in a wider type and only
        // the final result limited.
        Assert.Equal(expected, DamageCalculator.NormalAttack(att, 100, critDmg, out bool isCrit));
        Assert.True(isCrit);
    }

    /// <summary>
    /// Without a critical roll the result is att × skill. With one it is att × critDmg × skill with
    /// no division by 100, unlike NormalAttack: 10 × 150 × 3 = 4,500. The third row overflows on
    /// att × critDmg alone, at 2,500,000,000.
    /// </summary>
    [Theory]
    [InlineData(30_000_000, 150, 2, 0, 60_000_000)]
    [InlineData(30_000_000, 150, 2, 100, int.MaxValue)]
    [InlineData(50_000, 50_000, 1, 100, int.MaxValue)]
    [InlineData(10, 150, 3, 100, 4_500)]
    public void A_skill_product_saturates_instead_of_wrapping(int att, int critDmg, int skill, int critRate, int expected)
    {
        Random.InitState(1);
        Assert.Equal(expected, DamageCalculator.SkillAttack(att, critRate, critDmg, skill, out _));
    }

    [Fact]
    public void A_huge_attack_with_a_huge_hit_still_hurts()
    {
        using var world = new FighterFixture();
        var (attacker, target) = Pair(30_000_000, critRate: 100, critDamage: 150);
        attacker.GetAttackHandler().Attack(target, new ComboHit(1_000, null, 0), 0);
        Assert.True(target.Hits[0].Atk > 0);
        Assert.True(target.currentHp < 100_000);
    }

    [Fact]
    public void A_hit_written_without_arguments_deals_the_full_attack()
    {
        var hit = new ComboHit();
        // The defaults are 100 % damage and speed 0, with an empty effect list rather than null.
        Assert.Equal((100, 0), (hit.damage, hit.speed));
        Assert.Empty(hit.listEffects);
    }

    /// <summary>
    /// The positive rows fit dmg × 1200 / (1200 + def), cut to a whole number: 100 against 20 gives
    /// 98.36, so 98, and 1000 against 1200 is halved. Negative damage ends at 0, so a hit cannot
    /// heal.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 20, 98)]
    [InlineData(1000, 1200, 500)]
    [InlineData(100, -1, 100)]
    [InlineData(-50, 20, 0)]
    [InlineData(-50, -1, 0)]
    public void Final_damage_uses_the_defence_term(int dmg, int def, int expected) =>
        Assert.Equal(expected, DamageCalculator.FinalDmg(dmg, def));

    [Fact]
    public void An_effect_list_answers_a_missing_kind_with_the_empty_record()
    {
        var list = new CharacterEffectHandler.BattleEffectList();
        list.Add((BattleEffectType)2, null, 1.5f, () => { });

        // A missing kind yields a record that answers IsNull, so callers test that instead of
        // comparing with null.
        Assert.True(list.Contains((BattleEffectType)9).IsNull());
        Assert.Equal(1.5f, list.Get((BattleEffectType)2).duration);
        list.Remove((BattleEffectType)2);
        Assert.Equal(0, list.Count());
    }
}
