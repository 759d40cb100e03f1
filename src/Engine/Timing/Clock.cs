using Arena.Engine.Logging;

namespace Arena.Engine.Timing;

/// <summary>Frame timing of one loop; time is kept in double so long runs don't drift.</summary>
public sealed class Clock
{
    public const float MaxFrameTime = 1f / 3f;
    float timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; } = 0.02f;
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; internal set; }
    public long FrameCount { get; private set; }
    internal bool InFixedStep { get; set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Debug.LogError($"Time scale {value} refused; kept {timeScale}.");
                return;
            }
            timeScale = value;
        }
    }

    internal void Advance(float realDeltaSeconds)
    {
        float dt = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? MathF.Min(realDeltaSeconds, MaxFrameTime) : 0f;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        Time += DeltaTime;
        UnscaledTime += dt;
        FrameCount++;
    }
}
