/*
 * Sets up 1,000 looping systems that emit only through a 20-particle burst, shifts them to
 * different points of their cycle, and measures one simulation step over them all. The systems are
 * driven directly through Simulate rather than by stepping the host, so the cost is that of the
 * particles and not of a whole frame loop.
 */
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks;

/// <summary>
/// One frame of 1,000 small looping spark systems like the arrow hits: 20 particles a burst from a
/// sphere of radius 0.05, lifetimes of 0.21-0.35 s, staggered so that 40 systems burst each frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class BurstingParticleBenchmarks
{
    const int Systems = 1000;
    /// <summary>
    /// A cycle of 25 frames is about 0.417 s, longer than the longest lifetime of 0.35 s (21
    /// frames), so one burst dies out before the next. It also splits the 1,000 systems into 25
    /// phases of 40.
    /// </summary>
    const int FramesPerCycle = 25;
    const float Dt = 1f / 60f;
    HeadlessHost host = null!;
    readonly ParticleSystem[] systems = new ParticleSystem[Systems];

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(1);
        host = new HeadlessHost(Dt);
        for (int i = 0; i < Systems; i++)
        {
            var go = new GameObject($"sparks {i}");
            go.transform.position = new System.Numerics.Vector3(i % 40, 0.5f, i / 40);
            var ps = go.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.loop = true;
            ps.duration = FramesPerCycle * Dt;
            ps.emissionRate = 0f;
            ps.shape = ParticleShape.Sphere;
            ps.shapeRadius = 0.05f;
            ps.bursts.Add(new ParticleBurst(0f, 20));
            ps.startSpeed = new ParticleRange(2f, 4f);
            ps.startLifetime = new ParticleRange(0.21f, 0.35f);
            ps.startSize = new ParticleRange(0.06f, 0.1f);
            ps.startColor = new ColorRange(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.4f, 0.1f));
            ps.sizeOverLifetime = new LifetimeFactor(1f, 0.2f);
            ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0f));
            // Room for exactly one burst; a cycle shorter than the lifetimes would have bursts
            // competing for these places.
            ps.maxParticles = 20;
            ps.Play();
            systems[i] = ps;
            // System 27 is run 27 % 25 = 2 frames ahead, as are 2 and 52, which staggers the
            // bursts.
            for (int f = 0; f < i % FramesPerCycle; f++) ps.Simulate(Dt);
        }
        // One full cycle takes each system through a burst before measuring and leaves the phases
        // as they were.
        for (int f = 0; f < FramesPerCycle; f++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        int live = 0;
        foreach (var ps in systems)
        {
            ps.Simulate(Dt);
            live += ps.particleCount;
        }
        return live;
    }
}
