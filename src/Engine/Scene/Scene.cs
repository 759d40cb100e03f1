namespace Arena.Engine.Scene;

/// <summary>An open scene: a name, its build index, and whether its objects are live.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    /// <summary>True once activated: objects in it get their hooks.</summary>
    public bool isLoaded { get; internal set; }

    public override string ToString() => name;
}

/// <summary>A named builder of a scene's objects; the build list holds these.</summary>
public sealed record SceneDefinition(string name, Action build);

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// An asynchronous scene load: the scene is built inactive on a later frame, <see cref="progress"/>
/// then stays at 0.9 while <see cref="allowSceneActivation"/> is false; once allowed, the scene
/// activates on a later frame, never inside the setter.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(SceneDefinition definition, int buildIndex, LoadSceneMode mode)
    {
        Definition = definition;
        BuildIndex = buildIndex;
        Mode = mode;
    }

    internal SceneDefinition Definition { get; }
    internal int BuildIndex { get; }
    internal LoadSceneMode Mode { get; }
    internal Scene? Built;
    internal long BuiltFrame = -1;
    internal bool Immediate;

    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }

    /// <summary>
    /// True when a direct <see cref="SceneManager.LoadScene(int)"/> replaced this load before it
    /// activated: the operation is then done, its scene never opens and its progress stays where it was.
    /// </summary>
    public bool isAbandoned { get; private set; }

    /// <summary>Raised on the main thread once the scene is active, or once the load was abandoned.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    internal void Abandon()
    {
        isAbandoned = true;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>Scene loading by name or build index; works on the current game loop.</summary>
public static class SceneManager
{
    /// <summary>
    /// Replaces every open scene (but persistent objects) at the next frame. Asynchronous loads
    /// asked for earlier that have not activated yet, also one held at 0.9, are abandoned at once:
    /// see <see cref="SceneRunner.LoadScene(int)"/>.
    /// </summary>
    public static void LoadScene(string sceneName) => GameLoop.Current.Scenes.LoadScene(sceneName);

    /// <inheritdoc cref="LoadScene(string)"/>
    public static void LoadScene(int buildIndex) => GameLoop.Current.Scenes.LoadScene(buildIndex);

    /// <summary>Starts an asynchronous load; null for a scene name not in the build list.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) =>
        GameLoop.Current.Scenes.LoadSceneAsync(sceneName, mode);

    public static Scene GetActiveScene() => GameLoop.Current.Scenes.ActiveScene;

    public static int sceneCountInBuildSettings => GameLoop.Current.Scenes.BuildList.Count;
}
