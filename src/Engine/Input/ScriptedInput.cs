using System.Numerics;

namespace Arena.Engine.Input;

/// <summary>
/// Input set by a test or a headless run: what is set stays until changed, and is read at the
/// next frame's input poll. A headless loop reads one of these unless a device is installed.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    readonly InputState state = new();

    /// <summary>The scripted input of <paramref name="loop"/>, installed as its device if another was.</summary>
    public static ScriptedInput For(GameLoop loop)
    {
        var system = loop.GetSystem<InputSystem>();
        if (system.device is ScriptedInput scripted) return scripted;
        scripted = new ScriptedInput();
        system.device = scripted;
        return scripted;
    }

    public ScriptedInput SetKey(KeyCode key, bool held = true)
    {
        state.SetKey(key, held);
        return this;
    }

    public ScriptedInput SetStick(Vector2 value)
    {
        state.leftStick = value;
        return this;
    }

    public ScriptedInput SetGamepadBack(bool held)
    {
        state.gamepadBack = held;
        return this;
    }

    /// <summary>Puts pointer <paramref name="id"/> at <paramref name="position"/> (screen pixels, y up), pressed or hovering.</summary>
    public ScriptedInput SetPointer(int id, Vector2 position, bool pressed = true)
    {
        state.SetPointer(id, position, pressed);
        return this;
    }

    public ScriptedInput RemovePointer(int id)
    {
        state.RemovePointer(id);
        return this;
    }

    public ScriptedInput ReleaseAll()
    {
        state.Clear();
        return this;
    }

    void IInputDevice.Poll(InputState target) => target.CopyFrom(state);
}
