using System.Numerics;
using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Engine.Storage;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using BenchmarkDotNet.Attributes;

namespace Arena.Game.Benchmarks;

/// <summary>
/// One whole headless 1/60 s frame of the real arena, opened through the loading flow with the
/// bundled tables: the hero with its bow, 200 enemies of the three walking kinds closing in on it and
/// fighting, 300 of the hero's arrows in flight across the arena (each one back on its free list
/// is launched again at once from the left wall, as a steady volley) and one system of 5,000 live particles. Everything but drawing: physics,
/// fighters, attacks and their effects, the HUD's bars, sound and particles. The hero and the enemies
/// cannot fall, so the crowd stays whole.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ArenaFrameBenchmarks
{
    public const int Enemies = 200;
    public const int Arrows = 300;
    public const int Particles = 5_000;
    /// <summary>Arrows left on the free list for the hero's own bow: taking them all would make its every shot a new arrow.</summary>
    const int Spares = 4;
    const float ArrowSpeed = 20f;
    // A step clear of the walls, so an arrow does not strike the wall it leaves.
    static readonly float HalfWidth = ArenaScene.FloorSize.X / 2f - 1.5f, HalfDepth = ArenaScene.FloorSize.Y / 2f - 1.5f;

    /// <summary>The enemy kinds that walk at the hero: melee, keep-distance, basic test.</summary>
    static readonly int[] WalkingKinds = [1, 2, 4];

    HeadlessHost host = null!;
    string dataDir = null!;
    internal PoolingManager pool = null!;
    Player hero = null!;
    readonly ComboHit hit = new(10, speed: (int)ArrowSpeed);

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(7);
        dataDir = Path.Combine(Path.GetTempPath(), "arena-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        DataPaths.SetRoot(dataDir);
        PlayerPrefs.Reload();
        host = new HeadlessHost(GameScenes.BuildList);
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (SceneManager.GetActiveScene().name != InGameUtility.HOME_SCENE || !Player.Instance.IsAlive() || !EnemySpawner.Instance.IsAlive())
        {
            if (clock.Elapsed.TotalSeconds > 60) throw new InvalidOperationException("the arena did not open");
            host.Step();
        }
        host.Step();
        Application.OverrideReachability(null);

        hero = Player.Instance!;
        hero.baseStat.hp = hero.currentHp = int.MaxValue;
        pool = PoolingManager.Instance!;
        EnemySpawner spawner = EnemySpawner.Instance!;
        for (int i = 0; i < Enemies; i++)
        {
            float angle = i * MathF.Tau / Enemies;
            float radius = 8f + i % 4 * 1.5f;
            spawner.GetEnemy(WalkingKinds[i % WalkingKinds.Length], 1, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        }
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list) c.baseStat.hp = c.currentHp = int.MaxValue;

        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.maxParticles = Particles;
        sparks.emissionRate = 0f;
        sparks.startLifetime = 1e9f;
        sparks.gravityModifier = 0.5f;
        sparks.shape = ParticleShape.Sphere;
        sparks.Emit(Particles);

        // The first volley starts spread along the way to the crowd, so the arrows arrive as a steady
        // stream rather than in waves of hundreds of hits (and hit sparks) at once.
        for (int i = 0; i < Arrows + Spares; i++) Launch(Random.Range(-HalfWidth, 0f));
        // Warm-up: the crowd closes in, the free lists and effect pools reach their steady sizes.
        for (int i = 0; i < 600; i++) Frame();
        int live = 0;
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list) if (c.gameObject.activeInHierarchy) live++;
        int inFlight = ArrowsInFlight();
        if (live != Enemies || inFlight < Arrows || sparks.particleCount != Particles)
            throw new InvalidOperationException($"Expected {Enemies} enemies, {Arrows} arrows and {Particles} particles; found {live}, {inFlight}, {sparks.particleCount}.");
    }

    int ArrowsInFlight()
    {
        int n = 0;
        Transform parent = pool.playerArrowPar!;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).GetComponent<PlayerArrow>() is { IsDeactive: false }) n++;
        return n;
    }

    /// <summary>Fires one of the hero's arrows from a random point a step in from the arena's left wall, across the arena.</summary>
    void Launch(float fromX)
    {
        if (pool.GetPlayerArrow() is not { } arrow) return;
        float z = Random.Range(-HalfDepth, HalfDepth);
        arrow.SetUp(new Vector3(fromX, 1f, z), hero, hit);
        arrow.SetTargetEnemy();
        arrow.Launch(Vector3.UnitX, ArrowSpeed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Benchmark]
    public void Frame()
    {
        host.Step();
        while (pool.playerArrows.Count > Spares) Launch(-HalfWidth);
    }
}
