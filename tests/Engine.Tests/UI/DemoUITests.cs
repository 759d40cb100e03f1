/*
 * Plays the demo scene through scripted input and checks the runner, its health bar and the
 * joystick. The constructor attaches the input to the loop, creates a camera, builds the UI and
 * steps one frame before looking up the runner. Tests then set keys, stick or pointer and step the
 * host, since input takes effect as frames run.
 */
using Arena.Engine.Maths;
using System.Numerics;
using Arena.Content.Demo;
using Arena.Engine.Input;
using Arena.Engine.Logging;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.UI;

namespace Arena.Engine.Tests.UI;

public sealed class DemoUITests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;
    readonly AxisMover runner;

    public DemoUITests()
    {
        Debug.StderrEnabled = false;
        input = ScriptedInput.For(host.Loop);
        var camera = new GameObject("Camera");
        camera.transform.position = new Vector3(0, 9, -14);
        camera.transform.rotation = Quaternion.Euler(32, 0, 0);
        camera.AddComponent<Camera>();
        DemoUI.Build();
        host.Step();
        runner = GameObject.FindObjectOfType<AxisMover>()!;
    }

    public void Dispose() => host.Loop.Dispose();

    static Vector2 Centre(string name)
    {
        // Single throws unless exactly one rectangle has the name, so a renamed or doubled widget
        // fails here.
        var r = GameObject.FindObjectsOfType<RectTransform>().Single(t => t.name == name).screenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    void Click(Vector2 at)
    {
        input.SetPointer(0, at);
        // A frame between press and release lets the UI see them as two separate changes.
        host.Step();
        input.SetPointer(0, at, pressed: false);
        host.Step();
    }

    [Fact]
    public void Keys_and_the_stick_move_the_runner()
    {
        var start = runner.transform.position;
        input.SetKey(KeyCode.D);
        host.Step(30);
        // The key is released as the stick is pushed, so the gain in Z comes from the stick.
        input.SetKey(KeyCode.D, false).SetStick(new Vector2(0, 1));
        host.Step(30);

        Assert.True(runner.transform.position.X > start.X + 1f);
        Assert.True(runner.transform.position.Z > start.Z + 1f);
    }

    [Fact]
    public void The_button_lowers_the_bar_that_follows_the_runner()
    {
        var bar = runner.health!;
        Click(Centre("HitButton"));
        Click(Centre("HitButton"));

        // Two clicks leave 0.8, a tenth of a full bar for each.
        Assert.Equal(0.8f, bar.fillAmount, 4);
        Assert.Equal("Hit the runner (2)", GameObject.FindObjectsOfType<Text>().Single(t => t.name == "Caption").text);
        // The bar is compared with a point 1.2 units above the runner, and in X alone.
        var over = Camera.main!.WorldToScreenPoint(runner.transform.position + new Vector3(0, 1.2f, 0));
        Assert.Equal(over.X, bar.transform.parent!.gameObject.GetComponent<RectTransform>()!.position.X, 2);
    }

    [Fact]
    public void The_joystick_area_logs_its_pointer_events_and_steers()
    {
        using var log = new LogCapture();
        var start = runner.transform.position;
        var at = Centre("JoystickArea");
        input.SetPointer(0, at);
        host.Step();
        input.SetPointer(0, at + new Vector2(-60, 0));
        // The pointer stays 60 units left of the centre for 20 frames, which steers the whole time
        // but must log a single drag.
        host.Step(20);
        input.SetPointer(0, at, pressed: false);
        host.Step();

        // Takes the second word of each joystick message without its colon, so the text after it
        // is not checked.
        Assert.Equal(["down", "drag", "up"], log.Messages.Where(m => m.StartsWith("Joystick")).Select(m => m.Split(' ')[1].TrimEnd(':')));
        Assert.True(runner.transform.position.X < start.X - 1f);
        Assert.False(GameObject.FindObjectOfType<DemoJoystick>()!.held);
    }
}
