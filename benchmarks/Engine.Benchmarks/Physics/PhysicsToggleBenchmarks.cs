using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks.Physics;

/// <summary>
/// Pools hiding and showing shots: among 2,000 bodies and 40 floors wide enough for the grid's
/// large-entry list, 300 trigger shots (one in fifteen an area wide enough for that list too) switch
/// their collider and rigid body off and on again, the last ones joined first, as a frame's worth of
/// arrows and effects would.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PhysicsToggleBenchmarks
{
    HeadlessHost host = null!;
    readonly List<(SphereCollider Collider, Rigidbody Body)> shots = new();

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(3);
        host = new HeadlessHost(0.02f);
        for (int i = 0; i < 40; i++)
        {
            var floor = new GameObject("floor");
            floor.transform.position = new Vector3(0, -0.5f - i, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        }
        for (int i = 0; i < 2300; i++)
        {
            var go = new GameObject(i < 2000 ? "fighter" : "shot");
            go.transform.position = Arena100.RandomPoint(1f);
            var c = go.AddComponent<SphereCollider>();
            c.isTrigger = i >= 2000;
            if (i >= 2000 && i % 15 == 0) c.radius = 30f;
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            if (i >= 2000) shots.Add((c, rb));
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void HideAndShow()
    {
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var (c, rb) = shots[i];
            c.enabled = false;
            rb.enabled = false;
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var (c, rb) = shots[i];
            rb.enabled = true;
            c.enabled = true;
        }
    }
}
