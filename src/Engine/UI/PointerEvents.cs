using System.Numerics;
using Arena.Engine.Scene;

namespace Arena.Engine.UI;

/// <summary>
/// One pointer's event: its screen position (pixels, y up), its id (mouse 0, touches their own),
/// the movement since its last event, and where it went down. One object per pointer is reused
/// from press to release.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The object that took the press (its down handler), if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that takes this pointer's drags, if any.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>Whether the pointer has moved while pressed.</summary>
    public bool dragging { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
