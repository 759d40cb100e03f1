using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Engine.UI;

namespace Arena.Engine;

/// <summary>
/// Owns one world: its scenes, clock, schedulers and systems. <see cref="Tick"/> runs one frame
/// in a fixed order: input, clock, due scene changes, fixed steps with physics, first-frame and
/// per-frame hooks, sequences and delayed calls, async continuations, animation and navigation,
/// late hooks, particles, drawing, audio, then removal of destroyed objects.
/// Structural changes are legal from every callback: iteration runs over snapshots.
/// </summary>
public sealed class GameLoop : IDisposable
{
    [ThreadStatic] static GameLoop? threadCurrent;
    static volatile GameLoop? lastMade;

    public const int MaxFixedStepsPerFrame = 5;

    readonly HookList live = new();
    // Each hook walks only the kinds that override it; the first-frame hook only the components still waiting for it.
    readonly HookList waitingForStart = new();
    readonly HookList updates = new();
    readonly HookList fixedUpdates = new();
    readonly HookList lateUpdates = new();
    readonly HookList guis = new();
    readonly List<GameObject> objects = new();
    readonly DestroyQueue destroyQueue = new();
    readonly Dictionary<Type, EngineSystem> systemsByType = new();
    readonly List<EngineSystem> systems = new();
    EngineSystem[] systemSnapshot = new EngineSystem[8];
    long sequenceCounter;
    double fixedAccumulator;
    int deferDepth;
    bool disposed;

    public GameLoop(IReadOnlyList<SceneDefinition>? buildList = null)
    {
        Clock = new Clock();
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Waits = new WaitRegistry(this);
        Context = new FrameSynchronizationContext();
        Scenes = new SceneRunner(this, buildList ?? []);
        MakeCurrent();
    }

    /// <summary>
    /// The loop of this thread; on any other thread (after <c>ConfigureAwait(false)</c>, inside
    /// <c>Task.Run</c>) the last one made. Frame waits asked for there are posted to that loop's thread.
    /// </summary>
    public static GameLoop Current => threadCurrent ?? lastMade ?? throw new InvalidOperationException("No game loop exists.");

    public static bool HasCurrent => (threadCurrent ?? lastMade) is { disposed: false };

    public bool IsDisposed => disposed;

