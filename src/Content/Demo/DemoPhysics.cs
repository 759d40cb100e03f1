using System.Numerics;
using Arena.Engine;
using Arena.Engine.Navigation;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Content.Demo;

/// <summary>
/// The physics and navigation showcase at the back left: a walker paths around a wall to and fro,
/// a trigger zone changes colour each time the walker enters it, and a ball drops onto the ground
/// collider every two seconds. F3 shows the colliders and the walkable grid.
/// </summary>
public static class DemoPhysics
{
    static readonly Vector3 WalkA = new(-11f, 1f, 5.5f);
    static readonly Vector3 WalkB = new(-6.5f, 1f, 5.5f);

    public static void Build()
    {
        var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(24, 1, 16);

        var wall = DemoScene.Shape("Wall", ShapeKind.Box, new Vector3(-8.75f, 1f, 5.5f), new Vector3(0.4f, 2f, 3f), new Color(0.6f, 0.62f, 0.68f));
        wall.tag = "Wall";
        wall.AddComponent<BoxCollider>().size = new Vector3(0.4f, 2f, 3f);

        var zone = DemoScene.Shape("Zone", ShapeKind.Box, WalkB with { Y = 0.05f }, new Vector3(1.6f, 0.1f, 1.6f), new Color(0.3f, 0.5f, 0.3f));
        var zoneTrigger = zone.AddComponent<BoxCollider>();
        zoneTrigger.isTrigger = true;
        zoneTrigger.size = new Vector3(1.6f, 2f, 1.6f);
        zone.AddComponent<ZoneFlash>();

        var walker = DemoScene.Shape("Walker", ShapeKind.Capsule, WalkA, Vector3.One, new Color(0.95f, 0.85f, 0.3f));
        walker.AddComponent<CapsuleCollider>().isTrigger = true;
        walker.AddComponent<Rigidbody>().isKinematic = true;
        var agent = walker.AddComponent<NavAgent>();
        agent.canSearch = false;
        agent.speed = 2.5f;
        walker.AddComponent<Patrol>();

        var ball = DemoScene.Shape("Ball", ShapeKind.Sphere, new Vector3(-10f, 4f, 2.5f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.4f, 0.75f, 0.95f));
        ball.AddComponent<SphereCollider>().radius = 0.3f;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<Dropper>();
    }

    /// <summary>Walks the agent between the two ends, around the wall.</summary>
    sealed class Patrol : Behaviour
    {
        bool toB = true;

        public override void Update()
        {
            var agent = GetComponent<NavAgent>()!;
            if (agent.hasPath && !agent.reachedEndOfPath) return;
            if (agent.hasPath) toB = !toB;
            agent.SetPath(transform.position, toB ? WalkB : WalkA);
        }
    }

    sealed class ZoneFlash : Behaviour
    {
        int entries;

        public override void OnTriggerEnter(Collider other)
        {
            entries++;
            GetComponent<ShapeRenderer>()!.color = entries % 2 == 0 ? new Color(0.3f, 0.5f, 0.3f) : new Color(0.35f, 0.85f, 0.4f);
        }
    }

    /// <summary>Lifts the ball back up every two seconds so it falls again.</summary>
    sealed class Dropper : Behaviour
    {
        float timer;

        public override void Update()
        {
            timer += Time.deltaTime;
            if (timer < 2f) return;
            timer = 0f;
            transform.position = new Vector3(-10f, 4f, 2.5f);
            GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        }
    }
}
