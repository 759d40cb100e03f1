/*
 * Checks how keys, stick and the gamepad's back button become axis values and key states. Each
 * test sets the device state on a ScriptedInput, steps the host so that the loop polls it, and
 * reads the result through the Input facade. A change is therefore not visible until the next
 * Step, and the down and up edges hold for the one frame that polled them.
 */
using Arena.Engine.Input;
using Keys = Arena.Engine.Input.Input;

namespace Arena.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    // 0.1 s frames: keys move the axis by 0.3 a frame. The poll of a frame uses the previous frame's time.
    readonly HeadlessHost host = new(0.1f);
    readonly ScriptedInput input;

    public InputTests() => input = ScriptedInput.For(host.Loop);

    public void Dispose() => host.Loop.Dispose();

    [Theory]
    [InlineData(KeyCode.D, "Horizontal", 1f)]
    [InlineData(KeyCode.RightArrow, "Horizontal", 1f)]
    [InlineData(KeyCode.A, "Horizontal", -1f)]
    [InlineData(KeyCode.LeftArrow, "Horizontal", -1f)]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.UpArrow, "Vertical", 1f)]
    [InlineData(KeyCode.S, "Vertical", -1f)]
    [InlineData(KeyCode.DownArrow, "Vertical", -1f)]
    public void Each_key_binding_holds_its_axis_and_eases_its_value(KeyCode key, string axis, float sign)
    {
        string other = axis == "Horizontal" ? "Vertical" : "Horizontal";
        input.SetKey(key);
        var values = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            Assert.True(Keys.GetButton(axis));
            Assert.Equal(sign, Keys.GetAxisRaw(axis));
            values.Add(Keys.GetAxis(axis));
        }
        // The first poll sees a previous frame time of 0, so the eased value starts at 0 although
        // the raw axis is already full. It then grows by 0.3 a frame, and the fifth value is
        // capped at 1 instead of reaching 1.2.
        Assert.Equal([0f, 0.3f * sign, 0.6f * sign, 0.9f * sign, sign], values, new Near());
        Assert.False(Keys.GetButton(other));
        Assert.Equal(0f, Keys.GetAxis(other));

        input.SetKey(key, false);
        host.Step();
        Assert.False(Keys.GetButton(axis));
        // On release the value eases back at the same rate: 1 - 0.3 = 0.7.
        Assert.Equal(0.7f * sign, Keys.GetAxis(axis), 4);
    }

    [Fact]
    public void Reversing_snaps_through_zero()
    {
        input.SetKey(KeyCode.D);
        host.Step(5);
        input.SetKey(KeyCode.D, false).SetKey(KeyCode.A);
        host.Step();
        // D has brought the axis to 1. Switching to A drops it to 0 and eases from there in the
        // same frame, giving -0.3; without the snap it would be 0.7.
        Assert.Equal(-0.3f, Keys.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// The expected values fit a dead zone of 0.19 with the rest stretched to the full range: (0.5
    /// - 0.19) / 0.81 = 0.38272. A push of 0.1 lies inside the zone, so it reads 0 and does not
    /// count as held.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, "Horizontal", 0.38272f, true)]
    [InlineData(-1f, 0f, "Horizontal", -1f, true)]
    [InlineData(0f, 1f, "Vertical", 1f, true)]
    [InlineData(0f, -0.6f, "Vertical", -0.50617f, true)]
    [InlineData(0.1f, 0f, "Horizontal", 0f, false)]
    public void The_stick_drives_the_axes_past_a_dead_zone(float x, float y, string axis, float expected, bool held)
    {
        input.SetStick(new Vector2(x, y));
        host.Step();
        Assert.Equal(held, Keys.GetButton(axis));
        // The stick value is not eased: GetAxis matches GetAxisRaw on the first frame.
        Assert.Equal(expected, Keys.GetAxis(axis), 4);
        Assert.Equal(expected, Keys.GetAxisRaw(axis), 4);
    }

    [Fact]
    public void Keys_report_held_and_went_down_this_frame_and_the_gamepad_back_is_escape()
    {
        input.SetKey(KeyCode.F);
        host.Step();
        Assert.True(Keys.GetKeyDown(KeyCode.F));
        host.Step();
        Assert.True(Keys.GetKey(KeyCode.F));
        Assert.False(Keys.GetKeyDown(KeyCode.F));

        input.SetGamepadBack(true);
        host.Step();
        Assert.True(Keys.GetKeyDown(KeyCode.Escape));
        input.SetGamepadBack(false).SetKey(KeyCode.F, false);
        host.Step();
        Assert.False(Keys.GetKey(KeyCode.Escape));
        Assert.True(Keys.GetKeyUp(KeyCode.F));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_with_one_error_line()
    {
        Debug.StderrEnabled = false;
        using var log = new LogCapture();
        host.Step();

        Assert.Equal(0f, Keys.GetAxis("Jump"));
        Assert.False(Keys.GetButton("Jump"));

        // Two reads of the same unknown axis must share one error line.
        Assert.Single(log.Errors, e => e.Contains("\"Jump\""));
    }

    sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so all of
        /// them get the same one.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
