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

    /// <summary>The minion's blast, at the hit event of its own swelling animation.</summary>
    public MinionSuicide MinionSuicide { get; } = new()
    {
        name = "MinionSuicide", animName = "suicide", range = 1.3f, explosionRadius = 1.8f,
        listHits = [new ComboHit(120)],
    };

    /// <summary>The boss's aimed volley; its animation parts are "attack1", "attack2" (looping, one lob a loop) and "attack3".</summary>
    public SoulCollectorShootSoul BossShootSoul { get; } = new()
    {
        name = "SoulCollectorShootSoul", animName = "attack", range = BossSightRange, coolDownTime = 6f,
        hit = 3, timeRest = 1.5f, radius = 1.6f, timingRate = 1f, listHits = [new ComboHit(80, speed: 12)],
    };

    public SoulCollectorAirSoulBomb BossAirSoulBomb { get; } = new()
    {
        name = "SoulCollectorAirSoulBomb", animName = "attack", range = BossSightRange, coolDownTime = 8f,
        hit = 4, timeRest = 1.2f, radius = 1.5f, timeDrop = 1f, timeDelay = 0.6f, yPos = 5f,
        listHits = [new ComboHit(70, speed: 9)],
    };

    public SoulCollectorSummonSoul BossSummonSoul { get; } = new()
    {
        name = "SoulCollectorSummonSoul", animName = "attack", range = BossSightRange, coolDownTime = 14f,
        numOfSum = 2, timeRest = 2f, radius = 4f, listHits = [new ComboHit(0, speed: 7)],
    };

    public EnemyAttackTest EnemyTestAttack { get; } = new() { name = "EnemyTestAttack", range = 1.6f };

    public EnemyAttackTest HeroTestAttack { get; } = new() { name = "HeroTestAttack", range = 3f };

    /// <summary>Filled from the enemy action sheet: tab i fills entry i.</summary>
    public ActionScriptableObject[] EnemyActions =>
        [EnemySkill, EnemyBasicTestSkill, MinionTrigger, MinionSuicide, EnemyTestAttack, BossShootSoul, BossAirSoulBomb, BossSummonSoul];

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

    /// <summary>
    /// The boss's holder. Its skills share one priority and always run when usable, so it runs the
    /// first whose cool-down is over: the volley, the air souls, and the summoning when both others cool down.
    /// </summary>
    public AttackHolderSoulCollector CreateBossHolder() => new()
    {
        name = "SoulCollectorHolder",
        maxRange = BossSightRange,
        maxSkillRange = BossSightRange,
        listSkills = [BossShootSoul, BossAirSoulBomb, BossSummonSoul],
    };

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
