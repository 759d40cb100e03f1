using System.Numerics;
using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Projectiles;

namespace Arena.Game.Crowd;

/// <summary>
/// The crowded arena the frame benchmark and the allocation test measure, set up in an open arena: the
/// hero with its bow, 200 enemies of the three walking kinds closing in on it and fighting, 300 of the
/// hero's arrows in flight across the arena (each one back on its free list flies again from a step
/// inside the left wall), and one system of 5,000 live particles. Nobody can fall, so the crowd stays whole.
/// </summary>
public sealed class ArenaCrowd
{
    public const int Enemies = 200;
    public const int Arrows = 300;
    public const int Particles = 5_000;
    /// <summary>Frames of warm-up after which the free lists and effect pools have reached their peaks.</summary>
    public const int WarmUpFrames = 4_000;
    /// <summary>Arrows left on the free list for the hero's own bow: taking them all would make its every shot a new arrow.</summary>
    const int Spares = 4;
    const float ArrowSpeed = 20f;
    // A step clear of the walls, so an arrow does not strike the wall it leaves.
    static readonly float HalfWidth = ArenaScene.FloorSize.X / 2f - 1.5f, HalfDepth = ArenaScene.FloorSize.Y / 2f - 1.5f;

    /// <summary>The enemy kinds that walk at the hero: melee, keep-distance, basic test.</summary>
    static readonly int[] WalkingKinds = [1, 2, 4];

    readonly HeadlessHost host;
    readonly PoolingManager pool;
    readonly Player hero;
    readonly ComboHit hit = new(10, speed: (int)ArrowSpeed);

    /// <summary>Fills the open arena of <paramref name="host"/> and runs the warm-up.</summary>
    public ArenaCrowd(HeadlessHost host)
    {
        this.host = host;
        // Seeded here, after the loading flow, whose length in frames depends on the machine.
        Random.InitState(7);
        hero = Player.Instance ?? throw new InvalidOperationException("the arena has no hero");
        hero.baseStat.hp = hero.currentHp = int.MaxValue;
        pool = PoolingManager.Instance ?? throw new InvalidOperationException("the arena has no arrow pool");
        EnemySpawner spawner = EnemySpawner.Instance ?? throw new InvalidOperationException("the arena has no spawner");
        for (int i = 0; i < Enemies; i++)
        {
            float angle = i * MathF.Tau / Enemies;
            float radius = 8f + i % 4 * 1.5f;
            spawner.GetEnemy(WalkingKinds[i % WalkingKinds.Length], 1, new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        }
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list) c.baseStat.hp = c.currentHp = int.MaxValue;

        Cloud = new GameObject("Sparks").AddComponent<ParticleSystem>();
        Cloud.maxParticles = Particles;
        Cloud.emissionRate = 0f;
        Cloud.startLifetime = 1e9f;
        Cloud.gravityModifier = 0.5f;
        Cloud.shape = ParticleShape.Sphere;
        Cloud.Emit(Particles);

        // The first volley starts spread along the way to the crowd, so the arrows arrive as a steady
        // stream rather than in waves of hundreds of hits (and hit sparks) at once.
        for (int i = 0; i < Arrows + Spares; i++) Launch(Random.Range(-HalfWidth, 0f));
        for (int i = 0; i < WarmUpFrames; i++) Frame();
        int live = LiveEnemies(spawner), inFlight = ArrowsInFlight();
        if (live != Enemies || inFlight < Arrows || Cloud.particleCount != Particles)
            throw new InvalidOperationException($"Expected {Enemies} enemies, {Arrows} arrows and {Particles} particles; found {live}, {inFlight}, {Cloud.particleCount}.");
    }

    /// <summary>The 5,000-particle system.</summary>
    public ParticleSystem Cloud { get; }

    /// <summary>One frame, then every arrow back on its free list (but the spares) flies again.</summary>
    public void Frame()
    {
        host.Step();
        while (pool.playerArrows.Count > Spares) Launch(-HalfWidth);
    }

    static int LiveEnemies(EnemySpawner spawner)
    {
        int live = 0;
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list) if (c.gameObject.activeInHierarchy) live++;
        return live;
    }

    int ArrowsInFlight()
    {
        int n = 0;
        Transform parent = pool.playerArrowPar!;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).GetComponent<PlayerArrow>() is { IsDeactive: false }) n++;
        return n;
    }

    /// <summary>Fires one of the hero's arrows from <paramref name="fromX"/> at a random depth, across the arena.</summary>
    void Launch(float fromX)
    {
        if (pool.GetPlayerArrow() is not { } arrow) return;
        float z = Random.Range(-HalfDepth, HalfDepth);
        arrow.SetUp(new Vector3(fromX, 1f, z), hero, hit);
        arrow.SetTargetEnemy();
        arrow.Launch(Vector3.UnitX, ArrowSpeed);
    }
}
