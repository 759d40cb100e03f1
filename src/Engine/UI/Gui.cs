using Arena.Engine.Maths;
namespace Arena.Engine.UI;

/// <summary>A screen rectangle in pixels, y down from the top edge (immediate-mode GUI space).</summary>
public record struct Rect(float x, float y, float width, float height)
{
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

public enum FontStyle { Normal, Bold }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a label looks: size, weight, wrapping, colour and nine-way alignment.</summary>
public sealed class GUIStyle
{
    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public bool wordWrap { get; set; }
    public Color textColor { get; set; } = Color.white;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public GUIStyle Clone() => (GUIStyle)MemberwiseClone();
}

/// <summary>One label to draw, as it stood when it was asked for.</summary>
public readonly record struct GuiLabel(Rect rect, string text, int fontSize, FontStyle fontStyle, bool wordWrap, Color color, TextAnchor alignment);

/// <summary>
/// The immediate-mode GUI: during the frame's GUI pass components call <see cref="Label"/>, and the
/// backend draws the collected labels on top of everything else.
/// </summary>
public static class GUI
{
    static readonly GUIStyle DefaultStyle = new();
    static readonly List<GuiLabel> LabelList = new(32);

    public static IReadOnlyList<GuiLabel> Labels => LabelList;

    internal static void BeginFrame() => LabelList.Clear();

    public static void Label(Rect rect, string text, GUIStyle? style = null)
    {
        var s = style ?? DefaultStyle;
        LabelList.Add(new GuiLabel(rect, text ?? "", s.fontSize, s.fontStyle, s.wordWrap, s.textColor, s.alignment));
    }
}
