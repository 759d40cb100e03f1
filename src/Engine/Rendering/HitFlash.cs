using Arena.Engine.Scene;

namespace Arena.Engine.Rendering;

/// <summary>
/// A short white flash on a hurt figure. <see cref="Flash"/> starts it; <see cref="amount"/> falls
/// from 1 to 0 over <see cref="duration"/> seconds of game time, so it holds while the game is paused.
/// A renderer tints every skeleton at or below this object toward white by it.
/// </summary>
public sealed class HitFlash : Component
{
    double startTime = double.NegativeInfinity;

    /// <summary>Seconds of game time the flash takes to fade.</summary>
    public float duration { get; set; } = 0.12f;

    /// <summary>How white the figure is now: 1 at the hit, 0 once the flash is over.</summary>
    public float amount
    {
        get
        {
            if (gameObjectOrNull is not { } go || !(duration > 0f)) return 0f;
            double elapsed = go.loop.Clock.Time - startTime;
            return elapsed < 0 ? 1f : (float)Math.Clamp(1.0 - elapsed / duration, 0.0, 1.0);
        }
    }

    /// <summary>Starts the flash again from full white.</summary>
    public void Flash() => startTime = gameObject.loop.Clock.Time;

    internal override bool TakesFrameHooks => false;
}
