/*
 * Lays out and draws each label the GUI holds, in screen pixels. Draw splits the text at newlines,
 * passes each piece through Wrap when the label asks for it, then places the collected lines using
 * their total height and each line's own width.
 */
using System.Numerics;
using Arena.Engine.UI;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Draws the immediate-mode labels with the default font: nine-way alignment inside the rect,
/// greedy word wrap, and bold as the text drawn twice one pixel apart.
/// </summary>
public static class GuiRenderer
{
    /// <summary>
    /// Scratch list shared by Draw and Wrap and cleared for each label, so labels must be laid out
    /// one at a time.
    /// </summary>
    static readonly List<string> Lines = new();

    public static void DrawLabels()
    {
        var font = Raylib.GetFontDefault();
        foreach (var label in GUI.Labels) Draw(font, label);
    }

    static float Spacing(int size) => MathF.Max(1f, size / 10f);

    static void Draw(Font font, GuiLabel label)
    {
        int size = Math.Max(label.fontSize, 1);
        float spacing = Spacing(size);
        Lines.Clear();
        foreach (var raw in label.text.Split('\n'))
        {
            if (label.wordWrap) Wrap(font, raw, size, spacing, label.rect.width);
            else Lines.Add(raw);
        }
        float lineHeight = size * 1.15f;
        float total = Lines.Count * lineHeight;
        // Alignment values count along rows of three: 5 gives row 1 and column 2, the middle
        // right.
        int row = (int)label.alignment / 3, col = (int)label.alignment % 3;
        // Text taller than the rect gives a negative offset, so centred text spills over both ends
        // and bottom-aligned text over the top.
        float y = label.rect.y + row switch { 0 => 0, 1 => (label.rect.height - total) / 2, _ => label.rect.height - total };
        var color = RenderMath.ToRaylib(label.color);
        foreach (var line in Lines)
        {
            float w = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = label.rect.x + col switch { 0 => 0, 1 => (label.rect.width - w) / 2, _ => label.rect.width - w };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            Raylib.DrawTextEx(font, line, pos, size, spacing, color);
            if (label.fontStyle == FontStyle.Bold) Raylib.DrawTextEx(font, line, pos + Vector2.UnitX, size, spacing, color);
            y += lineHeight;
        }
    }

    static void Wrap(Font font, string text, int size, float spacing, float width)
    {
        var current = "";
        foreach (var word in text.Split(' '))
        {
            var attempt = current.Length == 0 ? word : current + " " + word;
            // A line breaks only when it already holds text, so a single word wider than the rect
            // stays whole and overflows.
            if (current.Length > 0 && Raylib.MeasureTextEx(font, attempt, size, spacing).X > width)
            {
                Lines.Add(current);
                current = word;
            }
            else current = attempt;
        }
        // The last line is added even when empty, which keeps blank lines in the text.
        Lines.Add(current);
    }
}
