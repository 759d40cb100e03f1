/*
 * Binds a transform and a list of components to the loop that was current at construction, and
 * answers lookups over them. Adding a component or switching the active flag changes the object's
 * own state first, then calls the loop to refresh what is affected. Lookups read the component
 * list directly, passing over entries marked destroyed, and follow parent links upward or child
 * links downward. Static creation and find calls go through the current loop, while destruction
 * and persistence use the loop the object was made in.
 */
using System.Numerics;

namespace Arena.Engine.Scene;

/// <summary>
/// A scene object: a name, tag, layer, a transform and components. Creation joins the scene
/// being built, or the active scene. Hooks of its components run only once its scene is live.
/// </summary>
public sealed class GameObject
{
    internal readonly GameLoop loop;
    internal readonly List<Component> components = new(4);
    internal Scene sceneValue;
    internal bool destroyed;
    /// <summary>Components here that take trigger contacts: the physics tracks no pair where neither side has one.</summary>
    internal int triggerListeners;
    internal readonly long sequence;
    bool activeSelfValue = true;
    int layerValue;
    string tagValue = "Untagged";

    /// <summary>
    /// The loop comes first because the sequence number and scene are taken from it. The transform
    /// bypasses AttachComponent, so it gets no sequence number or refresh here, and it sits at
    /// index 0. Registration comes last, when the object already has its name, scene and transform.
    /// </summary>
    public GameObject(string name = "GameObject")
    {
        loop = GameLoop.Current;
        this.name = name;
        sequence = loop.NextSequence();
        sceneValue = loop.SceneForNewObjects;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        loop.RegisterObject(this);
    }

    public string name { get; set; }
    public string tag
    {
        get => tagValue;
        set
        {
            // Setting an equal tag returns before the version grows, so it does not make tag
            // indexes stale.
            if (tagValue == value) return;
            tagValue = value;
            TagVersion++;
        }
    }

    /// <summary>Grows whenever any object's tag changes, so indexes by tag know to rebuild.</summary>
    internal static int TagVersion { get; private set; }
    public Transform transform { get; }

    /// <summary>The scene this object (its root) belongs to.</summary>
    public Scene scene => transform.root.gameObject.sceneValue;

    public int layer
    {
        get => layerValue;
        set
        {
            if (value < 0 || value > 31)
            {
                Logging.Debug.LogError($"Layer {value} of '{name}' is outside 0..31; kept {layerValue}.");
                return;
            }
            layerValue = value;
        }
    }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy
    {
        get
        {
            // Starts at this object and stops at the first inactive one, so an active child under
            // a hidden parent yields false. The cost grows with depth.
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject.activeSelfValue) return false;
            }
            return true;
        }
    }

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (destroyed || activeSelfValue == value) return;
        // Stored before the refresh, so activeInHierarchy already gives the new answer while the
        // loop works through the tree.
        activeSelfValue = value;
        loop.RefreshTree(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (for kinds chosen at run time).</summary>
    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    void AttachComponent(Component c)
    {
        // Attach is the only place that sets the owner and nothing clears it, so a component can
        // be added once and never moved, even after it is destroyed.
        if (c.gameObjectOrNull != null) throw new InvalidOperationException("Component already belongs to an object.");
        c.Attach(this);
        c.sequence = loop.NextSequence();
        components.Add(c);
        // Counted before the refresh, so the listener count is already right when the loop first
        // handles the component.
        if ((FrameHookTable.Of(c.GetType()) & FrameHooks.OnTriggerEnter) != 0) triggerListeners++;
        loop.RefreshComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            // The earliest added match wins. T may be an interface, since the constraint only asks
            // for a reference type.
            if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Self first, then descendants depth-first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ancestors are checked once here. Below this point each child's own flag is enough,
        // because everything above it has already passed.
        if (!includeInactive && !activeInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            // Skipping a hidden child prunes its whole subtree, including descendants whose own
            // flag is on.
            if (!includeInactive && !child.activeSelf) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || activeInHierarchy) CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        foreach (var c in go.components)
        {
            if (c is T t && !c.destroyed) list.Add(t);
        }
        var tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            var child = tr.GetChild(i).gameObject;
            if (!includeInactive && !child.activeSelf) continue;
            CollectInChildren(child, includeInactive, list);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself and ignores active state, so components on hidden
        // ancestors are found too.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => name;

    // Object-wide operations, reachable both as GameObject.X and unqualified inside components.

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) =>
        GameLoop.Current.Instantiate(prefab, parent, null, null);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameLoop.Current.Instantiate(prefab, parent, position, rotation);

    public static void Destroy(GameObject? obj)
    {
        // Null, already destroyed objects and those of a disposed loop are ignored, so a repeated
        // call does nothing.
        if (obj.IsAlive()) obj!.loop.Destroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (!component.IsAlive()) return;
        // Destroying a transform destroys its whole object, while any other component is removed
        // alone.
        if (component is Transform t) Destroy(t.gameObject);
        else component!.gameObject.loop.Destroy(component);
    }

    public static void DontDestroyOnLoad(GameObject obj) => obj.loop.MakePersistent(obj);

    public static T? FindObjectOfType<T>() where T : class => GameLoop.Current.FindObjectOfType<T>();

    public static T[] FindObjectsOfType<T>() where T : class => GameLoop.Current.FindObjectsOfType<T>();
}
