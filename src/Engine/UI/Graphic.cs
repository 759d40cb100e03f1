using Arena.Engine.Scene;
using Arena.Engine.Maths;

namespace Arena.Engine.UI;

/// <summary>A drawn widget: its colour (float RGBA, kept as set) and whether it takes pointer events.</summary>
public abstract class Graphic : Component
{
    /// <summary>The widget's own colour, exactly as last set.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer finds this widget (off for bars that only show values).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A multiplier a control applies on top of <see cref="color"/> (a pressed button darkens).</summary>
    internal Color tint = Color.white;

    internal override bool TakesFrameHooks => false;

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal Color DrawColor(float alpha) =>
        new(color.r * tint.r, color.g * tint.g, color.b * tint.b, color.a * tint.a * alpha);

    /// <summary>Adds this widget's draw commands for its screen rectangle.</summary>
    internal abstract void Emit(List<UIDrawCommand> commands, Rect screenRect, float scale, float alpha);
}

public enum UIDrawKind { Rect, Text }

/// <summary>One thing for the backend to draw: a filled rectangle or a text, in screen pixels with y up.</summary>
public readonly record struct UIDrawCommand(UIDrawKind kind, Rect rect, Color color, string? text = null,
    float fontSize = 0f, FontStyle fontStyle = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter);
