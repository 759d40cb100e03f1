namespace Arena.Engine.Input;

/// <summary>Where input comes from: the window's keyboard, gamepad and mouse, or a test's script.</summary>
public interface IInputDevice
{
    /// <summary>Writes this frame's device state into <paramref name="state"/> (which holds the previous frame's).</summary>
    void Poll(InputState state);
}
