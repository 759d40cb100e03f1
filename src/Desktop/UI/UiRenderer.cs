/*
 * Turns the UI system's draw list into raylib calls in list order, so later commands cover earlier
 * ones. Rectangles are filled directly; other kinds go to DrawText, which receives the already
 * flipped top edge.
 */
using System.Numerics;
using Arena.Desktop.Rendering;
using Arena.Engine.UI;
using Raylib_cs;

namespace Arena.Desktop.UI;

/// <summary>
/// Draws the widgets: world-anchored ones first, then the canvases, as the engine orders them.
/// The engine's rectangles have y up from the bottom edge; raylib's go down from the top.
/// </summary>
public sealed class UiRenderer : IScreenPass
{
    public void DrawScreen(RenderContext context)
    {
        var ui = context.Loop.TryGetSystem<UISystem>();
        if (ui == null) return;
        var font = Raylib.GetFontDefault();
        foreach (var c in ui.BuildDrawList())
        {
            // On a 720-high screen, a rectangle at y 100 with height 50 gets top 570.
            var top = context.ScreenHeight - (c.rect.y + c.rect.height);
            var color = RenderMath.ToRaylib(c.color);
            if (c.kind == UIDrawKind.Rect) Raylib.DrawRectangleRec(new Rectangle(c.rect.x, top, c.rect.width, c.rect.height), color);
            else DrawText(font, c, top, color);
        }
    }

    static void DrawText(Font font, in UIDrawCommand c, float top, Raylib_cs.Color color)
    {
        float size = MathF.Max(c.fontSize, 1f);
        float spacing = MathF.Max(1f, size / 10f);
        var measured = Raylib.MeasureTextEx(font, c.text!, size, spacing);
        // The alignment value counts row by row in threes: 5 gives row 1, column 2, so centred
        // vertically and flush right.
        int row = (int)c.alignment / 3, col = (int)c.alignment % 3;
        float x = c.rect.x + col switch { 0 => 0, 1 => (c.rect.width - measured.X) / 2, _ => c.rect.width - measured.X };
        float y = top + row switch { 0 => 0, 1 => (c.rect.height - measured.Y) / 2, _ => c.rect.height - measured.Y };
        // Centring can land on half pixels; rounding keeps glyphs on whole ones.
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        Raylib.DrawTextEx(font, c.text!, pos, size, spacing, color);
        // Bold is a second copy one pixel right, which the measured width leaves out.
        if (c.fontStyle == FontStyle.Bold) Raylib.DrawTextEx(font, c.text!, pos + Vector2.UnitX, size, spacing, color);
    }
}
