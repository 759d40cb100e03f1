using Arena.Content.Effects;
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

    /// <summary>A sword cut along a ray; its copies reach 5 whatever the sheet says.</summary>
    public NormalAttackMelee HeroMelee { get; } = new()
    {
        name = "HeroMelee",
        range = 2.5f,
        timePreAttack = 0.3f,
        timeRest = 0.35f,
        listhits = [new ComboHit(120)],
        effects = [AttackEffects.Melee()],
    };

    /// <summary>The hammer's swing on the hammer skeleton ("attack"), with the body's "attack/hammer/action"; it shows its slam and deals nothing.</summary>
    public NormalAttackHammer HeroHammer { get; } = new()
    {
        name = "HeroHammer",
        attackName = "attack",
        range = 3f,
        effects = [AttackEffects.Hammer()],
    };

    /// <summary>The bow: the weapon skeleton's "attack" looses the arrow at its hit event.</summary>
    public NormalAttackBow HeroBow { get; } = new()
    {
        name = "HeroBow",
        attackName = "attack",
        range = HeroSightRange,
        timeRest = 0.3f,
        listHits = [new ComboHit(150, speed: 16)],
        effects = [AttackEffects.Bow()],
    };

    /// <summary>The gun: a quick charge, then a bullet at the hit's speed.</summary>
    public NormalAttackRange HeroRange { get; } = new()
    {
        name = "HeroRange",
        range = 7f,
        timePreAttack = 0.25f,
        timeRest = 0.35f,
        listhits = [new ComboHit(80, speed: 30)],
        effects = [AttackEffects.Gun()],
    };

    /// <summary>Filled from the enemy action sheet: tab i fills entry i.</summary>
    public ActionScriptableObject[] EnemyActions =>
        [EnemySkill, EnemyBasicTestSkill, MinionTrigger, MinionSuicide, EnemyTestAttack, BossShootSoul, BossAirSoulBomb, BossSummonSoul];

    /// <summary>Filled from the hero action sheet: tab i fills entry i.</summary>
    public ActionScriptableObject[] HeroActions => [HeroTestAttack, HeroMelee, HeroHammer, HeroBow, HeroRange];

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

    /// <summary>A hero holder without attacks: the hero only takes its stance near enemies and never strikes.</summary>
    public AttackHolderPlayer CreateHeroStanceHolder() => new() { name = "HeroStanceHolder", maxRange = HeroSightRange };

    public AttackHolderBase CreateMeleeHolder() => Hero(new AttackHolderBase { name = "MeleeHolder" }, HeroMelee, 5f);

    public AttackHolderHammer CreateHammerHolder() => Hero(new AttackHolderHammer { name = "HammerHolder" }, HeroHammer, 5f);

    /// <summary>The arena hero starts with this one.</summary>
    public AttackHolderBow CreateBowHolder() => Hero(new AttackHolderBow { name = "BowHolder" }, HeroBow, HeroBow.range);

    public AttackHolderPlayer CreateRangeHolder() => Hero(new AttackHolderPlayer { name = "RangeHolder" }, HeroRange, HeroRange.range);

    /// <summary>The hero's four holders as the pause panel lists them: melee first, then hammer, bow and gun.</summary>
    public AttackHolderScriptable[] CreateHeroHolders() => [CreateMeleeHolder(), CreateHammerHolder(), CreateBowHolder(), CreateRangeHolder()];

    /// <summary>A hero holder with the test attack.</summary>
    public AttackHolderPlayer CreateHeroHolder() => new()
    {
        name = "HeroTestHolder",
        listAttacks = [HeroTestAttack],
        maxAttackRange = HeroTestAttack.range,
    };

    /// <summary>A hero holder of one attack; it takes the stance at the hero's sight and attacks within <paramref name="reach"/>.</summary>
    static T Hero<T>(T holder, NormalAttackScriptable attack, float reach) where T : AttackHolderPlayer
    {
        holder.listAttacks = [attack];
        holder.maxRange = HeroSightRange;
        holder.maxAttackRange = reach;
        return holder;
    }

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
