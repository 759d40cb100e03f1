/*
 * Fills one system to its limit with a single Emit, then measures Simulate on that fixed
 * population, called directly without stepping the host.
 */
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks;

/// <summary>One frame of simulation over 10,000 live particles.</summary>
[MemoryDiagnoser, MedianColumn]
public class ParticleBenchmarks
{
    HeadlessHost host = null!;
    ParticleSystem system = null!;

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(1);
        host = new HeadlessHost();
        var go = new GameObject("fx");
        system = go.AddComponent<ParticleSystem>();
        system.maxParticles = 10_000;
        system.emissionRate = 0f;
        // Lifetimes this long outlast any run, and with no emission either, the count stays at
        // 10,000 from call to call.
        system.startLifetime = 1e9f;
        system.gravityModifier = 0.5f;
        system.shape = ParticleShape.Sphere;
        system.Emit(10_000);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Update10000()
    {
        system.Simulate(1f / 60f);
        return system.particleCount;
    }
}
