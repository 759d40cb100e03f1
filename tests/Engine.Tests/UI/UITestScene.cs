/*
 * Gives UI tests a headless loop, a canvas and pointers they can script, plus a component that
 * records what it receives. A test adds widgets, then moves a pointer with Press or Release, each
 * of which changes the input and runs one step so that the events are delivered before the call
 * returns.
 */
using Arena.Engine.Input;
using Arena.Engine.Rendering;
using Arena.Engine.UI;

namespace Arena.Engine.Tests.UI;

/// <summary>A headless loop with a 1280 × 720 screen, a canvas and scripted pointers.</summary>
class UITestScene : IDisposable
{
    public UITestScene()
    {
        Screen.width = 1280;
        Screen.height = 720;
        Host = new HeadlessHost();
        Pointers = ScriptedInput.For(Host.Loop);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Pointers { get; }
    public Canvas Canvas { get; }
    public UISystem UI => Host.Loop.GetSystem<UISystem>();

    /// <summary>A widget under <paramref name="parent"/> (the canvas when null), centred, of the given size in layout units.</summary>
    public RectTransform Widget(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// A second call with the same id while it is down acts as a drag if the position changed, and
    /// as nothing if it did not.
    /// </summary>
    public void Press(int id, Vector2 at)
    {
        Pointers.SetPointer(id, at);
        Host.Step();
    }

    public void Release(int id, Vector2 at)
    {
        Pointers.SetPointer(id, at, pressed: false);
        Host.Step();
    }

    public void Dispose()
    {
        // The screen size is static and outlives the scene, so it is put back for whatever runs
        // next.
        Host.Loop.Dispose();
        Screen.width = 1280;
        Screen.height = 720;
    }
}

/// <summary>Writes down every pointer event it receives.</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>
    /// Entries keep their arrival order. Positions and deltas are rounded to whole pixels, as in
    /// "drag 0 700,360 d60,0".
    /// </summary>
    public List<string> Events { get; } = new();

    public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.pointerId} {e.position.X:0},{e.position.Y:0}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.pointerId} {e.position.X:0},{e.position.Y:0}");
    public void OnDrag(PointerEventData e) => Events.Add($"drag {e.pointerId} {e.position.X:0},{e.position.Y:0} d{e.delta.X:0},{e.delta.Y:0}");
}
