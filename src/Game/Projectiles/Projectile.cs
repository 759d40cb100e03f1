using Arena.Engine.Timing;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;

namespace Arena.Game.Projectiles;

/// <summary>
/// A pooled shot on an object with a rigid body and a trigger collider. Takers set it up and launch
/// it; it returns itself to its free list when done, and ignores every contact while it is free.
/// A shot that is out for <see cref="MaxFlightTime"/> seconds of game time, or leaves the pooling
/// manager's <see cref="PoolingManager.flightBounds"/>, is lost: it returns without a hit, so a
/// shot that touches nothing does not fly forever and its list stays bounded.
/// </summary>
public class Projectile : Behaviour
{
    public const float MaxFlightTime = 10f;

    bool isInit;

    /// <summary>Set from the shot's return to its list until its next <see cref="Active"/>.</summary>
    protected bool isDeactive;

    public Transform? _trans;
    public Rigidbody? _rb;

    /// <summary>Game time the shot has been out since its last <see cref="Active"/>.</summary>
    float flightTime;

    public bool IsDeactive => isDeactive;

    /// <summary>Once per object: caches the shot's own transform and rigid body.</summary>
    public virtual void Init()
    {
        if (isInit) return;
        isInit = true;
        _trans = transform;
        _rb = GetComponent<Rigidbody>();
    }

    /// <summary>Hides the shot; every kind overrides it to return to its free list.</summary>
    public virtual void Deactive()
    {
        gameObject.SetActive(false);
        isDeactive = true;
    }

    public virtual void Active()
    {
        isDeactive = false;
        flightTime = 0f;
        gameObject.SetActive(true);
    }

    /// <summary>The shot ran out of time or left the arena: by default it returns as after a contact.</summary>
    protected virtual void Lost() => Deactive();

    public override void FixedUpdate()
    {
        if (isDeactive) return;
        flightTime += Time.deltaTime;
        if (flightTime >= MaxFlightTime || !PoolingManager.InFlightBounds(transform.position)) Lost();
    }

    /// <summary>The fighter a collider stands for: its own object's <see cref="Character"/>, else its hit box's.</summary>
    protected static Character? Victim(Collider other) =>
        other.GetComponent<Character>() ?? other.GetComponent<HitBox>()?.character;

    /// <summary>Sets the rigid body flying at <paramref name="velocity"/>.</summary>
    protected void Fly(System.Numerics.Vector3 velocity)
    {
        if (_rb == null) return;
        _rb.isKinematic = false;
        _rb.velocity = velocity;
    }

    /// <summary>Hands the hit to the shooter's handler, with this shot as the damage source.</summary>
    protected void Deal(Character? source, Character victim, ComboHit? hit)
    {
        if (!source.IsAlive())
        {
            Arena.Engine.Logging.Debug.LogError($"Shot '{name}' has no shooter; its hit on '{victim.name}' is dropped.");
            return;
        }
        source!.GetAttackHandler().AttackRange(victim, transform, hit, 0);
    }
}
