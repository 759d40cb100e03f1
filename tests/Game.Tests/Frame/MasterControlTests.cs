/*
 * Covers MasterControl as a single registered instance that gates debug logging, sets the frame
 * rate and draws a frame counter, plus GameUtility's stored installation identifier. The static
 * Instance is shared by all these tests, so it is cleared before and after each one. Counter tests
 * use frames of 0.25 s, which makes a one-second window exactly four steps, and read what was
 * drawn from GUI.Labels.
 */
using Arena.Engine.UI;
using Arena.Game.Frame;
using Arena.Game.Tests.UI;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Game.Tests.Frame;

public sealed class MasterControlTests : IDisposable
{
    public MasterControlTests() => MasterControl.Instance = null;

    public void Dispose() => MasterControl.Instance = null;

    /// <summary>
    /// The control registers itself while AddComponent runs, so callers can rely on Instance
    /// without stepping the host; testMode is set only after that.
    /// </summary>
    static MasterControl Spawn(bool testMode = true)
    {
        var control = new GameObject("MasterControl").AddComponent<MasterControl>();
        control.testMode = testMode;
        return control;
    }

    /// <summary>
    /// The gate covers errors as well as information lines. Of the five calls, only the two made
    /// while testMode is true may reach the log.
    /// </summary>
    [Fact]
    public void The_gate_passes_debug_lines_only_while_a_control_in_test_mode_is_registered()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();

        MasterControl.LogDebug("none registered");
        MasterControl control = Spawn();
        MasterControl.LogDebug("open info");
        MasterControl.LogError("open error");
        control.testMode = false;
        MasterControl.LogDebug("closed info");
        MasterControl.LogError("closed error");

        Assert.Equal([(LogLevel.Info, "open info"), (LogLevel.Error, "open error")], log.Lines);
    }

    [Fact]
    public void The_first_control_sets_the_frame_rate_and_a_later_one_removes_itself()
    {
        using var host = new HeadlessHost();
        MasterControl first = Spawn();
        // A value other than the default shows that the later control leaves the first one's
        // fields alone.
        first.idSpawn = 3;
        host.Step();
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Application.sleepTimeout);

        MasterControl second = Spawn();
        host.Step();

        Assert.False(second.gameObject.IsAlive());
        Assert.Same(first, MasterControl.Instance);
        Assert.True(first.IsAlive());
        Assert.Equal((3, 1, true), (first.idSpawn, first.levelSpawn, first.testMode));
    }

    [Fact]
    public void A_destroyed_control_frees_the_place_for_a_new_one()
    {
        using var host = new HeadlessHost();
        // Destruction takes effect during the step, so the replacement is spawned only after it.
        GameObject.Destroy(Spawn().gameObject);
        host.Step();
        MasterControl next = Spawn();
        Assert.Same(next, MasterControl.Instance);
    }

    [Fact]
    public void The_counter_shows_after_a_second_outlined_fifteen_pixels_inside_the_corner()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        Spawn();
        // Three frames make 0.75 s, short of the window; the fourth completes it, and 4 frames
        // over 1 s read as 4.
        host.Step(3);
        Assert.Empty(GUI.Labels);

        host.Step();

        Assert.Equal(5, GUI.Labels.Count);
        Assert.All(GUI.Labels, l => Assert.Equal(("FPS: 4", 20, FontStyle.Bold, TextAnchor.UpperLeft), (l.text, l.fontSize, l.fontStyle, l.alignment)));
        var area = new Rect(15, 15, 1280 - 30, 720 - 30);
        // Four black copies, each shifted by one pixel, form the outline. The white text must come
        // last so that it lies on top.
        Assert.Equal(
            [area with { x = 16 }, area with { x = 14 }, area with { y = 16 }, area with { y = 14 }, area],
            GUI.Labels.Select(l => l.rect));
        Assert.Equal([Color.black, Color.black, Color.black, Color.black, Color.white], GUI.Labels.Select(l => l.color));
    }

    /// <summary>
    /// Frames and scaled time are summed separately: 1 + 4 + 2 + 1 frames make 8, but the four
    /// paused ones add no time, so the window closes at 1 s and reads 8.
    /// </summary>
    [Fact]
    public void Paused_frames_count_without_time_so_the_window_reads_high()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        Spawn();
        host.Step();
        Time.timeScale = 0;
        host.Step(4);
        Time.timeScale = 1;
        host.Step(2);
        Assert.Empty(GUI.Labels);

        host.Step();

        Assert.Equal("FPS: 8", GUI.Labels[^1].text);
    }

    [Fact]
    public void Without_test_mode_nothing_is_measured_or_shown()
    {
        // Test mode is switched off while the scene is being built, before any frame could be
        // measured.
        var scene = new SceneDefinition("Arena", () => new GameObject("MasterControl").AddComponent<MasterControl>().testMode = false);
        using var host = new HeadlessHost([scene], frameTime: 0.25f);
        host.Step(10);
        Assert.False(MasterControl.Instance!.testMode);
        Assert.Empty(GUI.Labels);

        MasterControl.Instance.testMode = true;
        // The ten earlier frames left nothing behind: a full window of four is needed again, and
        // it reads 4, not a larger count.
        host.Step(3);
        Assert.Empty(GUI.Labels);
        host.Step();
        Assert.Equal("FPS: 4", GUI.Labels[^1].text);
    }

    [Fact]
    public void The_open_arena_in_test_mode_shows_the_counter_at_the_target_rate()
    {
        using var data = new TempDataDir();
        using var world = new ArenaWorld();
        MasterControl.Instance!.testMode = true;
        // Slightly more than a second, so that one window is sure to have closed.
        world.Host.RunFor(1.1f);
        Assert.Contains(GUI.Labels, l => l.text == "FPS: 60" && l.color == Color.white);
    }

    [Fact]
    public void DrawText_draws_nothing_for_empty_text()
    {
        using var host = new HeadlessHost();
        host.Loop.RunGuiPass();
        MasterControl.DrawText("", TextAnchor.MiddleCenter, 0, 0);
        MasterControl.DrawText(null, TextAnchor.MiddleCenter, 0, 0);
        Assert.Empty(GUI.Labels);
    }

    [Fact]
    public void The_installation_identifier_is_made_once_and_kept()
    {
        using var data = new TempDataDir();
        string first = GameUtility.generateDeviceUniqueIdentifier(false);
        // Reloading the preferences between the calls checks the stored identifier, and the second
        // call passes the other flag to show that it does not change the result.
        Arena.Engine.Storage.PlayerPrefs.Reload();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, GameUtility.generateDeviceUniqueIdentifier(true));
    }
}
