using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Physics.Shapes;
using Arena.Engine.Scene;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks.Physics;

/// <summary>
/// A radius-8 sphere query among 2,000 colliders: the grid against a scan that rejects each collider
/// by its cached world box before the exact shape test (and the query's own checks: shown and enabled,
/// layer). The "after a write" rows first move one collider, as a frame's physics sync would; the
/// scan then refreshes that collider's cached shape and box itself.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class OverlapSphereBenchmarks
{
    const int Count = 2000;
    const float Radius = 8f;

    HeadlessHost host = null!;
    Collider[] all = null!;
    WorldShape[] shapes = null!;
    Aabb[] boxes = null!;
    readonly Collider[] results = new Collider[256];
    readonly Vector3[] centers = new Vector3[64];
    Transform mover = null!;
    Vector3 moverHome;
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
        shapes = new WorldShape[Count];
        boxes = new Aabb[Count];
        for (int i = 0; i < Count; i++)
        {
            shapes[i] = all[i].shape;
            boxes[i] = all[i].box;
        }
        mover = all[Count / 2].transform;
        moverHome = mover.position;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int BoxFirstScan() => Scan(centers[next++ & 63]);

    [Benchmark]
    public int Grid() => Arena.Engine.Physics.Physics.OverlapSphereNonAlloc(centers[next++ & 63], Radius, results);

    [Benchmark]
    public int BoxFirstScanAfterWrite()
    {
        Write();
        var c = all[Count / 2];
        shapes[Count / 2] = c.ComputeShape();
        boxes[Count / 2] = shapes[Count / 2].Bounds;
        return Scan(centers[next++ & 63]);
    }

    [Benchmark]
    public int GridAfterWrite()
    {
        Write();
        return Arena.Engine.Physics.Physics.OverlapSphereNonAlloc(centers[next++ & 63], Radius, results);
    }

    /// <summary>A real change every call: the collider steps to and fro by a tenth of a unit.</summary>
    void Write() => mover.position = moverHome + new Vector3((next & 1) * 0.1f, 0f, 0f);

    int Scan(Vector3 center)
    {
        var sphere = WorldShape.Sphere(center, Radius);
        var query = sphere.Bounds;
        int count = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (!boxes[i].Overlaps(in query)) continue;
            var c = all[i];
            if (!c.IsLive || (Arena.Engine.Physics.Physics.AllLayers & (1 << c.gameObject.layer)) == 0) continue;
            if (!ShapeMath.Overlaps(in sphere, in shapes[i])) continue;
            if (count < results.Length) results[count++] = c;
        }
        return count;
    }
}
