using System.Numerics;
using Arena.Engine;
using Arena.Engine.Audio;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Game.Effects;
using Arena.Game.Sound;
using BenchmarkDotNet.Attributes;

namespace Arena.Game.Benchmarks;

/// <summary>
/// One whole 1/60 s frame with 100 pooled effects handed out by the effect manager and playing:
/// each a looping system held at 50 live particles, 5,000 in all, with the effects' per-frame
/// following step and their sound components in the world. <see cref="EmptyFrame"/> is the same
/// loop with nothing in it, so the difference is what the effects cost.
/// <see cref="RequestBehind100Busy"/> is one request to a pool whose first 100 effects play and
/// whose last is free: what an arrow's hit pays for its spark.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EffectBenchmarks
{
    public const int Effects = 100;
    public const int ParticlesEach = 50;

    HeadlessHost host = null!;
    HeadlessHost empty = null!;
    HeadlessHost requests = null!;
    EffectManager requestManager = null!;

    static readonly Prefab Template = new("Steady", () =>
    {
        var go = new GameObject("Steady");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = true;
        ps.duration = 1f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.3f;
        ps.emissionRate = ParticlesEach * 4f;
        ps.startLifetime = 0.5f;
        ps.startSpeed = new ParticleRange(0.5f, 1.5f);
        ps.gravityModifier = 0.2f;
        ps.maxParticles = ParticlesEach;
        var effect = go.AddComponent<Effecter>();
        effect.par = ps;
        go.AddComponent<AudioSource>().playOnAwake = false;
        go.AddComponent<SoundHandler>();
        return go;
    });

    /// <summary>A new host with an effect manager whose pool of explosions holds <see cref="Effects"/> playing effects.</summary>
    static (HeadlessHost, EffectManager) WithPlayingEffects()
    {
        EffectManager.Instance = null;
        var loop = new HeadlessHost();
        var manager = new GameObject("EffectManager").AddComponent<EffectManager>();
        manager.enemyEffectHolder = [.. Enum.GetValues<EffectEnemyName>().Select(n => new EffectEnemyHolder { name = n, prefabs = Template })];
        loop.RunUntil(() => manager.listEnemyEffects.Count == manager.enemyEffectHolder.Length, 60);
        loop.Step();
        for (int i = 0; i < Effects; i++)
            manager.GetEnemyEffects(EffectEnemyName.ShootSoulAmmoExplodeFX)!.Active(new Vector3(i % 10 * 2f, 0f, i / 10 * 2f), 1.5f);
        loop.Step(120);
        return (loop, manager);
    }

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(1);
        (host, var manager) = WithPlayingEffects();
        (requests, requestManager) = WithPlayingEffects();
        var spare = requestManager.GetEnemyEffects(EffectEnemyName.ShootSoulAmmoExplodeFX);
        if (RequestBehind100Busy() != spare || requestManager.listEnemyEffects[(int)EffectEnemyName.ShootSoulAmmoExplodeFX].IndexOf(spare!) != Effects)
            throw new InvalidOperationException("Expected the request to hand out the one free effect behind the playing ones.");
        empty = new HeadlessHost();
        empty.Step(120);
        int live = host.Loop.GetSystem<ParticleSystemManager>().Active.Sum(p => p.particleCount);
        if (manager.listEnemyEffects[(int)EffectEnemyName.ShootSoulAmmoExplodeFX].Count != Effects || live != Effects * ParticlesEach)
            throw new InvalidOperationException($"Expected {Effects} effects with {Effects * ParticlesEach} particles, found {live} particles.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        empty.Dispose();
        requests.Dispose();
        EffectManager.Instance = null;
    }

    [Benchmark]
    public void Frame100Effects() => host.Step();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Step();

    [Benchmark]
    public EffectAbstract? RequestBehind100Busy() => requestManager.GetEnemyEffects(EffectEnemyName.ShootSoulAmmoExplodeFX);
}
