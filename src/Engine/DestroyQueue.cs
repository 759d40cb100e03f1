using Arena.Engine.Scene;

namespace Arena.Engine;

/// <summary>
/// What was destroyed during a frame. Objects and components are marked at once, so look-ups and
/// hooks skip them, and are torn down (disable, then destroy hooks) at the end of the frame.
/// </summary>
sealed class DestroyQueue
{
    readonly List<GameObject> objects = new();
    readonly List<Component> components = new();
    bool tornDown;

    public void Add(GameObject go)
    {
        MarkDestroyed(go);
        objects.Add(go);
    }

    public void Add(Component c)
    {
        c.destroyed = true;
        components.Add(c);
    }

    /// <summary>Tears down everything queued, including what the destroy hooks queue; true when any component left.</summary>
    public bool Flush()
    {
        while (objects.Count > 0 || components.Count > 0)
        {
            var comps = components.ToArray();
            components.Clear();
            foreach (var c in comps) TearDown(c);
            var gos = objects.ToArray();
            objects.Clear();
            foreach (var go in gos) TearDownTree(go, detach: true);
        }
        return TakeTornDown();
    }

    /// <summary>Tears the given trees down now: every disable hook first, then the destroy hooks.</summary>
    public void Unload(List<GameObject> roots)
    {
        foreach (var root in roots) MarkDestroyed(root);
        foreach (var root in roots) DisableTree(root);
        foreach (var root in roots) TearDownTree(root, false);
        TakeTornDown();
    }

    bool TakeTornDown()
    {
        bool any = tornDown;
        tornDown = false;
        return any;
    }

    static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) MarkDestroyed(t.GetChild(i).gameObject);
    }

    void TearDownTree(GameObject go, bool detach)
    {
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) TearDownTree(t.GetChild(i).gameObject, false);
        foreach (var c in go.components.ToArray()) TearDown(c);
        if (detach && t.parent != null && !t.parent.gameObject.destroyed) t.DetachFromParentOnDestroy();
    }

    void TearDown(Component c)
    {
        tornDown = true;
        if (c.enableCalled)
        {
            c.enableCalled = false;
            GameLoop.Safe(c, static x => x.OnDisable());
        }
        c.OnHiddenInternal();
        if (c.awoken) GameLoop.Safe(c, static x => x.OnDestroy());
        c.awoken = false;
        var go = c.gameObjectOrNull;
        if (go != null && c is not Transform && go.components.Remove(c) && (FrameHookTable.Of(c.GetType()) & FrameHooks.OnTriggerEnter) != 0)
            go.triggerListeners--;
    }

    static void DisableTree(GameObject go)
    {
        foreach (var c in go.components)
        {
            if (c.enableCalled)
            {
                c.enableCalled = false;
                GameLoop.Safe(c, static x => x.OnDisable());
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DisableTree(t.GetChild(i).gameObject);
    }
}
