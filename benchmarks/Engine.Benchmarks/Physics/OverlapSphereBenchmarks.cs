using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Physics.Shapes;
using Arena.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks.Physics;

/// <summary>
/// A radius-8 sphere query among 2,000 colliders: the grid against a scan that puts every collider
/// through the same checks the query makes (shown and enabled, layer, exact shape test).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class OverlapSphereBenchmarks
{
    const int Count = 2000;
    const float Radius = 8f;

    HeadlessHost host = null!;
    Collider[] all = null!;
    readonly Collider[] results = new Collider[256];
    readonly Vector3[] centers = new Vector3[64];
    int next;

    [GlobalSetup]
    public void Setup()
    {
        Random.InitState(1);
        host = new HeadlessHost(0.02f);
        all = new Collider[Count];
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject($"c{i}");
            go.transform.position = Arena100.RandomPoint(Random.Range(0f, 2f));
            all[i] = Arena100.AddRandomShape(go, i);
        }
        for (int i = 0; i < centers.Length; i++) centers[i] = Arena100.RandomPoint(1f);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int BruteForce()
    {
        var sphere = WorldShape.Sphere(centers[next++ & 63], Radius);
        int count = 0;
        foreach (var c in all)
        {
            if (!c.IsLive || (Arena.Engine.Physics.Physics.AllLayers & (1 << c.gameObject.layer)) == 0) continue;
            if (!ShapeMath.Overlaps(in sphere, in c.shape)) continue;
            if (count < results.Length) results[count++] = c;
        }
        return count;
    }

    [Benchmark]
    public int Grid() => Arena.Engine.Physics.Physics.OverlapSphereNonAlloc(centers[next++ & 63], Radius, results);
}