    public Clock Clock { get; }
    public SceneRunner Scenes { get; }
    public FrameSynchronizationContext Context { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal InvokeScheduler Invokes { get; }
    internal WaitRegistry Waits { get; }
    public IFrameBackend? Backend { get; set; }
    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>The objects that exist now, in creation order (destroyed ones leave at the end of their frame).</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    internal Scene.Scene SceneForNewObjects => Scenes.SceneForNewObjects;
    internal long NextSequence() => ++sequenceCounter;

    /// <summary>Makes this loop the one the static facades (Time, Physics, SceneManager…) use on this thread.</summary>
    public void MakeCurrent()
    {
        threadCurrent = this;
        lastMade = this;
        Context.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T { Loop = this };
        systemsByType[typeof(T)] = made;
        systems.Add(made);
        made.Initialize();
        return made;
    }

    public T? TryGetSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs an action on the loop's thread at the next async step.</summary>
    public void Post(Action action) => Context.Post(static a => ((Action)a!)(), action);

    public void Tick(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        MakeCurrent();
        // 1. Input
        Backend?.PollInput();
        ForEachSystem(static (s, _) => s.PollInput(), 0f);
        // 2. Clock
        Clock.Advance(realDeltaSeconds);
        // 3. Scene changes that became due
        Scenes.ProcessDue();
        // 4. Fixed steps
        RunFixedSteps();
        // 5. First-frame hooks, then per-frame hooks
        RunStarts();
        RunHook(updates, static c => c.Update());
        // 6. Timed sequences, delayed calls
        Coroutines.Resume();
        Invokes.Fire();
        // 7. Async continuations
        Context.Drain();
        Waits.FrameStep();
        // 8. Animation, navigation
        float dt = Clock.DeltaTime;
        ForEachSystem(static (s, t) => s.AnimationStep(t), dt);
        ForEachSystem(static (s, t) => s.NavigationStep(t), dt);
        // 9. Late hooks
        RunHook(lateUpdates, static c => c.LateUpdate());
        // 10. Particles
        ForEachSystem(static (s, t) => s.ParticleStep(t), dt);
        // 11. Draw
        if (Backend != null) Backend.Draw();
        else RunGuiPass();
        // 12. Audio
        float udt = Clock.UnscaledDeltaTime;
        ForEachSystem(static (s, t) => s.AudioStep(t), udt);
        // 13. Destroyed objects leave
        FlushDestroyed();
    }

    void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        if (Clock.TimeScale <= 0f) return;
        fixedAccumulator += Clock.DeltaTime;
        int steps = 0;
        while (Clock.Reaches(fixedAccumulator, step) && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Clock.FixedTime += step;
            Clock.FixedStepCount++;
            Clock.InFixedStep = true;
            try
            {
                RunHook(fixedUpdates, static c => c.FixedUpdate());
                ForEachSystem(static (s, t) => s.FixedStep(t), step);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            Waits.AfterFixedStep();
        }
        // Past the cap the backlog is dropped rather than carried into a spiral of catch-up frames.
        if (steps == MaxFixedStepsPerFrame && Clock.Reaches(fixedAccumulator, step)) fixedAccumulator %= step;
    }

    void RunStarts()
    {
        if (waitingForStart.Count == 0) return;
        var snapshot = waitingForStart.Take(out int n);
        bool anyStarted = false;
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c.destroyed) anyStarted = true;
            else if (!c.started && c.enableCalled && c.isActiveAndEnabled)
            {
                c.started = true;
                anyStarted = true;
                if ((FrameHookTable.Of(c.GetType()) & FrameHooks.Start) != 0) Safe(c, static x => x.Start());
            }
        }
        waitingForStart.Release(n);
        if (anyStarted) waitingForStart.RemoveStarted();
    }

    static void RunHook(HookList list, Action<Component> hook)
    {
        var snapshot = list.Take(out int n);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            // The enable flag first: a pool of hidden effects is skipped without walking their parents.
            if (c.started && c.enableCalled && c.isActiveAndEnabled) Safe(c, hook);
        }
        list.Release(n);
    }

    /// <summary>The immediate-mode GUI pass: every active component's OnGUI, collecting label commands.</summary>
    public void RunGuiPass()
    {
        GUI.BeginFrame();
        RunHook(guis, static c => c.OnGUI());
    }

    /// <summary>The live components in creation order, for systems that walk them (renderers).</summary>
    public IReadOnlyList<Component> LiveComponents => live.Items;

    /// <summary>Runs one phase on every system; the argument travels separately so phases are static delegates, not per-frame closures.</summary>
    void ForEachSystem(Action<EngineSystem, float> phase, float arg)
    {
        int n = systems.Count;
        if (systemSnapshot.Length < n) systemSnapshot = new EngineSystem[n * 2];
        systems.CopyTo(systemSnapshot);
        for (int i = 0; i < n; i++)
        {
            try
            {
                phase(systemSnapshot[i], arg);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal static void Safe(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Debug.LogError($"{c}: {e}");
        }
    }

    // ---- Object lifecycle ----

    internal void RegisterObject(GameObject go) => objects.Add(go);

    bool IsLive(GameObject go) => deferDepth == 0 && go.scene.isLoaded && !go.destroyed;

    /// <summary>Brings hooks up to date for a whole tree after activation, parenting or a scene activation.</summary>
    internal void RefreshTree(GameObject root)
    {
        if (!IsLive(root)) return;
        RefreshTreeCore(root, root.activeInHierarchy);
    }

    void RefreshTreeCore(GameObject go, bool active)
    {
        if (go.destroyed) return;
        for (int i = 0; i < go.components.Count; i++) RefreshComponentCore(go.components[i], active);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            RefreshTreeCore(child, active && child.activeSelf);
        }
    }

    internal void RefreshComponent(Component c)
    {
        var go = c.gameObject;
        if (!IsLive(go)) return;
        RefreshComponentCore(c, go.activeInHierarchy);
    }

    void RefreshComponentCore(Component c, bool objectActive)
    {
        if (c.destroyed) return;
        if (objectActive)
        {
            if (!c.awoken)
            {
                c.awoken = true;
                if (c.TakesFrameHooks) InsertLive(c);
                Safe(c, static x => x.Awake());
                if (c.destroyed || !c.gameObject.activeInHierarchy) return;
            }
            if (c.enabled && !c.enableCalled)
            {
                c.enableCalled = true;
                Safe(c, static x => x.OnEnable());
            }
            else if (!c.enabled && c.enableCalled)
            {
                c.enableCalled = false;
                Safe(c, static x => x.OnDisable());
            }
        }
        else
        {
            if (c.enableCalled)
            {
                c.enableCalled = false;
                Safe(c, static x => x.OnDisable());
            }
            c.OnHiddenInternal();
        }
    }

    void InsertLive(Component c)
    {
        waitingForStart.Insert(c);
        var hooks = FrameHookTable.Of(c.GetType());
        if ((hooks & FrameHooks.Update) != 0) updates.Insert(c);
        if ((hooks & FrameHooks.FixedUpdate) != 0) fixedUpdates.Insert(c);
        if ((hooks & FrameHooks.LateUpdate) != 0) lateUpdates.Insert(c);
        if ((hooks & FrameHooks.OnGUI) != 0) guis.Insert(c);
        live.Insert(c);
    }

    internal GameObject Instantiate(Prefab prefab, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        GameObject made;
        deferDepth++;
        try
        {
            made = prefab.Build();
            if (parent != null) made.transform.SetParent(parent, false);
            if (position is { } p) made.transform.position = p;
            if (rotation is { } r) made.transform.rotation = r;
        }
        finally
        {
            deferDepth--;
        }
        RefreshTree(made);
        return made;
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root != go) Debug.LogWarning($"DontDestroyOnLoad on '{go.name}' keeps its root '{root.name}'.");
        root.sceneValue = Scenes.PersistentScene;
    }

    internal void Destroy(GameObject go) => destroyQueue.Add(go);

    internal void Destroy(Component c) => destroyQueue.Add(c);

    /// <summary>End of frame: destroyed objects get disable then destroy hooks and leave the world.</summary>
    internal void FlushDestroyed()
    {
        if (destroyQueue.Flush()) DropDestroyed();
    }

    /// <summary>Scene switch: the given objects get disable hooks, then destroy hooks, and leave at once.</summary>
    internal void UnloadObjects(List<GameObject> roots)
    {
        destroyQueue.Unload(roots);
        DropDestroyed();
    }

    /// <summary>Takes destroyed objects and components out of the object list and every hook list.</summary>
    void DropDestroyed()
    {
        live.RemoveDestroyed();
        objects.RemoveAll(static go => go.destroyed);
        waitingForStart.RemoveDestroyed();
        updates.RemoveDestroyed();
        fixedUpdates.RemoveDestroyed();
        lateUpdates.RemoveDestroyed();
        guis.RemoveDestroyed();
    }

    internal void NotifySceneUnloaded() => ForEachSystem(static (s, _) => s.OnSceneUnloaded(), 0f);

    /// <summary>Holds creation hooks back while a scene or template is being built.</summary>
    internal void BeginDefer() => deferDepth++;
    internal void EndDefer() => deferDepth--;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (threadCurrent == this) threadCurrent = null;
        if (lastMade == this) lastMade = null;
        if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(null);
    }
}
