using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks.Physics;

/// <summary>
/// One fixed step of a busy arena: 500 fighter-like bodies (capsules, no gravity, height frozen)
/// walking back and forth among 1,000 trigger spheres and 200 static solids (a floor, four walls,
/// pillars). Velocities are restored and reversed every 100 steps so the crowd keeps moving.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    HeadlessHost host = null!;
    PhysicsWorld world = null!;
    Rigidbody[] bodies = null!;
    Vector3[] walk = null!;
    int steps;

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(2);
        host = new HeadlessHost(0.02f);
        world = host.Loop.GetSystem<PhysicsWorld>();
        Solid(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        Solid(new Vector3(0, 1, 50), new Vector3(100, 2, 1));
        Solid(new Vector3(0, 1, -50), new Vector3(100, 2, 1));
        Solid(new Vector3(50, 1, 0), new Vector3(1, 2, 100));
        Solid(new Vector3(-50, 1, 0), new Vector3(1, 2, 100));
        for (int i = 0; i < 195; i++) Solid(Arena100.RandomPoint(1f), new Vector3(Random.Range(0.5f, 3f), 2, Random.Range(0.5f, 3f)));
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("trigger");
            go.transform.position = Arena100.RandomPoint(1f);
            var s = go.AddComponent<SphereCollider>();
            s.isTrigger = true;
            s.radius = Random.Range(0.3f, 1.5f);
        }
        bodies = new Rigidbody[500];
        walk = new Vector3[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            var go = new GameObject("fighter");
            go.transform.position = Arena100.RandomPoint(1f) * 0.9f;
            go.AddComponent<CapsuleCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            var d = Random.insideUnitCircle;
            walk[i] = new Vector3(d.X, 0, d.Y) * 3f;
            rb.velocity = walk[i];
            bodies[i] = rb;
        }
        // Let the lists, the grid buckets and the contact lists reach their working sizes.
        for (int i = 0; i < 400; i++) Step();
    }

    static void Solid(Vector3 at, Vector3 size)
    {
        var go = new GameObject("solid");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step()
    {
        if (++steps % 100 == 0)
        {
            float sign = (steps / 100 & 1) == 0 ? 1f : -1f;
            for (int i = 0; i < bodies.Length; i++) bodies[i].velocity = walk[i] * sign;
        }
        world.FixedStep(0.02f);
    }
}
