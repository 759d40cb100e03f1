using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Maths;

namespace Arena.Engine.Scene;

/// <summary>
/// Position, rotation and scale of an object in its parent's space. World matrices follow the
/// System.Numerics row-vector convention (world = local × parentWorld) and are cached until a
/// write to this transform or an ancestor marks them dirty. Only writes that change a value count as
/// changes: observers (colliders) hear of them at once, for this transform and every descendant, so
/// whoever caches world data refreshes only what moved. Non-finite writes are refused.
/// </summary>
public sealed class Transform : Component
{
    static long stampCounter;

    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;
    Transform? parentValue;
    readonly List<Transform> children = new();
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    bool dirty = true;
    long ownStamp = ++stampCounter;
    long positionStampValue = ++stampCounter;
    List<ITransformObserver>? observers;

    internal override bool TakesFrameHooks => false;

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue != null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>The direct child of that name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentValue)
        {
            if (t == other) return true;
        }
        return false;
    }

    /// <summary>Grows whenever a value of this transform or of one of its ancestors changes.</summary>
    public long changeStamp
    {
        get
        {
            long s = ownStamp;
            for (var p = parentValue; p != null; p = p.parentValue)
            {
                if (p.ownStamp > s) s = p.ownStamp;
            }
            return s;
        }
    }

    /// <summary>Grows at every write of this transform's own position (also of the same value), and nothing else.</summary>
    internal long positionStamp => positionStampValue;

    /// <summary>Hears of every change of this transform's world placement, also through an ancestor.</summary>
    internal void AddObserver(ITransformObserver o) => (observers ??= new List<ITransformObserver>(1)).Add(o);

    internal void RemoveObserver(ITransformObserver o) => observers?.Remove(o);

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            if (!Check(value, "position")) return;
            // Every position write is a teleport for a pending body move, even of the same value.
            positionStampValue = ++stampCounter;
            if (value == localPositionValue) return;
            localPositionValue = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            if (!Check(value, "rotation")) return;
            var q = Quaternion.Normalize(value);
            if (q == localRotationValue) return;
            localRotationValue = q;
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (!Check(value, "scale")) return;
            if (value == localScaleValue) return;
            localScaleValue = value;
            Changed();
        }
    }

    public Vector3 localEulerAngles
    {
        get => localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (dirty)
            {
                var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) *
                            Matrix4x4.CreateTranslation(localPositionValue);
                worldMatrix = parentValue == null ? local : local * parentValue.localToWorldMatrix;
                dirty = false;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (!Check(value, "position")) return;
            localPosition = parentValue == null ? value : Vector3.Transform(value, parentValue.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get => parentValue == null ? localRotationValue : Quaternion.Normalize(parentValue.rotation * localRotationValue);
        set
        {
            if (!Check(value, "rotation")) return;
            localRotation = parentValue == null ? value : Quaternion.Inverse(parentValue.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale as the product of the local scales (no skew).</summary>
    public Vector3 lossyScale => parentValue == null ? localScaleValue : parentValue.lossyScale * localScaleValue;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>Turns +z toward a world point, keeping +y toward world up.</summary>
    public void LookAt(Vector3 worldPoint) => rotation = Quaternion.LookRotation(worldPoint - position, Vector3.UnitY);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world position,
    /// rotation and scale are kept; otherwise the local values are. Parenting under a descendant
    /// is refused with an error line.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent '{gameObject.name}' under its own descendant '{newParent.gameObject.name}'.");
            return;
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var treeScene = gameObject.scene;
        parentValue?.children.Remove(this);
        parentValue = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPositionValue = worldPos;
                localRotationValue = worldRot;
                localScaleValue = worldScale;
            }
            else
            {
                var ps = newParent.lossyScale;
                localScaleValue = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                localRotationValue = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                localPositionValue = Vector3.Transform(worldPos, newParent.worldToLocalMatrix);
            }
        }
        Changed();
        // A new root stays in the scene of the tree it left.
        if (newParent == null) gameObject.sceneValue = treeScene;
        gameObject.loop.RefreshTree(gameObject);
    }

    internal void DetachFromParentOnDestroy()
    {
        parentValue?.children.Remove(this);
        parentValue = null;
        Changed();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void Changed()
    {
        ownStamp = ++stampCounter;
        MarkDirty();
    }

    // A clean descendant is visited; a dirty one already told its observers and its subtree.
    void MarkDirty()
    {
        dirty = true;
        if (observers != null)
        {
            for (int i = 0; i < observers.Count; i++) observers[i].TransformChanged();
        }
        foreach (var c in children)
        {
            if (!c.dirty) c.MarkDirty();
        }
    }

    bool Check(Vector3 v, string what)
    {
        if (v.IsFinite()) return true;
        Debug.LogError($"Refused a non-finite {what} {v} for '{gameObjectOrNull?.name}'.");
        return false;
    }

    bool Check(Quaternion q, string what)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f) return true;
        Debug.LogError($"Refused an invalid {what} {q} for '{gameObjectOrNull?.name}'.");
        return false;
    }
}
