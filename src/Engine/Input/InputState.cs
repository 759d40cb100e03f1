using System.Numerics;

namespace Arena.Engine.Input;

/// <summary>One pointer as a device reports it: mouse = id 0, touches by their own ids.</summary>
public readonly record struct PointerSample(int id, Vector2 position, bool pressed);

/// <summary>
/// What the devices report for one frame: keys held, the gamepad's left stick and back button,
/// and the pointers. Positions are screen pixels with y up from the bottom edge, like the UI
/// layout; the stick's y points up (forward).
/// </summary>
public sealed class InputState
{
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    readonly bool[] keys = new bool[KeyCount];
    readonly List<PointerSample> pointers = new(4);

    public Vector2 leftStick { get; set; }
    public bool gamepadBack { get; set; }
    public IReadOnlyList<PointerSample> Pointers => pointers;

    public bool IsHeld(KeyCode key) => (uint)key < (uint)KeyCount && keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        if ((uint)key < (uint)KeyCount) keys[(int)key] = held;
    }

    /// <summary>Reports a pointer for this frame; a pointer not reported is up and gone.</summary>
    public void SetPointer(int id, Vector2 position, bool pressed)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].id == id) { pointers[i] = new PointerSample(id, position, pressed); return; }
        }
        pointers.Add(new PointerSample(id, position, pressed));
    }

    public void RemovePointer(int id)
    {
        for (int i = pointers.Count - 1; i >= 0; i--)
        {
            if (pointers[i].id == id) pointers.RemoveAt(i);
        }
    }

    public void Clear()
    {
        Array.Clear(keys);
        pointers.Clear();
        leftStick = Vector2.Zero;
        gamepadBack = false;
    }

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.keys, keys, KeyCount);
        pointers.Clear();
        pointers.AddRange(other.pointers);
        leftStick = other.leftStick;
        gamepadBack = other.gamepadBack;
    }
}
