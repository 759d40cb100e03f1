/*
 * Plays the runner scene from scripted input to the visible result: keys, stick, button and
 * joystick area on one side, the runner's position, health bar and log on the other. The
 * constructor builds the scene and steps it once before a test sends input.
 */
using Arena.Engine.Input;
using Arena.Engine.Rendering;
using Arena.Engine.UI;

namespace Arena.Engine.Tests.UI;

public sealed class RunnerWidgetsTests : IDisposable
{
    readonly RunnerScene scene;
    readonly HeadlessHost host;
    readonly ScriptedInput input;
    readonly AxisMover runner;

    public RunnerWidgetsTests()
    {
        Debug.StderrEnabled = false;
        scene = new RunnerScene();
        host = scene.Host;
        input = scene.Pointers;
        host.Step();
        runner = scene.Runner;
    }

    public void Dispose() => scene.Dispose();

    static Vector2 Centre(string name)
    {
        // Single throws when no widget or more than one has the name, so names looked up here must
        // stay unique in the scene.
        var r = GameObject.FindObjectsOfType<RectTransform>().Single(t => t.name == name).screenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    void Click(Vector2 at)
    {
        scene.Press(0, at);
        scene.Release(0, at);
    }

    [Fact]
    public void Keys_and_the_stick_move_the_runner()
    {
        var start = runner.transform.position;
        input.SetKey(KeyCode.D);
        host.Step(30);
        // This stick drives the input axes, not the on-screen joystick, which is not held here. D
        // is let go in the same step.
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

        Assert.Equal(0.8f, bar.fillAmount, 4);
        Assert.Equal("Hit the runner (2)", GameObject.FindObjectsOfType<Text>().Single(t => t.name == "Caption").text);
        // The same 1.2 offset that the bar's WorldAnchor uses is projected by hand; the fill's
        // parent is the anchored bar.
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
        // The pointer rests after its one move, so 20 steps log a single drag, yet the held
        // direction keeps the runner moving.
        host.Step(20);
        input.SetPointer(0, at, pressed: false);
        host.Step();

        Assert.Equal(["down", "drag", "up"], log.Messages.Where(m => m.StartsWith("Joystick")).Select(m => m.Split(' ')[1].TrimEnd(':')));
        Assert.True(runner.transform.position.X < start.X - 1f);
        Assert.False(runner.joystick!.held);
    }
}
