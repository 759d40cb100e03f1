using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using BenchmarkDotNet.Attributes;

namespace Arena.Game.Benchmarks;

/// <summary>
/// One fixed step (a 0.02 s headless frame, which runs exactly one) with 300 arrows in flight across
/// a field of 200 enemies' hit boxes: the physics step with its trigger contacts, each arrow's
/// flight check, the hits handed to the hero's hit handler and the enemies' damage, and the arrows
/// returning to their free list at a hit or on leaving the arena. Every arrow back on its list is
/// taken and launched again at once, as the bow does, so 300 stay in flight. The arrows carry no
/// trail and no hit effect is served: their particles belong to the frame's particle pass, which
/// <see cref="EffectBenchmarks"/> measures.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ProjectileBenchmarks
{
    public const int Arrows = 300;
    public const int Enemies = 200;
    public const float Speed = 20f;
    const float Edge = 22f;

    static readonly Prefab BareArrow = new("PlayerArrow", () =>
    {
        var go = new GameObject("PlayerArrow") { layer = LayerMask.NameToLayer("Projectile") };
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.3f;
        go.AddComponent<PlayerArrow>();
        return go;
    });

    HeadlessHost host = null!;
    PoolingManager pool = null!;
    Player hero = null!;
    Character[] enemies = null!;
    readonly ComboHit hit = new(100, speed: (int)Speed);

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(3);
        PoolingManager.Instance = null;
        host = new HeadlessHost(0.02f);
        pool = new GameObject("PoolingManager").AddComponent<PoolingManager>();
        pool.playerArrowTemp = BareArrow;
        pool.playerArrowPar = new GameObject("Arrows").transform;
        pool.flightBounds = new Bounds(Vector3.Zero, new Vector3(Edge * 2f, 20f, Edge * 2f));

        var heroGo = new GameObject("Hero") { tag = GameUtility.PLAYER_TAG };
        hero = heroGo.AddComponent<Player>();
        hero.baseStatSO = new CharacterStatSO { stat = new CharacterStat(0, 1, 1, 1000, 0, 0, 100, 5f, 1f) };
        hero.weapRotateTrans = new GameObject("WeaponPivot").transform;
        hero.weapRotateTrans.SetParent(heroGo.transform, false);
        heroGo.transform.position = new Vector3(0f, 0f, -40f);

        enemies = new Character[Enemies];
        for (int i = 0; i < Enemies; i++) enemies[i] = Enemy(new Vector3(-19f + i % 20 * 2f, 0f, -18f + i / 20 * 4f));
        host.Step();

        for (int i = 0; i < Arrows; i++) Launch(pool.GetPlayerArrow()!, -Edge + Random.Range(0f, Edge * 2f));
        for (int i = 0; i < 400; i++) Step();
        int inFlight = 0;
        foreach (Transform t in Children(pool.playerArrowPar)) if (!t.GetComponent<PlayerArrow>()!.IsDeactive) inFlight++;
        long dealt = enemies.Sum(e => (long)int.MaxValue - e.currentHp);
        if (inFlight != Arrows || pool.playerArrowPar.childCount != Arrows || dealt == 0)
            throw new InvalidOperationException($"Expected {Arrows} arrows in flight and hits dealt; found {inFlight} of {pool.playerArrowPar.childCount}, {dealt} damage.");
    }

    static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    /// <summary>An enemy standing for its hit box: a trigger capsule on layer "HitBox" tagged "Enemy".</summary>
    static Character Enemy(Vector3 at)
    {
        var go = new GameObject("Enemy") { tag = GameUtility.ENEMY_TAG };
        go.transform.position = at;
        var enemy = go.AddComponent<Character>();
        enemy.currentHp = int.MaxValue;
        var box = new GameObject("HitBox") { tag = GameUtility.ENEMY_TAG, layer = LayerMask.NameToLayer(InGameUtility.LAYER_HITBOX) };
        box.transform.SetParent(go.transform, false);
        var capsule = box.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = 0.6f;
        capsule.height = 1.6f;
        capsule.center = new Vector3(0f, 0.8f, 0f);
        box.AddComponent<HitBox>().character = enemy;
        return enemy;
    }

    void Launch(PlayerArrow arrow, float x)
    {
        arrow.SetUp(new Vector3(x, 1f, Random.Range(-Edge + 1f, Edge - 1f)), hero, hit);
        arrow.SetTargetEnemy();
        arrow.Launch(Vector3.UnitX, Speed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        PoolingManager.Instance = null;
    }

    [Benchmark]
    public void Step()
    {
        host.Step();
        while (pool.playerArrows.Count > 0) Launch(pool.GetPlayerArrow()!, -Edge + 0.5f);
    }
}
