using Arena.Content.Data;
using Arena.Engine.Animation;
using Arena.Engine.Navigation;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;

namespace Arena.Content.Actors;

/// <summary>
/// The arena's fighters: the hero and one enemy template per kind, each with its own colours and
/// size so it reads at a glance. The template index is the enemy id of the enemy statistics table.
/// </summary>
public static class ArenaFighters
{
    public const float MinionScale = 0.95f;
    public const float BossScale = 2.5f;

    /// <summary>How near the hero the keep-distance enemy lets it come.</summary>
    public const float KeepDistanceRadius = 5f;

    public static SkeletonDataAsset BasicSkeleton { get; } = SkeletonDataAsset.FromFile("skeletons/enemy-basic.json");
    public static SkeletonDataAsset KeeperSkeleton { get; } = SkeletonDataAsset.FromFile("skeletons/enemy-keeper.json");
    public static SkeletonDataAsset MinionSkeleton { get; } = SkeletonDataAsset.FromFile("skeletons/enemy-minion.json");
    public static SkeletonDataAsset BossSkeleton { get; } = SkeletonDataAsset.FromFile("skeletons/enemy-boss.json");

    /// <summary>The spawner's templates, by enemy id: template 0 is the minion the boss summons.</summary>
    public static Prefab[] Templates { get; } =
    [
        new("EnemyMinion", () => Minion().gameObject),
        new("Enemy", () => Plain<Enemy>("Enemy", FighterPrefabs.EnemySkeleton, BuiltInGameData.Actions.CreateEnemyHolder()).gameObject),
        new("Enemy6", () => KeepDistance().gameObject),
        new("SoulCollector", () => Boss().gameObject),
        new("EnemyBasicTest", () => Plain<EnemyBasicTest>("EnemyBasicTest", BasicSkeleton, BuiltInGameData.Actions.CreateEnemyBasicTestHolder()).gameObject),
    ];

    /// <summary>The hero; it sets itself up from the game data at its first frame, or from its built-in fallback when the table lacks it.</summary>
    public static Player Hero()
    {
        Player hero = FighterPrefabs.BuildHero<Player>();
        hero.attackComponent!.attackHolder = BuiltInGameData.Actions.CreateBowHolder();
        // Melee rays strike the fighters' own solids (their hit boxes carry no fighter), so the hero's rays see both layers.
        hero.attackComponent.attackLayer = LayerMask.GetMask("Default", InGameUtility.LAYER_HITBOX);
        hero.baseStatSO = new CharacterStatSO { name = "HeroFallbackStat", stat = BuiltInStats.CreateHeroStats().GetStat(Player.HeroId, 1) };
        return hero;
    }

    static T Plain<T>(string name, SkeletonDataAsset skeleton, AttackHolderScriptable holder) where T : Enemy, new()
    {
        T enemy = FighterPrefabs.BuildEnemy<T>(name, skeleton, FighterPrefabs.BodyScale);
        enemy.attackComponent!.attackHolder = holder;
        return enemy;
    }

    static EnemyMinion Minion()
    {
        var minion = FighterPrefabs.BuildEnemy<EnemyMinion>("EnemyMinion", MinionSkeleton, MinionScale);
        minion.attackComponent!.attackHolder = BuiltInGameData.Actions.CreateMinionHolder();
        return minion;
    }

    static Enemy6 KeepDistance()
    {
        var keeper = FighterPrefabs.BuildEnemy<Enemy6>("Enemy6", KeeperSkeleton, FighterPrefabs.BodyScale);
        keeper.attackComponent!.attackHolder = BuiltInGameData.Actions.CreateKeepDistanceHolder();
        keeper.SafeRadius = KeepDistanceRadius;
        keeper.ai = keeper.gameObject.AddComponent<NavAgent>();
        keeper.ai.canMove = false;
        keeper.ai.canSearch = false;
        keeper.ai.speed = 5f;
        return keeper;
    }

    static SoulCollector Boss()
    {
        var boss = FighterPrefabs.BuildEnemy<SoulCollector>("SoulCollector", BossSkeleton, BossScale);
        boss.isBoss = true;
        boss.attackComponent!.attackHolder = BuiltInGameData.Actions.CreateBossHolder();
        boss.summonBombInitTrans = boss.attackComponent.attackTrans;
        return boss;
    }
}
