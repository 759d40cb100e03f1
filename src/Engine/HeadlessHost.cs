using Arena.Engine.Scene;

namespace Arena.Engine;

/// <summary>
/// Runs a world without a window: builds a loop from a scene list, loads the first scene and
/// ticks with a fixed frame time. Tests and the "--headless" run use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(IReadOnlyList<SceneDefinition> scenes, float frameTime = 1f / 60f, bool loadFirstScene = true)
    {
        FrameTime = frameTime;
        Loop = new GameLoop(scenes);
        if (loadFirstScene && scenes.Count > 0) Loop.Scenes.LoadScene(0);
    }

    /// <summary>A host with no scenes: objects made now join a live "Untitled" scene.</summary>
    public HeadlessHost(float frameTime = 1f / 60f) : this([], frameTime) { }

    public GameLoop Loop { get; }
    public float FrameTime { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Tick(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real frame time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Loop.Tick(FrameTime);
        }
        return condition();
    }

    public void Dispose() => Loop.Dispose();
}
