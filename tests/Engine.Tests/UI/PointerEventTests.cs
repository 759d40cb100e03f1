/*
 * Checks how presses, moves and releases reach UI elements through capture, bubbling, button
 * clicks and hiding. The constructor gives each test its own scene with two recorders, since xUnit
 * creates a new instance per test. A test scripts pointers, stepping the loop after the changes,
 * and compares the strings the recorders wrote in order.
 */
using Arena.Engine.UI;
using Arena.Engine.Maths;

namespace Arena.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    // 1280 × 720 screen: layout units × 2/3 are pixels. Stick: 300 units square at the canvas centre
    // (pixels 540..740 × 260..460); Other: to the right of it (pixels 907..1040).
    readonly UITestScene scene = new();
    readonly PointerRecorder stick;
    readonly PointerRecorder other;

    public PointerEventTests()
    {
        stick = Recorder("Stick", Vector2.Zero, new Vector2(300, 300));
        other = Recorder("Other", new Vector2(500, 0), new Vector2(200, 300));
    }

    public void Dispose() => scene.Dispose();

    PointerRecorder Recorder(string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var rt = scene.Widget(name, at, size, parent);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<PointerRecorder>();
    }

    [Fact]
    public void A_captured_pointer_drags_and_releases_on_the_element_it_pressed()
    {
        scene.Press(0, new Vector2(640, 360));
        scene.Press(0, new Vector2(700, 360));
        // The delta counts from the previous position, not from the press: 900,100 after 700,360
        // gives d200,-260. Repeating the position adds no drag.
        scene.Press(0, new Vector2(900, 100));
        scene.Press(0, new Vector2(900, 100));
        scene.Release(0, new Vector2(950, 360));

        Assert.Equal(["down 0 640,360", "drag 0 700,360 d60,0", "drag 0 900,100 d200,-260", "up 0 950,360"], stick.Events);
        Assert.Empty(other.Events);
        Assert.False(scene.Host.Loop.GetSystem<EventSystem>().IsPointerPressed(0));
    }

    [Fact]
    public void A_pointer_that_disappears_is_released_and_each_pointer_is_captured_alone()
    {
        scene.Press(0, new Vector2(640, 360));
        scene.Press(3, new Vector2(950, 360));
        scene.Pointers.SetPointer(0, new Vector2(600, 300)).SetPointer(3, new Vector2(650, 350));
        scene.Host.Step();
        // Removing a held pointer gives an up at its last position, 650,350, which goes to Other
        // although that point lies over Stick. Pointer 0 has not moved, so it reports nothing
        // here.
        scene.Pointers.RemovePointer(3);
        scene.Host.Step();

        Assert.Equal(["down 0 640,360", "drag 0 600,300 d-40,-60"], stick.Events);
        Assert.Equal(["down 3 950,360", "drag 3 650,350 d-300,-10", "up 3 650,350"], other.Events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_miss_nothing_else()
    {
        // Knob has an Image but no handler, so a press on it climbs to Stick. Pointer 1 goes down
        // on empty screen, hence its release over Stick is not reported.
        var label = scene.Widget("Knob", Vector2.Zero, new Vector2(50, 50), stick.transform);
        label.gameObject.AddComponent<Image>();

        scene.Press(0, new Vector2(640, 360));
        scene.Release(0, new Vector2(640, 360));
        scene.Press(1, new Vector2(100, 100));
        scene.Release(1, new Vector2(640, 360));

        Assert.Equal(["down 0 640,360", "up 0 640,360"], stick.Events);
    }

    [Fact]
    public void A_button_clicks_only_when_released_over_it()
    {
        var rt = scene.Widget("Button", new Vector2(0, -400), new Vector2(300, 90));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.8f);
        var button = rt.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The offset of -400 units is 266.7 pixels, which puts the centre at y 93.3. The button is
        // 200 pixels wide, so a release 20 pixels aside is still over it.
        var centre = new Vector2(640, 360 - 400 * 2f / 3f);

        scene.Press(0, centre);
        // The pressed tint shows in the draw list while image.color keeps its value. Stick and
        // Other start at y 260, so the filter leaves the button.
        Assert.True(scene.UI.BuildDrawList().Single(c => c.rect.y < 150).color.r < image.color.r);
        scene.Release(0, centre + new Vector2(20, 0));
        scene.Press(0, centre);
        scene.Release(0, new Vector2(640, 360));
        button.interactable = false;
        scene.Press(0, centre);
        scene.Release(0, centre);

        Assert.Equal(1, clicks);
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f), image.color);
    }

    [Fact]
    public void A_hidden_element_no_longer_gets_its_captured_events()
    {
        scene.Press(0, new Vector2(640, 360));
        stick.gameObject.SetActive(false);
        scene.Press(0, new Vector2(700, 360));
        scene.Release(0, new Vector2(700, 360));

        Assert.Equal(["down 0 640,360"], stick.Events);
    }
}
