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

    /// <summary>Fixed steps begun so far.</summary>
    internal long FixedStepCount { get; set; }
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

    /// <summary>
    /// Whether <paramref name="wait"/> seconds of game time have passed since <paramref name="since"/>.
    /// Frame times are floats, so their sum may fall a hair short of the decimal wait they add up to
    /// (five 0.02 s frames make 0.0999999978 s); one slack of a millionth of the wait (plus 0.1 µs)
    /// absorbs that for every timed wait, delayed call, frame delay and fixed step alike.
    /// </summary>
    internal bool HasElapsed(double since, double wait) => Reaches(Time - since, wait);

    internal static bool Reaches(double elapsed, double wait) => elapsed >= wait - (1e-7 + Math.Abs(wait) * 1e-6);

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
