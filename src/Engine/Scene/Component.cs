using Arena.Engine.Physics;

namespace Arena.Engine.Scene;

/// <summary>
/// A part of a scene object. Hooks are optional virtuals the frame loop calls: creation
/// (<see cref="Awake"/>), <see cref="OnEnable"/>, first frame (<see cref="Start"/>), per frame
/// (<see cref="Update"/>), fixed step, late step, <see cref="OnDisable"/>, <see cref="OnDestroy"/>,
/// the immediate-mode GUI pass and trigger contact begin. A failing hook is logged, never fatal.
/// </summary>
public abstract class Component
{
    GameObject? owner;
    bool enabledValue = true;
    internal bool destroyed;
    internal bool awoken;
    internal bool enableCalled;
    internal bool started;
    internal long sequence;
    /// <summary>The engine set this component is a member of, and its slot there (O(1) leaving).</summary>
    internal object? memberOf;
    internal int memberSlot;

    internal GameObject? gameObjectOrNull => owner;

    /// <summary>Live for the systems that walk components (physics): enabled, shown and not destroyed.</summary>
    internal bool IsLive => enableCalled && !destroyed && owner is { destroyed: false };

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject go) => owner = go;

    /// <summary>Toggling calls OnEnable/OnDisable when the object is live and active.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (owner != null && !destroyed) owner.loop.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => enabledValue && !destroyed && awoken && owner != null && owner.activeInHierarchy;

    public bool CompareTag(string other) => gameObject.CompareTag(other);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    protected static GameObject Instantiate(Prefab prefab, Transform? parent = null) => GameObject.Instantiate(prefab, parent);
    protected static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(prefab, position, rotation, parent);
    protected static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    protected static void Destroy(Component? c) => GameObject.Destroy(c);
    protected static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);
    protected static T? FindObjectOfType<T>() where T : class => GameObject.FindObjectOfType<T>();
    protected static T[] FindObjectsOfType<T>() where T : class => GameObject.FindObjectsOfType<T>();

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnGUI() { }
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Whether the loop calls per-frame hooks on this kind (transforms skip them).</summary>
    internal virtual bool TakesFrameHooks => true;

    /// <summary>Called when the object leaves the live world by hiding or destruction (sequences stop).</summary>
    internal virtual void OnHiddenInternal() { }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}

/// <summary>Presence tests: null, destroyed objects and destroyed components count as absent.</summary>
public static class ObjectPresence
{
    /// <summary>Objects of a disposed loop count as gone too, so singletons never outlive their world.</summary>
    public static bool IsAlive(this GameObject? obj) => obj is { destroyed: false } && !obj.loop.IsDisposed;
    public static bool IsAlive(this Component? c) => c is { destroyed: false } && c.gameObjectOrNull is { } go && go.IsAlive();
}
