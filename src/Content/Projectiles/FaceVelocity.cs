using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Physics;
using Arena.Engine.Scene;

namespace Arena.Content.Projectiles;

/// <summary>
/// Turns its object's forward along <see cref="body"/>'s velocity after each step, so a streak drawn
/// along forward points where the shot flies. At rest the last heading is kept.
/// </summary>
public sealed class FaceVelocity : Behaviour
{
    const float MinSpeedSquared = 1e-4f;

    public Rigidbody? body;

    public override void LateUpdate()
    {
        if (body == null) return;
        var v = body.velocity;
        if (v.LengthSquared() < MinSpeedSquared) return;
        transform.rotation = Quaternion.LookRotation(v);
    }
}
