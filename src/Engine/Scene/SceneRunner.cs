using Arena.Engine.Logging;

namespace Arena.Engine.Scene;

/// <summary>
/// The loop's scenes: the build list, the open scenes, the persistent scene, and the loads
/// waiting for their frame. A load never completes inside the call that asks for it.
/// </summary>
public sealed class SceneRunner
{
    readonly GameLoop loop;
    readonly List<Scene> open = new();
    readonly List<AsyncOperation> pending = new();
    Scene? building;

    internal SceneRunner(GameLoop loop, IReadOnlyList<SceneDefinition> buildList)
    {
        this.loop = loop;
        BuildList = buildList;
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        ActiveScene = new Scene("Untitled", -1) { isLoaded = true };
        open.Add(ActiveScene);
    }

    public IReadOnlyList<SceneDefinition> BuildList { get; }
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> OpenScenes => open;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    int IndexOf(string sceneName)
    {
        for (int i = 0; i < BuildList.Count; i++)
        {
            if (BuildList[i].name == sceneName) return i;
        }
        return -1;
    }

    public void LoadScene(string sceneName)
    {
        int index = IndexOf(sceneName);
        if (index < 0)
        {
            Debug.LogError($"Scene '{sceneName}' is not in the build list.");
            return;
        }
        LoadScene(index);
    }

    /// <summary>
    /// Replaces every open scene (but persistent objects) at the next frame. A direct load wins
    /// over the asynchronous loads asked for before it that have not activated yet, also one held
    /// at 0.9 by <see cref="AsyncOperation.allowSceneActivation"/>: each is abandoned at once (its
    /// <see cref="AsyncOperation.isAbandoned"/> and <see cref="AsyncOperation.isDone"/> become true,
    /// <see cref="AsyncOperation.completed"/> is raised, the objects it built are dropped without
    /// hooks) with a warning line naming both scenes, so nothing waits behind a held load.
    /// Asynchronous loads asked for later run after this one as usual.
    /// </summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Debug.LogError($"Scene index {buildIndex} is not in the build list ({BuildList.Count} scenes).");
            return;
        }
        var definition = BuildList[buildIndex];
        foreach (var op in pending.ToArray())
        {
            if (op.Immediate) continue;
            pending.Remove(op);
            DropBuilt(op);
            Debug.LogWarning($"The load of scene '{op.Definition.name}' was abandoned: scene '{definition.name}' was loaded directly.");
            op.Abandon();
        }
        pending.Add(new AsyncOperation(definition, buildIndex, LoadSceneMode.Single) { Immediate = true });
    }

    /// <summary>Removes the still inactive objects of a scene that was built but will never open.</summary>
    void DropBuilt(AsyncOperation op)
    {
        if (op.Built == null) return;
        var roots = new List<GameObject>();
        foreach (var go in loop.Objects)
        {
            if (go.transform.parent == null && !go.destroyed && go.sceneValue == op.Built) roots.Add(go);
        }
        loop.UnloadObjects(roots);
    }

    public AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode)
    {
        int index = IndexOf(sceneName);
        if (index < 0) return null;
        var op = new AsyncOperation(BuildList[index], index, mode);
        pending.Add(op);
        return op;
    }

    /// <summary>Step 3 of the frame: build what was asked for, activate what is allowed.</summary>
    internal void ProcessDue()
    {
        if (pending.Count == 0) return;
        long frame = loop.Clock.FrameCount;
        foreach (var op in pending.ToArray())
        {
            // A hook run by an earlier activation may have abandoned it.
            if (op.isAbandoned) continue;
            if (op.Built == null)
            {
                op.Built = Build(op);
                if (op.isAbandoned)
                {
                    // Its own builder loaded another scene directly.
                    DropBuilt(op);
                    continue;
                }
                op.BuiltFrame = frame;
                op.progress = 0.9f;
                if (!op.Immediate) continue;
            }
            if ((op.Immediate || (op.allowSceneActivation && frame > op.BuiltFrame)) && pending[0] == op)
            {
                pending.Remove(op);
                Activate(op);
            }
        }
    }

    Scene Build(AsyncOperation op)
    {
        var scene = new Scene(op.Definition.name, op.BuildIndex);
        building = scene;
        loop.BeginDefer();
        try
        {
            op.Definition.build();
        }
        catch (Exception e)
        {
            Debug.LogError($"Building scene '{scene.name}' failed: {e}");
        }
        finally
        {
            loop.EndDefer();
            building = null;
        }
        return scene;
    }

    void Activate(AsyncOperation op)
    {
        var scene = op.Built!;
        if (op.Mode == LoadSceneMode.Single)
        {
            var old = new List<GameObject>();
            foreach (var go in loop.Objects)
            {
                if (go.transform.parent == null && !go.destroyed && open.Contains(go.sceneValue)) old.Add(go);
            }
            foreach (var s in open) s.isLoaded = false;
            open.Clear();
            loop.UnloadObjects(old);
            loop.NotifySceneUnloaded();
        }
        open.Add(scene);
        ActiveScene = scene;
        scene.isLoaded = true;
        foreach (var go in loop.Objects.ToArray())
        {
            if (go.transform.parent == null && go.sceneValue == scene) loop.RefreshTree(go);
        }
        op.Complete();
    }
}
