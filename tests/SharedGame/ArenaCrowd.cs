using System.Numerics;
using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Projectiles;

namespace Arena.Game.Crowd;

/// <summary>
/// The crowded arena the frame benchmark and the allocation test measure, set up in an open arena: the
/// hero with its bow, a crowd of enemies of the three walking kinds placed at seeded random points of the
/// walled floor and closing in on it to fight, 300 of the hero's arrows in flight across the arena (each
/// one back on its free list flies again from a step inside the left wall), and one system of 5,000 live
/// particles. Nobody can fall or die, so the crowd stays whole; the walls are meant to keep it on the floor.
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
    /// <summary>The walking enemies' solid radius, with a little room so none starts touching a wall.</summary>
    const float EnemyClearance = 0.6f + 0.2f;
    /// <summary>Room left around the hero's start, so the crowd walks in rather than starting on top of it.</summary>
    const float HeroClearance = 2f;
    // A step clear of the walls, so an arrow does not strike the wall it leaves.
    static readonly float HalfWidth = ArenaScene.FloorSize.X / 2f - 1.5f, HalfDepth = ArenaScene.FloorSize.Y / 2f - 1.5f;
    // The inner faces of the walls: a fighter whose centre is past one has gone through it.
    static readonly float InsideX = ArenaScene.FloorSize.X / 2f - ArenaScene.WallThickness / 2f,
        InsideZ = ArenaScene.FloorSize.Y / 2f - ArenaScene.WallThickness / 2f;

    /// <summary>The enemy kinds that walk at the hero: melee, keep-distance, basic test.</summary>
    static readonly int[] WalkingKinds = [1, 2, 4];

    readonly HeadlessHost host;
    readonly PoolingManager pool;
    readonly EnemySpawner spawner;
    readonly ParticleSystemManager particles;
    readonly PhysicsWorld physics;
    readonly Player hero;
    readonly ComboHit hit = new(10, speed: (int)ArrowSpeed);
    readonly int enemies;

    /// <summary>Particles are counted every this many frames: walking thousands of effect systems every frame would weigh on the time measured.</summary>
    const int ParticleSampleEvery = 8;

    long framesCounted, samples, relaunched, particleSum, systemSum, contactPairsAtStart;
    double fixedTimeAtStart;

    /// <summary>Fills the open arena of <paramref name="host"/> with <paramref name="enemies"/> enemies and runs <paramref name="warmUpFrames"/> frames of warm-up.</summary>
    public ArenaCrowd(HeadlessHost host, int enemies = Enemies, int warmUpFrames = WarmUpFrames)
    {
        this.host = host;
        this.enemies = enemies;
        // Seeded here, after the loading flow, whose length in frames depends on the machine.
        Random.InitState(7);
        hero = Player.Instance ?? throw new InvalidOperationException("the arena has no hero");
        hero.baseStat.hp = hero.currentHp = int.MaxValue;
        pool = PoolingManager.Instance ?? throw new InvalidOperationException("the arena has no arrow pool");
        spawner = EnemySpawner.Instance ?? throw new InvalidOperationException("the arena has no spawner");
        particles = host.Loop.GetSystem<ParticleSystemManager>();
        physics = host.Loop.GetSystem<PhysicsWorld>();
        for (int i = 0; i < enemies; i++) spawner.GetEnemy(WalkingKinds[i % WalkingKinds.Length], 1, FloorPoint());
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list) c.baseStat.hp = c.currentHp = int.MaxValue;
        if (WhoLeftTheFloor() is { } misplaced) throw new InvalidOperationException($"The crowd was placed off the floor: {misplaced}.");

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
        for (int i = 0; i < warmUpFrames; i++) Frame();
        int live = LiveEnemies(), inFlight = ArrowsInFlight();
        if (live != enemies || inFlight < Arrows || Cloud.particleCount != Particles)
            throw new InvalidOperationException($"Expected {enemies} enemies, {Arrows} arrows and {Particles} particles; found {live}, {inFlight}, {Cloud.particleCount}.");
        StartCounting();
    }

    /// <summary>The 5,000-particle system.</summary>
    public ParticleSystem Cloud { get; }

    /// <summary>One frame, then every arrow back on its free list (but the spares) flies again.</summary>
    public void Frame()
    {
        host.Step();
        while (pool.playerArrows.Count > Spares && Launch(-HalfWidth)) relaunched++;
        if (framesCounted++ % ParticleSampleEvery == 0) CountParticles();
    }

    void CountParticles()
    {
        var playing = particles.Active;
        for (int i = 0; i < playing.Count; i++)
        {
            if (playing[i] is not { isPlaying: true } system) continue;
            systemSum++;
            particleSum += system.particleCount;
        }
        samples++;
    }

    /// <summary>The crowd's work averaged over the frames since the warm-up (or the last <see cref="StartCounting"/>).</summary>
    public CrowdWork Work
    {
        get
        {
            double frames = Math.Max(framesCounted, 1), sampled = Math.Max(samples, 1);
            double steps = Math.Max(Math.Round((host.Loop.Clock.FixedTime - fixedTimeAtStart) / host.Loop.Clock.FixedDeltaTime), 1);
            return new CrowdWork(relaunched / frames, particleSum / sampled, systemSum / sampled, (physics.ContactPairs - contactPairsAtStart) / steps);
        }
    }

    /// <summary>Forgets the work counted so far.</summary>
    public void StartCounting()
    {
        framesCounted = samples = relaunched = particleSum = systemSum = 0;
        contactPairsAtStart = physics.ContactPairs;
        fixedTimeAtStart = host.Loop.Clock.FixedTime;
    }

    /// <summary>Null while the hero and every enemy stand on the floor inside the walls, else who has left it and where.</summary>
    public string? WhoLeftTheFloor()
    {
        var gone = new List<string>();
        if (Outside(hero)) gone.Add(Where(hero));
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list)
                if (c.gameObject.activeInHierarchy && Outside(c)) gone.Add(Where(c));
        if (gone.Count == 0) return null;
        return $"{gone.Count} of {enemies + 1} fighters left the floor: {string.Join(", ", gone.Take(8))}{(gone.Count > 8 ? ", ..." : "")}";
    }

    static bool Outside(Character c)
    {
        var p = c.transform.position;
        return !(MathF.Abs(p.X) <= InsideX && MathF.Abs(p.Z) <= InsideZ && p.Y > -0.5f);
    }

    static string Where(Character c)
    {
        var p = c.transform.position;
        return FormattableString.Invariant($"{c.gameObject.name} at ({p.X:F1}, {p.Y:F1}, {p.Z:F1})");
    }

    /// <summary>A seeded random point of the floor, clear of the walls and of the hero.</summary>
    Vector3 FloorPoint()
    {
        float x = InsideX - EnemyClearance, z = InsideZ - EnemyClearance;
        var heroAt = hero.transform.position;
        while (true)
        {
            var p = new Vector3(Random.Range(-x, x), 0f, Random.Range(-z, z));
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(heroAt.X, heroAt.Z)) >= HeroClearance) return p;
        }
    }

    int LiveEnemies()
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

    /// <summary>Fires one of the hero's arrows from <paramref name="fromX"/> at a random depth, across the arena; false when none is free.</summary>
    bool Launch(float fromX)
    {
        if (pool.GetPlayerArrow() is not { } arrow) return false;
        float z = Random.Range(-HalfDepth, HalfDepth);
        arrow.SetUp(new Vector3(fromX, 1f, z), hero, hit);
        arrow.SetTargetEnemy();
        arrow.Launch(Vector3.UnitX, ArrowSpeed);
        return true;
    }
}
