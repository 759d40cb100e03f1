using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Physics.Shapes;
using Arena.Engine.Scene;
using Arena.Engine.Maths;

namespace Arena.Engine.Physics;

/// <summary>
/// A physics shape on an object. While the collider is enabled and its object shown it takes part
/// in queries and contacts; hiding or disabling it drops its contacts at once. Shape parameters are
/// local to the object and follow its transform (position, rotation, scale).
/// </summary>
public abstract class Collider : Component, ITransformObserver
{
    static int uidCounter;

    bool trigger;
    internal readonly int uid = Interlocked.Increment(ref uidCounter);
    internal PhysicsWorld? world;
    internal int proxy = -1;
    /// <summary>Place in the world's creation-ordered list; kept while hidden, dropped on destruction.</summary>
    internal int rank = -1;
    /// <summary>Place in the world's list of live colliders, for removal without a search.</summary>
    internal int index = -1;
    /// <summary>Waiting in the world's list of colliders to re-shape: its transform or shape changed since the last sync.</summary>
    internal bool pending;
    /// <summary>Counted as a solid without a rigid body at the last sync, so navigation hears when that ends.</summary>
    internal bool countedStatic;
    internal int foundMark;
    /// <summary>The world's list of colliders bearing this object's tag, and the place in it.</summary>
    internal List<Collider>? tagList;
    internal int tagSlot;
    internal WorldShape shape;
    internal Aabb box;
    internal bool moved;
    internal Vector3 sweep;
    /// <summary>The step in which this listener last examined its contacts, and the box it asked the grid for then.</summary>
    internal int examinedStep;
    internal Aabb examinedBox;
    internal HashSet<Collider> touching = new(4, ByIdentity.Instance);
    Rigidbody? body;
    int bodyVersion = -1;

    internal override bool TakesFrameHooks => false;

    /// <summary>A trigger reports contacts but pushes nothing and is not pushed.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body on this object or its nearest ancestor that has one, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            int v = world?.bodyVersion ?? -2;
            if (v != bodyVersion || v == -2)
            {
                body = ResolveBody();
                bodyVersion = v;
            }
            return body;
        }
    }

    /// <summary>The world-space axis-aligned box around the shape, from the current transform.</summary>
    public Bounds bounds
    {
        get
        {
            var b = CurrentShape.Bounds;
            return new Bounds((b.Min + b.Max) * 0.5f, b.Max - b.Min);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => CurrentShape.ClosestPoint(point);

    /// <summary>The shape in world space from the current transform, for drawing it.</summary>
    public ColliderShape worldShape => new(CurrentShape);

    /// <summary>The world shape, from the world's cache while nothing moved it since the last sync.</summary>
    internal WorldShape CurrentShape => proxy >= 0 && !pending ? shape : ComputeShape();

    void ITransformObserver.TransformChanged() => world?.MarkPending(this);

    internal WorldShape ComputeShape() => BuildShape(transform.localToWorldMatrix, transform.rotation, Abs(transform.lossyScale));

    internal abstract WorldShape BuildShape(in Matrix4x4 world, Quaternion rotation, Vector3 scale);

    Rigidbody? ResolveBody()
    {
        for (var t = gameObjectOrNull?.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsLive) return rb;
        }
        return null;
    }

    public override void OnEnable() => gameObject.loop.GetSystem<PhysicsWorld>().Register(this);

    public override void OnDisable() => world?.Unregister(this);

    public override void OnDestroy() => world?.Forget(this);

    /// <summary>Shape setters refuse values that would poison the world, with one line naming the object.</summary>
    protected bool Accept(float value, string what, bool allowZero = true)
    {
        if (float.IsFinite(value) && (value > 0f || (allowZero && value == 0f))) return true;
        Debug.LogError($"Refused {what} {value} for collider '{gameObjectOrNull?.name}'.");
        return false;
    }

    protected bool Accept(Vector3 value, string what)
    {
        if (value.IsFinite()) return true;
        Debug.LogError($"Refused {what} {value} for collider '{gameObjectOrNull?.name}'.");
        return false;
    }

    Vector3 centerValue;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            if (!Accept(value, "center")) return;
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Writes a size-like value the setters accept (finite, not negative) and re-shapes.</summary>
    protected void SetShape(ref float field, float value, string what)
    {
        if (!Accept(value, what)) return;
        field = value;
        ShapeChanged();
    }

    protected void ShapeChanged() => world?.MarkPending(this);

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Contact sets compare colliders by identity and hash their creation number: no virtual calls, no object header.</summary>
    internal sealed class ByIdentity : IEqualityComparer<Collider>
    {
        public static readonly ByIdentity Instance = new();

        public bool Equals(Collider? a, Collider? b) => ReferenceEquals(a, b);

        public int GetHashCode(Collider c) => c.uid;
    }
}
