using Arena.Engine.Maths;
namespace Arena.Engine.UI;

/// <summary>
/// A clickable widget: a press and a release over it raise <see cref="onClick"/>. While pressed
/// its graphic is drawn darker. Needs a <see cref="Graphic"/> on the same object to be found by
/// the pointer.
/// </summary>
public sealed class Button : Scene.Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    static readonly Color PressedTint = new(0.75f, 0.75f, 0.75f);

    public UIEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;

    public void OnPointerDown(PointerEventData eventData) => SetTint(interactable ? PressedTint : Color.white);

    public void OnPointerUp(PointerEventData eventData) => SetTint(Color.white);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable) onClick.Invoke();
    }

    public override void OnDisable() => SetTint(Color.white);

    void SetTint(Color c)
    {
        var g = GetComponent<Graphic>();
        if (g != null) g.tint = c;
    }
}
