/*
 * Checks where widgets land on screen and what the UI draws for them. Tests build widgets in a
 * UITestScene, change anchors, scale or position, and read screenRect or the draw list straight
 * away without stepping a frame, so the results must follow from the current state. Canvas units
 * are turned into window pixels by the scale factor, which is 2/3 in the tests that multiply by
 * it. Screen coordinates start at the bottom left with y pointing up.
 */
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Engine.Maths;

namespace Arena.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Compares to two decimals, since factors such as 2/3 have no exact float value.
    /// </summary>
    static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    /// <summary>
    /// The factor is the smaller of w / 1920 and h / 1080, and the canvas size is the window
    /// divided by it. For 1000 x 1000 the ratios are about 0.521 and 0.926, so the first wins and
    /// the canvas is 1920 x 1920.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2f / 3f, 1920f, 1080f)]
    [InlineData(1920, 1200, 1f, 1920f, 1200f)]
    [InlineData(1000, 1000, 1000f / 1920f, 1920f, 1920f)]
    public void The_canvas_fits_the_reference_into_the_window(int w, int h, float k, float cw, float ch)
    {
        Screen.width = w;
        Screen.height = h;
        Assert.Equal(k, scene.Canvas.scaleFactor, 4);
        Assert.Equal(cw, scene.Canvas.size.X, 2);
        Assert.Equal(ch, scene.Canvas.size.Y, 2);
        var full = scene.Widget("Full", Vector2.Zero, Vector2.Zero).Stretch();
        Near(new Rect(0, 0, w, h), full.screenRect);
    }

    [Fact]
    public void Anchors_pivot_and_anchored_position_place_widgets_with_y_up()
    {
        const float k = 2f / 3f;
        var box = scene.Widget("Box", new Vector2(100, 50), new Vector2(200, 100));
        // The default anchor is the centre of the 1920 x 1080 canvas, so the box centre lies at
        // (960 + 100, 540 + 50). Taking off half of 200 x 100 gives the corner (960, 540).
        Near(new Rect(960 * k, 540 * k, 200 * k, 100 * k), box.screenRect);

        var corner = scene.Widget("Corner", new Vector2(20, 30), new Vector2(100, 40));
        corner.anchorMin = corner.anchorMax = Vector2.Zero;
        corner.pivot = Vector2.Zero;
        Near(new Rect(20 * k, 30 * k, 100 * k, 40 * k), corner.screenRect);

        // With anchors stretched over the parent, the size is relative to it: 200 x 100 less 20
        // each way is 180 x 80, an inset of 10 on each side.
        var inner = scene.Widget("Inner", Vector2.Zero, new Vector2(-20, -20), box.transform);
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        Near(new Rect(970 * k, 550 * k, 180 * k, 80 * k), inner.screenRect);
        Assert.Equal(new Vector2(180, 80), new Vector2(inner.rect.width, inner.rect.height));

        box.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        // Scaling works about the pivot, so the centre stays at (1060, 590) while the size halves
        // to 100 x 50. The child shrinks about the same centre, to 90 x 40.
        Near(new Rect(1010 * k, 565 * k, 100 * k, 50 * k), box.screenRect);
        Near(new Rect(1015 * k, 570 * k, 90 * k, 40 * k), inner.screenRect);
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_anchored_position()
    {
        var parent = scene.Widget("Base", new Vector2(-300, -200), new Vector2(300, 300));
        var knob = scene.Widget("Knob", Vector2.Zero, new Vector2(80, 80), parent.transform);

        parent.position = new Vector3(400, 300, 0);
        knob.position = new Vector3(450, 300, 0);

        Assert.Equal(new Vector3(400, 300, 0), parent.position);
        Assert.Equal(450f, knob.position.X, 3);
        // The knob is 50 pixels right of its parent's centre. Divided by the factor 2/3, that
        // makes 75 canvas units.
        Assert.Equal(75f, knob.anchoredPosition.X, 3);
        Assert.Equal(0f, knob.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_is_clamped_on_write_and_drawn_from_its_origin(float written, float read)
    {
        var bar = scene.Widget("Bar", Vector2.Zero, new Vector2(300, 30));
        var image = bar.gameObject.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.color = new Color(0.2f, 0.9f, 0.1f, 0.5f);

        image.fillAmount = written;

        Assert.Equal(read, image.fillAmount);
        Assert.Equal(new Color(0.2f, 0.9f, 0.1f, 0.5f), image.color);
        var drawn = scene.UI.BuildDrawList().Where(c => c.kind == UIDrawKind.Rect).ToArray();
        // An empty fill yields no rectangle at all, so there is nothing to index below.
        if (read == 0f) { Assert.Empty(drawn); return; }
        Assert.Equal(bar.screenRect.x, drawn[0].rect.x, 3);
        Assert.Equal(bar.screenRect.width * read, drawn[0].rect.width, 3);
        Assert.Equal(image.color, drawn[0].color);

        image.fillOrigin = FillOrigin.Right;
        var right = scene.UI.BuildDrawList().Single().rect;
        // Filling from the right keeps the right edge in place and moves the left one.
        Assert.Equal(bar.screenRect.x + bar.screenRect.width, right.x + right.width, 3);
    }

    [Fact]
    public void Hidden_widgets_are_not_drawn_and_group_alpha_multiplies()
    {
        var panel = scene.Widget("Panel", Vector2.Zero, new Vector2(400, 400));
        panel.gameObject.AddComponent<Image>().color = Color.white;
        var label = scene.Widget("Label", Vector2.Zero, new Vector2(300, 60), panel.transform).gameObject.AddComponent<Text>();
        label.text = "Paused";
        label.fontSize = 30;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        var commands = scene.UI.BuildDrawList();
        // The parent's image must come before the child's text, so that the text is painted on
        // top.
        Assert.Equal([UIDrawKind.Rect, UIDrawKind.Text], commands.Select(c => c.kind));
        Assert.All(commands, c => Assert.Equal(0.5f, c.color.a));
        // Font size scales with the canvas: 30 x 2/3 is 20.
        Assert.Equal(20f, commands[1].fontSize, 3);

        panel.gameObject.SetActive(false);
        Assert.Empty(scene.UI.BuildDrawList());
    }

    [Fact]
    public void A_world_anchor_places_its_widget_over_the_projected_point()
    {
        var cam = new GameObject("Camera");
        cam.transform.position = new Vector3(0, 5, -10);
        cam.AddComponent<Camera>();
        var fighter = new GameObject("Fighter");
        fighter.transform.position = new Vector3(2, 0, 3);
        var bar = new GameObject("Bar");
        bar.transform.SetParent(fighter.transform, false);
        var anchor = bar.AddComponent<WorldAnchor>();
        anchor.worldOffset = new Vector3(0, 1.5f, 0);
        var rt = bar.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(120, 16);
        bar.AddComponent<Image>().raycastTarget = false;

        // The anchored point is the fighter's position plus worldOffset: (2, 0, 3) plus (0, 1.5,
        // 0).
        var expected = Camera.main!.WorldToScreenPoint(new Vector3(2, 1.5f, 3));
        Assert.Equal(expected.X, rt.position.X, 3);
        Assert.Equal(expected.Y, rt.position.Y, 3);
        Assert.Equal(120f * 2f / 3f, rt.screenRect.width, 3);

        // No frame is stepped after the move, so the widget's position has to be worked out when
        // it is read.
        fighter.transform.position = new Vector3(-4, 0, 8);
        var moved = Camera.main!.WorldToScreenPoint(new Vector3(-4, 1.5f, 8));
        Assert.Equal(moved.X, rt.position.X, 3);
        Assert.Single(scene.UI.BuildDrawList());

        // The camera sits at z = -10 and looks towards positive z, so this point is behind it and
        // the bar must not be drawn.
        fighter.transform.position = new Vector3(0, 0, -20);
        Assert.Empty(scene.UI.BuildDrawList());
    }
}
