using System.Numerics;
using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Projectiles;

namespace Arena.Game.Tests.Frame;

/// <summary>What a steady frame of a crowded arena allocates: the crowd fighting, a volley of arrows, a particle cloud.</summary>
public class ArenaFrameAllocationTests
{
    const int Enemies = 200, Arrows = 300, Particles = 5_000;
    const float ArrowSpeed = 20f;

    /// <summary>
    /// Started actions allocate nothing (their sequences and handles are reused). What remains are the
    /// animation entries the hero's shots and stance changes make, and the effect pools growing when
    /// more hits than ever flash at once; a window of this scene measures about 50 B a frame.
    /// </summary>
    const double MaxBytesPerFrame = 128;

    [Fact]
    public void ASteadyCrowdedFrameAllocatesOnlyAnimationEntriesAndPoolGrowth()
    {
        Random.InitState(7);
        using var data = new TempDataDir();
        using var host = new HeadlessHost(GameScenes.BuildList);
        GameStart.OpenArena(host);
        Player hero = Player.Instance!;
        hero.baseStat.hp = hero.currentHp = int.MaxValue;
        EnemySpawner spawner = EnemySpawner.Instance!;
        int[] kinds = [1, 2, 4];
        for (int i = 0; i < Enemies; i++)
        {
            float angle = i * MathF.Tau / Enemies;
            float radius = 8f + i % 4 * 1.5f;
            spawner.GetEnemy(kinds[i % kinds.Length], 1, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        }
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list) c.baseStat.hp = c.currentHp = int.MaxValue;
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.maxParticles = Particles;
        sparks.emissionRate = 0f;
        sparks.startLifetime = 1e9f;
        sparks.shape = ParticleShape.Sphere;
        sparks.Emit(Particles);

        PoolingManager pool = PoolingManager.Instance!;
        var hit = new ComboHit(10, speed: (int)ArrowSpeed);
        float halfWidth = ArenaScene.FloorSize.X / 2f - 1.5f, halfDepth = ArenaScene.FloorSize.Y / 2f - 1.5f;
        // Every arrow back on its free list flies again at once from the left wall, a steady volley.
        void Launch()
        {
            if (pool.GetPlayerArrow() is not { } arrow) return;
            arrow.SetUp(new Vector3(-halfWidth, 1f, Random.Range(-halfDepth, halfDepth)), hero, hit);
            arrow.SetTargetEnemy();
            arrow.Launch(Vector3.UnitX, ArrowSpeed);
        }
        void Frame()
        {
            host.Step();
            while (pool.playerArrows.Count > 0) Launch();
        }
        for (int i = 0; i < Arrows; i++) Launch();
        // Warm-up: the crowd closes in and the free lists and effect pools reach their steady sizes.
        for (int i = 0; i < 1_200; i++) Frame();

        const int Frames = 1_200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++) Frame();
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;

        Assert.Equal(Particles, sparks.particleCount);
        Assert.True(perFrame < MaxBytesPerFrame, $"a steady arena frame allocated {perFrame:F0} B");
    }
}
