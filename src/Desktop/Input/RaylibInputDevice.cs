/*
 * Copies raylib's current device state into the engine's input state. Install hands an instance to
 * the loop's InputSystem; Poll then overwrites keys, stick, back button and pointer with what is
 * held at that moment. The key table is built once and shared, so instances keep no state of their
 * own.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Raylib_cs;

namespace Arena.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, the first gamepad (left stick, back button) and the mouse
/// (pointer 0, left button) into the engine's input state. Screen positions are turned to y up.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    const int Gamepad = 0;
    static readonly KeyboardKey[] Keys = BuildKeyMap();

    /// <summary>Makes this device the input of <paramref name="loop"/>.</summary>
    public static void Install(GameLoop loop) => loop.GetSystem<InputSystem>().device = new RaylibInputDevice();

    public void Poll(InputState state)
    {
        // Index 0 is skipped. Key codes without a mapping hold KeyboardKey.Null and are reported
        // as up.
        for (int i = 1; i < Keys.Length; i++) state.SetKey((KeyCode)i, Keys[i] != KeyboardKey.Null && Raylib.IsKeyDown(Keys[i]));

        if (Raylib.IsGamepadAvailable(Gamepad))
        {
            // The pad's y grows downward; the engine's stick y points forward.
            state.leftStick = new Vector2(
                Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            state.gamepadBack = Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleLeft);
        }
        else
        {
            // Without this reset, a pad unplugged with its stick tilted would leave the last tilt
            // in the state.
            state.leftStick = Vector2.Zero;
            state.gamepadBack = false;
        }

        var mouse = Raylib.GetMousePosition();
        // Raylib measures y from the top: in a window 720 high, a mouse y of 100 becomes 620. The
        // height is read on each poll, so resizing is followed.
        state.SetPointer(0, new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    static KeyboardKey[] BuildKeyMap()
    {
        // Indexed by engine KeyCode; entries not set below stay KeyboardKey.Null.
        var map = new KeyboardKey[InputState.KeyCount];
        // These three loops need both enums to number their ranges consecutively: KeyCode.C is two
        // past A, so it maps to KeyboardKey.A + 2, which is C.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) map[(int)k] = KeyboardKey.A + (k - KeyCode.A);
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - KeyCode.Alpha0);
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - KeyCode.F1);
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        return map;
    }
}
