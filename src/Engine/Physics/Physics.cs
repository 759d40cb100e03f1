using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Maths;

namespace Arena.Engine.Physics;

/// <summary>
/// Queries and settings of the current loop's physics world. Queries see the current transforms,
/// also between steps and at time scale 0, include triggers, and return colliders in a stable
/// order: overlaps in creation order, ray hits nearest first. A negative radius or distance, or a non-finite position, finds nothing.
/// </summary>
public static class Physics
{
    /// <summary>Every layer: the default mask of queries.</summary>
    public const int AllLayers = LayerMask.AllLayers;

    static PhysicsWorld? World => GameLoop.HasCurrent ? GameLoop.Current.GetSystem<PhysicsWorld>() : null;

    public static Vector3 gravity
    {
        get => World?.gravity ?? PhysicsWorld.DefaultGravity;
        set
        {
            if (!value.IsFinite())
            {
                Debug.LogError($"Refused a non-finite gravity {value}.");
                return;
            }
            if (World is { } w) w.gravity = value;
        }
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers) =>
        World?.OverlapSphereAll(center, radius, layerMask) ?? [];

    /// <summary>Fills <paramref name="results"/> with the colliders touching the sphere; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[]? results, int layerMask = AllLayers) =>
        results == null || World is not { } w ? 0 : w.OverlapSphere(center, radius, results, layerMask);

    /// <summary>As <see cref="OverlapSphereNonAlloc(Vector3, float, Collider[], int)"/>, keeping only colliders whose object bears <paramref name="tag"/>.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[]? results, int layerMask, string tag) =>
        results == null || tag == null || World is not { } w ? 0 : w.OverlapSphere(center, radius, results, layerMask, tag);

    /// <summary>Whether any collider on the layers touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers) =>
        World is { } w && w.CheckSphere(center, radius, layerMask);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        World?.RaycastAll(origin, direction, maxDistance, layerMask) ?? [];

    /// <summary>Writes the hits of <see cref="RaycastAll"/>, nearest first, to <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[]? results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        results == null || World is not { } w ? 0 : w.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask);

    /// <summary>Suppresses (or, with <paramref name="ignore"/> false, restores) contacts between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null) return;
        a.gameObject.loop.GetSystem<PhysicsWorld>().IgnoreCollision(a, b, ignore);
    }
}
