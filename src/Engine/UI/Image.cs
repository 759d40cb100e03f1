namespace Arena.Engine.UI;

/// <summary>
/// A coloured rectangle. A <see cref="ImageType.Filled"/> image shows only the part given by
/// <see cref="fillAmount"/>, horizontally from <see cref="fillOrigin"/>.
/// </summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    public ImageType type { get; set; } = ImageType.Simple;
    public FillOrigin fillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>The shown fraction, clamped to [0, 1] when written (NaN counts as 0).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(List<UIDrawCommand> commands, Rect r, float scale, float alpha)
    {
        if (type == ImageType.Filled)
        {
            if (fill <= 0f) return;
            float w = r.width * fill;
            r = fillOrigin == FillOrigin.Left ? r with { width = w } : r with { x = r.x + r.width - w, width = w };
        }
        commands.Add(new UIDrawCommand(UIDrawKind.Rect, r, DrawColor(alpha)));
    }
}

public enum ImageType { Simple, Filled }

public enum FillOrigin { Left, Right }

/// <summary>A text label drawn inside its rectangle; <see cref="fontSize"/> is in layout units.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public int fontSize { get; set; } = 32;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    internal override void Emit(List<UIDrawCommand> commands, Rect r, float scale, float alpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        commands.Add(new UIDrawCommand(UIDrawKind.Text, r, DrawColor(alpha), text, fontSize * scale, fontStyle, alignment));
    }
}
