using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Data;

namespace Arena.Content.Data;

/// <summary>
/// The attack and skill templates the game ships with, grouped into the holders fighters copy. The
/// bundled replies tables/enemy-actions.json and tables/hero-actions.json hold the sheet values, one
/// tab per template in the order of <see cref="EnemyActions"/> and <see cref="HeroActions"/>.
/// Plain enemies carry plain skills: usable in reach, so they walk up to the hero and stand there;
/// the skills that hurt (the minion's blast, the boss's) are kinds of their own.
/// </summary>
public sealed class BuiltInActions
{
    /// <summary>How far an ordinary enemy notices the hero and walks at it.</summary>
    public const float EnemySightRange = 14f;

    /// <summary>Minions lie in wait and rush the hero only when it comes this near.</summary>
    public const float MinionSightRange = 6f;

    /// <summary>The hero takes its fight stance when an enemy is this near.</summary>
    public const float HeroSightRange = 8f;

    /// <summary>The boss watches the whole arena.</summary>
    public const float BossSightRange = 30f;

    public AttackSkillScriptable EnemySkill { get; } = Skill("EnemySkill", 1.6f);

    public AttackSkillScriptable EnemyBasicTestSkill { get; } = Skill("EnemyBasicTestSkill", 2.2f);

    /// <summary>In reach of this the minion starts its suicide.</summary>
    public AttackSkillScriptable MinionTrigger { get; } = Skill("MinionTrigger", 1.3f);

    public AttackSkillScriptable MinionSuicide { get; } = Skill("MinionSuicide", 1.3f);

    public EnemyAttackTest EnemyTestAttack { get; } = new() { name = "EnemyTestAttack", range = 1.6f };

    public EnemyAttackTest HeroTestAttack { get; } = new() { name = "HeroTestAttack", range = 3f };

    /// <summary>Filled from the enemy action sheet: tab i fills entry i.</summary>
    public ActionScriptableObject[] EnemyActions => [EnemySkill, EnemyBasicTestSkill, MinionTrigger, MinionSuicide, EnemyTestAttack];

    /// <summary>Filled from the hero action sheet: tab i fills entry i.</summary>
    public ActionScriptableObject[] HeroActions => [HeroTestAttack];

    public CharacterActionDataHolderSO CreateHolder() => new()
    {
        name = "CharacterActionDataHolder",
        enemyActions = EnemyActions,
        playerActions = HeroActions,
    };

    /// <summary>A plain enemy: one skill, and the test attack it never chooses (enemies fight with skills).</summary>
    public AttackHolderEnemy CreateEnemyHolder() => Plain(new AttackHolderEnemy { name = "EnemyHolder" }, EnemySkill);

    public AttackHolderEnemy CreateEnemyBasicTestHolder() =>
        Plain(new AttackHolderEnemy { name = "EnemyBasicTestHolder" }, EnemyBasicTestSkill);

    /// <summary>The minion's trigger skill starts its suicide once the hero is in reach.</summary>
    public AttackHolderEnemyMinion CreateMinionHolder()
    {
        var holder = Plain(new AttackHolderEnemyMinion { name = "MinionHolder" }, MinionTrigger);
        holder.suicideSkill = MinionSuicide;
        holder.maxRange = MinionSightRange;
        return holder;
    }

    /// <summary>The keep-distance enemy's holder is set up but never consulted.</summary>
    public AttackHolderEnemy CreateKeepDistanceHolder() => new() { name = "KeepDistanceHolder", maxRange = EnemySightRange };

    /// <summary>The boss's holder; its skills are kinds that come with the boss's skill set.</summary>
    public AttackHolderSoulCollector CreateBossHolder() => new() { name = "SoulCollectorHolder", maxRange = BossSightRange };

    /// <summary>The arena hero's holder: no attacks yet (the bow and hammer are their own kinds), only the stance near enemies.</summary>
    public AttackHolderPlayer CreateHeroStanceHolder() => new() { name = "HeroStanceHolder", maxRange = HeroSightRange };

    /// <summary>A hero holder with the test attack.</summary>
    public AttackHolderPlayer CreateHeroHolder() => new()
    {
        name = "HeroTestHolder",
        listAttacks = [HeroTestAttack],
        maxAttackRange = HeroTestAttack.range,
    };

    static AttackSkillScriptable Skill(string name, float range) => new() { name = name, animName = "attack", range = range };

    T Plain<T>(T holder, AttackSkillScriptable skill) where T : AttackHolderEnemy
    {
        holder.listAttacks = [EnemyTestAttack];
        holder.listSkills = [skill];
        holder.maxRange = EnemySightRange;
        holder.maxAttackRange = EnemyTestAttack.range;
        holder.maxSkillRange = skill.range;
        return holder;
    }
}
