using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Maths;
using Arena.Engine.Scene;

namespace Arena.Engine.Physics.Motion;

/// <summary>Moves the rigid bodies of a step: each by its pending move, else a dynamic one by its velocity and gravity.</summary>
internal sealed class Integrator
{
    // Toggling a body costs no search, and the others keep their order.
    readonly ComponentSet<Rigidbody> bodies = new();

    /// <summary>Grows whenever a body joins or leaves, so colliders look their body up again.</summary>
    public int bodyVersion;

    public void Add(Rigidbody b)
    {
        bodies.Add(b);
        bodyVersion++;
    }

    public void Remove(Rigidbody b)
    {
        bodies.Remove(b);
        bodyVersion++;
    }

    public void Integrate(float dt, Vector3 gravity, int stepIndex)
    {
        // Read in order with the holes closed; a body that leaves while this runs leaves a hole, skipped.
        var list = bodies.Items;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b == null || !b.IsLive) continue;
            var t = b.transform;
            var p = t.position;
            Vector3 delta = Vector3.Zero;
            if (b.hasPendingMove)
            {
                // A position write after the request was a teleport: the request is void.
                if (b.pendingStamp == t.positionStamp) delta = b.Free(b.PendingMove - p);
                b.hasPendingMove = false;
            }
            else if (!b.isKinematic)
            {
                var accel = b.useGravity ? gravity : Vector3.Zero;
                var v = b.velocityRaw;
                // Exact for constant acceleration, so thrown arcs follow the closed form.
                delta = b.Free(v * dt + accel * (0.5f * dt * dt));
                b.velocityRaw = b.Free(v + accel * dt);
            }
            if (delta == Vector3.Zero) continue;
            var next = p + delta;
            if (!next.IsFinite())
            {
                Debug.LogError($"Stopped rigid body '{b.gameObject.name}': its step left the finite range.");
                b.velocityRaw = Vector3.Zero;
                continue;
            }
            t.position = next;
            b.stepIndex = stepIndex;
            b.stepDelta = delta;
        }
    }
}
