namespace Arena.Engine.Input;

/// <summary>
/// The game's view of the input of the current loop: named axes "Horizontal" (A/D, arrows,
/// left stick x) and "Vertical" (W/S, arrows, left stick y), keys held and pressed this frame,
/// and the back key <see cref="KeyCode.Escape"/> (also the gamepad's back button).
/// </summary>
public static class Input
{
    static InputSystem System => GameLoop.Current.GetSystem<InputSystem>();

    /// <summary>The axis's value in [−1, 1]: smoothed for keys, as read for the stick.</summary>
    public static float GetAxis(string axisName) => System.Axis(axisName)?.value ?? 0f;

    /// <summary>The axis without smoothing: −1, 0 or 1 for keys, the dead-zoned stick otherwise.</summary>
    public static float GetAxisRaw(string axisName) => System.Axis(axisName)?.rawValue ?? 0f;

    /// <summary>Whether any key of the axis is held, or the stick is pushed along it.</summary>
    public static bool GetButton(string axisName) => System.Axis(axisName)?.held ?? false;

    public static bool GetKey(KeyCode key) => System.IsHeld(key);

    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => System.WentDown(key);

    public static bool GetKeyUp(KeyCode key) => System.WentUp(key);
}
