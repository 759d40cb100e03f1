using Arena.Engine.Logging;

namespace Arena.Engine.Input;

/// <summary>
/// The loop's input: at the frame's input poll it keeps last frame's state, reads the device
/// into this frame's, and advances the axes by the last frame's real time (the clock advances
/// after the poll). Pointer consumers (the UI's event system) listen to <see cref="Polled"/>.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    readonly InputState current = new();
    readonly InputState previous = new();
    readonly InputAxis[] axes =
    [
        new("Horizontal", [KeyCode.D, KeyCode.RightArrow], [KeyCode.A, KeyCode.LeftArrow], stickY: false),
        new("Vertical", [KeyCode.W, KeyCode.UpArrow], [KeyCode.S, KeyCode.DownArrow], stickY: true),
    ];
    readonly HashSet<string> reportedNames = new();

    /// <summary>The device read at each poll; a scripted input until the window installs its own.</summary>
    public IInputDevice device { get; set; } = new ScriptedInput();

    public InputState State => current;
    public InputState PreviousState => previous;

    /// <summary>Raised right after each poll, on the loop's thread.</summary>
    public event Action<InputSystem>? Polled;

    protected internal override void PollInput()
    {
        previous.CopyFrom(current);
        try
        {
            device.Poll(current);
        }
        catch (Exception e)
        {
            Debug.LogError($"Input device failed; treating every key as released: {e.Message}");
            current.Clear();
        }
        float dt = Loop.Clock.UnscaledDeltaTime;
        foreach (var axis in axes) axis.Update(current, dt);
        Polled?.Invoke(this);
    }

    protected internal override void OnSceneUnloaded()
    {
        foreach (var axis in axes) axis.Reset();
    }

    /// <summary>The named axis, or null with one error line per unknown name.</summary>
    public InputAxis? Axis(string name)
    {
        foreach (var axis in axes)
        {
            if (axis.name == name) return axis;
        }
        if (reportedNames.Add(name)) Debug.LogError($"Input axis \"{name}\" is not set up (known: Horizontal, Vertical)");
        return null;
    }

    /// <summary>Held this frame; the back key (Escape) is also held by the gamepad's back button.</summary>
    public bool IsHeld(KeyCode key) => Held(current, key);

    public bool WentDown(KeyCode key) => Held(current, key) && !Held(previous, key);

    public bool WentUp(KeyCode key) => !Held(current, key) && Held(previous, key);

    static bool Held(InputState state, KeyCode key) =>
        state.IsHeld(key) || (key == KeyCode.Escape && state.gamepadBack);
}
