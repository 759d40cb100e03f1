namespace Arena.Engine.Timing;

/// <summary>The clock of the current game loop. Game time stands still at time scale 0.</summary>
public static class Time
{
    static Timing.Clock Clock => GameLoop.Current.Clock;

    /// <summary>Game seconds of this frame (the fixed step inside fixed hooks).</summary>
    public static float deltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float fixedDeltaTime => Clock.FixedDeltaTime;
    public static float time => (float)Clock.Time;
    public static float unscaledTime => (float)Clock.UnscaledTime;
    public static float fixedTime => (float)Clock.FixedTime;
    public static int frameCount => (int)Clock.FrameCount;
    public static float realtimeSinceStartup => (float)Clock.UnscaledTime;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
