using System.Numerics;
using Arena.Content.Actors;
using Arena.Content.Data;
using Arena.Engine.Logging;
using Arena.Engine.Particles;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.UI;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks.Game;

/// <summary>
/// One 1/60 s frame of the arena at crowd scale through the real frame loop: the hero prefab standing
/// at the centre, <see cref="Enemies"/> enemy prefabs with the melee holder walking at it from a ring,
/// 300 trigger spheres on rigid bodies flying about in place of projectiles, and one 5,000-particle
/// system. Every 60 frames the enemies are put back on their ring, so the crowd keeps walking instead
/// of piling up on the hero (the reset is part of the measured frames).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class CrowdFrameBenchmarks
{
    const int Projectiles = 300;
    const int Particles = 5_000;
    const int ResetEvery = 60;
    const float Arena = 30f;

    [Params(50, 100, 200)]
    public int Enemies;

    HeadlessHost host = null!;
    Transform[] enemies = null!;
    Vector3[] starts = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Debug.StderrEnabled = false;
        Random.InitState(7);
        host = new HeadlessHost(1f / 60f);
        new GameObject("HealthBarSpawner").AddComponent<HealthBarSpawner>();
        var actions = new BuiltInActions();
        var enemyStats = BuiltInStats.CreateEnemyStats();

        var hero = GameObject.Instantiate(FighterPrefabs.Hero, Vector3.Zero, Quaternion.Identity).GetComponent<Character>()!;
        hero.SetUp(BuiltInStats.CreateHeroStats().GetStat(BuiltInStats.HeroId, 1));

        enemies = new Transform[Enemies];
        starts = new Vector3[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            float angle = i * MathF.Tau / Enemies;
            // Rings of 12 to 14: inside the enemies' sight (14), and a second of walking (4 units) leaves them
            // outside the reach of their attack copies (5), so the crowd walks and aims without striking.
            float radius = 12f + 2f * ((i * 7) % 16) / 16f;
            starts[i] = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var c = GameObject.Instantiate(FighterPrefabs.Enemy, starts[i], Quaternion.Identity).GetComponent<Character>()!;
            c.attackComponent!.attackHolder = actions.CreateEnemyHolder();
            c.SetUp(enemyStats.GetStat(BuiltInStats.MeleeId, 1));
            enemies[i] = c.transform;
        }

        for (int i = 0; i < Projectiles; i++)
        {
            var go = new GameObject($"Shot {i}");
            go.transform.position = new Vector3(Random.Range(-Arena, Arena), 1f, Random.Range(-Arena, Arena));
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            float a = Random.Range(0f, MathF.Tau);
            body.velocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * Random.Range(6f, 14f);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 0.2f;
            go.AddComponent<Bounce>().half = Arena;
            // Shots hear of what they touch, as the game's do, so their contacts are tracked.
            go.AddComponent<Struck>();
        }

        var fx = new GameObject("Sparks").AddComponent<ParticleSystem>();
        fx.maxParticles = Particles;
        fx.emissionRate = 0f;
        fx.startLifetime = 1e9f;
        fx.gravityModifier = 0.5f;
        fx.shape = ParticleShape.Sphere;
        fx.Emit(Particles);

        // Warm-up: buffers reach their steady sizes and the crowd is under way.
        for (int i = 0; i < 2 * ResetEvery; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (++frame % ResetEvery == 0)
        {
            for (int i = 0; i < enemies.Length; i++) enemies[i].position = starts[i];
        }
        host.Step();
    }

    /// <summary>Turns a shot back at the arena's edge, so the population stays spread over the floor.</summary>
    sealed class Struck : Behaviour
    {
        public int hits;
        public override void OnTriggerEnter(Collider other) => hits++;
    }

    sealed class Bounce : Behaviour
    {
        public float half;
        Rigidbody? body;

        public override void Update()
        {
            body ??= GetComponent<Rigidbody>();
            if (body == null) return;
            var p = transform.position;
            var v = body.velocity;
            if ((p.X > half && v.X > 0f) || (p.X < -half && v.X < 0f)) v.X = -v.X;
            if ((p.Z > half && v.Z > 0f) || (p.Z < -half && v.Z < 0f)) v.Z = -v.Z;
            body.velocity = v;
        }
    }
}
