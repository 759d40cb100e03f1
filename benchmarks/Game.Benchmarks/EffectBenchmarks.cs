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
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class EffectBenchmarks
{
    public const int Effects = 100;
    public const int ParticlesEach = 50;

    HeadlessHost host = null!;
    HeadlessHost empty = null!;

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

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(1);
        EffectManager.Instance = null;
        host = new HeadlessHost();
        var manager = new GameObject("EffectManager").AddComponent<EffectManager>();
        manager.enemyEffectHolder = [.. Enum.GetValues<EffectEnemyName>().Select(n => new EffectEnemyHolder { name = n, prefabs = Template })];
        host.RunUntil(() => manager.listEnemyEffects.Count == manager.enemyEffectHolder.Length, 60);
        host.Step();
        for (int i = 0; i < Effects; i++)
            manager.GetEnemyEffects(EffectEnemyName.ShootSoulAmmoExplodeFX)!.Active(new Vector3(i % 10 * 2f, 0f, i / 10 * 2f), 1.5f);
        host.Step(120);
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
        EffectManager.Instance = null;
    }

    [Benchmark]
    public void Frame100Effects() => host.Step();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Step();
}
