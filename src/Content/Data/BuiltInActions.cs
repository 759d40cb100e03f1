using Arena.Game.Actions;
using Arena.Game.Combat;

namespace Arena.Content.Data;

/// <summary>
/// The attack and skill templates the game ships with, grouped into the holders fighters copy. The
/// bundled replies tables/enemy-actions.json and tables/hero-actions.json hold the sheet values, one
/// tab per template in the order of <see cref="EnemyActions"/> and <see cref="HeroActions"/>.
/// </summary>
public sealed class BuiltInActions
{
    /// <summary>How far an ordinary enemy notices the hero and walks at it.</summary>
    public const float EnemySightRange = 14f;

    public EnemySkillStrike EnemyStrike { get; } = new()
    {
        name = "EnemyStrike",
        animName = "attack",
        range = 1.6f,
        coolDownTime = 1.2f,
        listHits = [new ComboHit(100, null, 0)],
    };

    public EnemyAttackTest EnemyTestAttack { get; } = new() { name = "EnemyTestAttack", range = 1.6f };

    public EnemyAttackTest HeroTestAttack { get; } = new() { name = "HeroTestAttack", range = 3f };

    /// <summary>Filled from the enemy action sheet: tab i fills entry i.</summary>
    public ActionScriptableObject[] EnemyActions => [EnemyStrike, EnemyTestAttack];

    /// <summary>Filled from the hero action sheet: tab i fills entry i.</summary>
    public ActionScriptableObject[] HeroActions => [HeroTestAttack];

    /// <summary>An ordinary enemy: one strike skill, and the test attack it never chooses (enemies fight with skills).</summary>
    public AttackHolderEnemy CreateEnemyHolder() => new()
    {
        name = "EnemyMeleeHolder",
        listAttacks = [EnemyTestAttack],
        listSkills = [EnemyStrike],
        maxRange = EnemySightRange,
        maxAttackRange = EnemyTestAttack.range,
        maxSkillRange = EnemyStrike.range,
    };

    /// <summary>A hero holder with the test attack.</summary>
    public AttackHolderPlayer CreateHeroHolder() => new()
    {
        name = "HeroTestHolder",
        listAttacks = [HeroTestAttack],
        maxAttackRange = HeroTestAttack.range,
    };
}
