using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Scene;

namespace Arena.Engine.Navigation;

/// <summary>
/// Walks its object along a grid path on game time, moving only the position (never the rotation)
/// in the ground plane at its own height. <see cref="SetPath"/> computes a path at once. With
/// <see cref="canSearch"/> on and a <see cref="destination"/> set, the agent also asks for a path
/// to it every <see cref="repathRate"/> seconds. Hiding the object or moving it by more than
/// <see cref="TeleportDistance"/> from where the agent left it (a teleport, not a small push by
/// the physics) drops the path.
/// </summary>
public sealed class NavAgent : Component
{
    public const float TeleportDistance = 1f;

    readonly List<Vector3> path = new();
    int next;
    long writtenStamp;
    Vector3 writtenPosition;
    float speedValue = 3.5f;
    Vector3 destinationValue;
    bool hasDestination;
    float searchTimer;
    NavigationSystem? system;

    internal override bool TakesFrameHooks => false;

    /// <summary>Whether the agent walks its path; off, it stands where it is and keeps the path.</summary>
    public bool canMove { get; set; } = true;

    /// <summary>Whether the agent looks for paths to <see cref="destination"/> by itself.</summary>
    public bool canSearch { get; set; } = true;

    public float repathRate { get; set; } = 0.5f;

    /// <summary>Units per second along the path.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Debug.LogError($"Refused agent speed {value} for '{gameObjectOrNull?.name}'.");
                return;
            }
            speedValue = value;
        }
    }

    /// <summary>Where the agent's own searches lead (used while <see cref="canSearch"/> is on).</summary>
    public Vector3 destination
    {
        get => destinationValue;
        set
        {
            destinationValue = value;
            hasDestination = true;
            searchTimer = 0f;
        }
    }

    public bool hasPath => path.Count > 0;

    /// <summary>The last point of the current path, or null without a path.</summary>
    public Vector3? endOfPath => path.Count > 0 ? path[^1] : null;

    /// <summary>Whether the agent has walked its whole current path.</summary>
    public bool reachedEndOfPath => path.Count > 0 && next >= path.Count;

    /// <summary>The points of the current path, from the start point to the end.</summary>
    public IReadOnlyList<Vector3> pathPoints => path;

    /// <summary>Computes a path from <paramref name="from"/> to <paramref name="to"/> and follows it; false (and no path) when none exists.</summary>
    public bool SetPath(Vector3 from, Vector3 to)
    {
        var nav = system ?? gameObject.loop.GetSystem<NavigationSystem>();
        bool found = nav.FindPath(from, to, path);
        next = found ? 1 : 0;
        var t = transform;
        writtenStamp = t.changeStamp;
        writtenPosition = t.position;
        return found;
    }

    public void ResetPath()
    {
        path.Clear();
        next = 0;
    }

    internal void Step(float deltaTime)
    {
        if (!enableCalled || destroyed) return;
        var t = transform;
        if (path.Count > 0 && t.changeStamp != writtenStamp && Flat(t.position - writtenPosition).LengthSquared() > TeleportDistance * TeleportDistance)
            ResetPath();
        if (canSearch && hasDestination && deltaTime > 0f)
        {
            searchTimer -= deltaTime;
            if (searchTimer <= 0f)
            {
                searchTimer = MathF.Max(repathRate, 0.05f);
                SetPath(t.position, destinationValue);
            }
        }
        if (!canMove || next >= path.Count || deltaTime <= 0f) return;
        var pos = t.position;
        float budget = speedValue * deltaTime;
        while (budget > 0f && next < path.Count)
        {
            var target = path[next] with { Y = pos.Y };
            float d = Vector3.Distance(pos, target);
            if (d <= budget)
            {
                pos = target;
                budget -= d;
                next++;
            }
            else
            {
                pos += (target - pos) * (budget / d);
                budget = 0f;
            }
        }
        t.position = pos;
        writtenStamp = t.changeStamp;
        writtenPosition = pos;
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    public override void OnEnable()
    {
        system = gameObject.loop.GetSystem<NavigationSystem>();
        system.Register(this);
    }

    public override void OnDisable()
    {
        ResetPath();
        system?.Unregister(this);
    }
}
