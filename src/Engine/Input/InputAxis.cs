using System.Numerics;
using Arena.Engine.Maths;

namespace Arena.Engine.Input;

/// <summary>
/// A named axis driven by two sets of keys and one component of the gamepad's left stick.
/// Keys are smoothed the customary way: the value moves toward the pressed direction at
/// <see cref="Sensitivity"/> units a second, back to 0 at <see cref="Gravity"/> units a second
/// when released, and snaps to 0 first when the direction reverses. The stick is read as it is,
/// past a dead zone. The axis is held while any of its keys is held or the stick is past the
/// dead zone on it.
/// </summary>
public sealed class InputAxis
{
    public const float Sensitivity = 3f;
    public const float Gravity = 3f;
    public const float StickDeadZone = 0.19f;

    readonly KeyCode[] positive;
    readonly KeyCode[] negative;
    readonly bool stickY;
    float keyValue;

    public InputAxis(string name, KeyCode[] positive, KeyCode[] negative, bool stickY)
    {
        this.name = name;
        this.positive = positive;
        this.negative = negative;
        this.stickY = stickY;
    }

    public string name { get; }
    public float value { get; private set; }
    public float rawValue { get; private set; }
    public bool held { get; private set; }

    internal void Update(InputState state, float unscaledDeltaTime)
    {
        bool plus = AnyHeld(state, positive), minus = AnyHeld(state, negative);
        float keyRaw = (plus ? 1f : 0f) - (minus ? 1f : 0f);
        if (keyRaw != 0f)
        {
            if (keyValue != 0f && MathF.Sign(keyValue) != MathF.Sign(keyRaw)) keyValue = 0f;
            keyValue = Mathf.MoveTowards(keyValue, keyRaw, Sensitivity * unscaledDeltaTime);
        }
        else
        {
            keyValue = Mathf.MoveTowards(keyValue, 0f, Gravity * unscaledDeltaTime);
        }

        float stick = DeadZoned(stickY ? state.leftStick.Y : state.leftStick.X);
        value = Math.Clamp(MathF.Abs(stick) > MathF.Abs(keyValue) ? stick : keyValue, -1f, 1f);
        rawValue = keyRaw != 0f ? keyRaw : stick;
        held = plus || minus || stick != 0f;
    }

    internal void Reset()
    {
        keyValue = value = rawValue = 0f;
        held = false;
    }

    static float DeadZoned(float v)
    {
        if (!float.IsFinite(v)) return 0f;
        float a = MathF.Abs(v);
        if (a <= StickDeadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    static bool AnyHeld(InputState state, KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            if (state.IsHeld(k)) return true;
        }
        return false;
    }
}
