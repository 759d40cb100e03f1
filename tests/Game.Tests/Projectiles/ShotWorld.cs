using Arena.Content.Actors;
using Arena.Content.Data;
using Arena.Content.Projectiles;
using Arena.Engine.Physics;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;

namespace Arena.Game.Tests.Projectiles;

/// <summary>
/// A headless arena floor at 60 frames a second with the pooling manager and its shot templates, a
/// hero built as the game builds it, and enemies that record the hits reaching them.
/// </summary>
public sealed class ShotWorld : IDisposable
{
    public static readonly Bounds Arena = new(Vector3.Zero, new Vector3(40f, 20f, 40f));

    public readonly FighterFixture Fixture = new();
    public readonly BuiltInActions Actions = new();
    public readonly PoolingManager Pool;
    public readonly Player Hero;

    /// <summary>A hero at the origin with <paramref name="holder"/> (none: it never attacks), set up at the first frame.</summary>
    public ShotWorld(AttackHolderScriptable? holder = null, int atk = 100)
    {
        Pool = ProjectilePrefabs.Manager(Arena);
        Hero = FighterPrefabs.BuildHero<Player>();
        Hero.attackComponent!.attackHolder = holder;
        Hero.baseStatSO = new CharacterStatSO { stat = FighterFixture.Stat(atk: atk) };
        Step();
    }

    public static RecordingFighter Enemy(Vector3 position, int hp = 1000)
    {
        var enemy = FighterPrefabs.BuildEnemy<RecordingFighter>("Enemy", FighterPrefabs.EnemySkeleton, FighterPrefabs.BodyScale);
        enemy.transform.position = position;
        enemy.SetUp(FighterFixture.Stat(hp: hp));
        return enemy;
    }

    /// <summary>A wall slab across the x axis at <paramref name="x"/>.</summary>
    public static GameObject Wall(float x)
    {
        var wall = new GameObject("Wall") { tag = GameUtility.WALL_TAG };
        wall.transform.position = new Vector3(x, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 3f, 10f);
        return wall;
    }

    /// <summary>An arrow from the pool, set up at the hero's muzzle height and launched along <paramref name="dir"/>.</summary>
    public PlayerArrow Shoot(Vector3 dir, float speed = 20f, ComboHit? hit = null, Vector3? from = null)
    {
        PlayerArrow arrow = Pool.GetPlayerArrow()!;
        arrow.SetUp(from ?? new Vector3(0f, 1f, 0f), Hero, hit ?? new ComboHit(100));
        arrow.SetTargetEnemy();
        arrow.Launch(dir, speed);
        return arrow;
    }

    public void Step(int frames = 1) => Fixture.Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Fixture.Host.RunUntil(condition, maxFrames);

    public void Dispose() => Fixture.Dispose();
}
