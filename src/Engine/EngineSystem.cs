namespace Arena.Engine;

/// <summary>
/// A per-loop service (physics, animation, particles, audio, input…). The loop calls each
/// phase at its fixed place in the frame; a system overrides the phases it needs.
/// </summary>
public abstract class EngineSystem
{
    public GameLoop Loop { get; internal set; } = null!;

    /// <summary>Called once when the loop registers the system.</summary>
    protected internal virtual void Initialize() { }

    /// <summary>Step 1: read devices or scripted input.</summary>
    protected internal virtual void PollInput() { }

    /// <summary>Step 4: once per fixed step, after the fixed hooks.</summary>
    protected internal virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>Step 8: skeleton animation states advance.</summary>
    protected internal virtual void AnimationStep(float deltaTime) { }

    /// <summary>Step 8, after animation: navigation agents move.</summary>
    protected internal virtual void NavigationStep(float deltaTime) { }

    /// <summary>Step 10: particles simulate in game time.</summary>
    protected internal virtual void ParticleStep(float deltaTime) { }

    /// <summary>Step 12: audio streams and voices.</summary>
    protected internal virtual void AudioStep(float unscaledDeltaTime) { }

    /// <summary>After a scene change removed the old scenes' objects.</summary>
    protected internal virtual void OnSceneUnloaded() { }

    /// <summary>When the loop is disposed.</summary>
    protected internal virtual void Shutdown() { }
}

/// <summary>What a window adds to the loop: device input and drawing.</summary>
public interface IFrameBackend
{
    /// <summary>Step 1: fill the input state from devices.</summary>
    void PollInput();

    /// <summary>Step 11: draw the world, the widgets, then run <see cref="GameLoop.RunGuiPass"/> and draw its commands.</summary>
    void Draw();
}
