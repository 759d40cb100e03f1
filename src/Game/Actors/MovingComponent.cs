using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Game.Actors;

/// <summary>
/// Moves a fighter's rigid body one frame at a time along a direction at the fighter's speed, in
/// game time, so nothing moves while the game is paused.
/// </summary>
public class MovingComponent : GameComponent
{
    /// <summary>A fighter keeps no velocity above this after one of its own moves (collision pushes are cancelled).</summary>
    const float MaxKeptVelocity = 0.1f;

    public Transform? _trans;
    public Rigidbody? _rb;

    /// <summary>World units per second; replaced at every fighter set-up by the fighter's statistics.</summary>
    public float movementSpeed = 5f;

    internal Character? c;

    public override void Awake()
    {
        _trans ??= transform;
        _rb ??= GetComponent<Rigidbody>();
    }

    /// <summary>One frame of movement; a zero direction moves nothing. Applied at the next physics step.</summary>
    public void Move(Vector3 direction)
    {
        var rb = _rb ??= GetComponent<Rigidbody>();
        if (rb == null) return;
        var d = direction.Normalized();
        rb.MovePosition(rb.position + d * (movementSpeed * Time.deltaTime));
        if (rb.velocity.Length() > MaxKeptVelocity) rb.velocity = Vector3.Zero;
    }
}
