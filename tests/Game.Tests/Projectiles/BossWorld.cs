using Arena.Content.Actors;
using Arena.Content.Data;
using Arena.Content.Effects;
using Arena.Content.Projectiles;
using Arena.Content.Scenes;
using Arena.Engine.Physics;
using Arena.Game.Data;
using Arena.Game.Effects;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;
using Arena.Game.UI;

namespace Arena.Game.Tests.Projectiles;

/// <summary>
/// A headless floor at 60 frames a second with the effect manager, the pooling manager with the
/// boss's templates, an enemy spawner whose template 0 is the arena's minion, the arena's boss and
/// hero-side fighters that record the hits they take.
/// </summary>
public sealed class BossWorld : IDisposable
{
    public readonly HeadlessHost Host = new(FighterFixture.FrameTime);
    public readonly PoolingManager Pools;
    public readonly EnemySpawner Spawner;

    public BossWorld(bool withMinionTemplate = true)
    {
        // Scatter and particles roll dice: every boss world rolls the same ones.
        Arena.Engine.Maths.Random.InitState(17);
        new GameObject("HealthBarSpawner").AddComponent<HealthBarSpawner>();
        var floor = new GameObject("Floor") { tag = GameUtility.WALL_TAG };
        var solid = floor.AddComponent<BoxCollider>();
        solid.size = new Vector3(60f, 1f, 60f);
        solid.center = new Vector3(0f, -0.5f, 0f);
        GameObject.Instantiate(EffectTemplates.ManagerPrefab);
        Pools = BossProjectilePrefabs.Fill(ProjectilePrefabs.Manager(ArenaScene.FlightBounds));

        var data = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
        data.gameData = new GameDataConfigSO { enemyDataStatSO = BuiltInStats.CreateEnemyStats() };
        data.isReady = true;
        // Ready with the built-in tables: registered by hand so its download never starts.
        data.enabled = false;
        SheetDataManager.Instance = data;
        Spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        Spawner.temps = withMinionTemplate ? [ArenaFighters.Templates[0]] : [];
        // The managers start and the effect pools are built, one a frame.
        Host.Step(20);
    }

    public EffectManager Effects => EffectManager.Instance!;

    /// <summary>The arena's boss, set up but not thinking: the tests start its skills themselves.</summary>
    public SoulCollector Boss(Vector3 position, Character target)
    {
        var boss = GameObject.Instantiate(ArenaFighters.Templates[3]).GetComponent<SoulCollector>()!;
        boss.isBoss = false;
        boss._trans.position = position;
        boss.SetUp(FighterFixture.Stat());
        boss.enabled = false;
        boss.attackComponent!.target = target;
        return boss;
    }

    /// <summary>A fighter on the hero's side ("Player" hit box), or on the enemies' with <paramref name="tag"/> "Enemy".</summary>
    public static RecordingFighter Fighter(Vector3 position, string tag = GameUtility.PLAYER_TAG)
    {
        RecordingFighter f = tag == GameUtility.PLAYER_TAG
            ? FighterPrefabs.BuildHero<RecordingFighter>()
            : FighterPrefabs.BuildEnemy<RecordingFighter>("Enemy", FighterPrefabs.EnemySkeleton, FighterPrefabs.BodyScale);
        f._trans.position = position;
        f.SetUp(FighterFixture.Stat(hp: 100_000));
        return f;
    }

    /// <summary>Warning marks showing now.</summary>
    public int WarningsShown() => Effects.listEnemyEffects[(int)EffectEnemyName.WarningFX].Count(e => e.IsUsing());

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public void Dispose() => Host.Dispose();
}
