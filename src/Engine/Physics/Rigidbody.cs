using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Maths;
using Arena.Engine.Scene;

namespace Arena.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) move with the physics step. A dynamic
/// body falls under gravity, keeps its velocity and is pushed out of solid colliders; a kinematic
/// one moves only by <see cref="MovePosition"/> or its transform. Frozen position axes hold against
/// velocity, pushes and <see cref="MovePosition"/> alike. Writing the transform's position teleports the body:
/// a move asked for before that write is dropped (rotation, scale and ancestors' writes keep it).
/// </summary>
public sealed class Rigidbody : Component
{
    Vector3 velocityValue;
    Vector3 pendingMove;
    internal bool hasPendingMove;
    internal long pendingStamp;
    internal int stepIndex = -1;
    internal Vector3 stepDelta;
    internal PhysicsWorld? world;

    internal override bool TakesFrameHooks => false;

    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;
    public RigidbodyConstraints constraints { get; set; }

    /// <summary>The position after the next step: a pending <see cref="MovePosition"/> target, else the transform's.</summary>
    public Vector3 position
    {
        get => hasPendingMove && pendingStamp == transform.positionStamp ? pendingMove : transform.position;
        set
        {
            if (!Accept(value, "position")) return;
            transform.position = value;
        }
    }

    public Vector3 velocity
    {
        get => velocityValue;
        set
        {
            if (!Accept(value, "velocity")) return;
            velocityValue = value;
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> at the next physics step; the last call before it wins.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!Accept(target, "move target")) return;
        pendingMove = target;
        pendingStamp = transform.positionStamp;
        hasPendingMove = true;
    }

    internal Vector3 PendingMove => pendingMove;

    internal Vector3 velocityRaw
    {
        get => velocityValue;
        set => velocityValue = value;
    }

    /// <summary>1 on each position axis the body may move along, 0 on the frozen ones.</summary>
    internal Vector3 FreeAxes => Free(Vector3.One);

    /// <summary>Zeroes the components of <paramref name="v"/> along frozen position axes.</summary>
    internal Vector3 Free(Vector3 v)
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    public override void OnEnable() => gameObject.loop.GetSystem<PhysicsWorld>().Register(this);

    public override void OnDisable()
    {
        hasPendingMove = false;
        world?.Unregister(this);
    }

    bool Accept(Vector3 v, string what)
    {
        if (v.IsFinite()) return true;
        Debug.LogError($"Refused a non-finite {what} {v} for rigid body '{gameObjectOrNull?.name}'.");
        return false;
    }
}
