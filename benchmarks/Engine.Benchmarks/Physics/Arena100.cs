/*
 * Supplies random positions and colliders to the physics benchmarks. Values come from the shared
 * Random, so a caller must seed it first to get the same layout each run, and adding or reordering
 * draws here changes everything placed afterwards.
 */
using Arena.Engine.Maths;
using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;

namespace Arena.Engine.Benchmarks.Physics;

/// <summary>Seeded scattering of colliders over a 100 × 100 arena centred on the origin.</summary>
internal static class Arena100
{
    public const float Half = 50f;

    public static Vector3 RandomPoint(float y = 0f) => new(Random.Range(-Half, Half), y, Random.Range(-Half, Half));

    public static Collider AddRandomShape(GameObject go, int i)
    {
        // Cycling by index gives an even mix: 3 makes a sphere, 4 a capsule, 5 a box. Only boxes
        // also turn their object, about the vertical axis.
        switch (i % 3)
        {
            case 0:
                var s = go.AddComponent<SphereCollider>();
                s.radius = Random.Range(0.3f, 1f);
                return s;
            case 1:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = Random.Range(0.3f, 0.6f);
                c.height = Random.Range(1.5f, 2.5f);
                return c;
            default:
                var b = go.AddComponent<BoxCollider>();
                b.size = new Vector3(Random.Range(0.5f, 2f), Random.Range(0.5f, 2f), Random.Range(0.5f, 2f));
                go.transform.rotation = Quaternion.Euler(0, Random.Range(0f, 360f), 0);
                return b;
        }
    }
}
