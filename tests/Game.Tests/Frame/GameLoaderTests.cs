using Arena.Engine.Storage;
using Arena.Engine.Timing;
using Arena.Engine.UI;
using Arena.Game.Data;
using Arena.Game.Frame;

namespace Arena.Game.Tests.Frame;

/// <summary>Records the frame and game time of the arena's first frame.</summary>
sealed class ArenaMark : Behaviour
{
    public static int startFrame = -1;
    public static float startTime = -1f;

    public override void Start()
    {
        startFrame = Time.frameCount;
        startTime = Time.time;
    }
}

/// <summary>
/// The loading flow frame by frame at 0.02 s frames: a loading scene with the loader, its label and a
/// data manager whose flag the test raises, and an arena that notes its first frame.
/// </summary>
sealed class LoaderRun : IDisposable
{
    readonly TempDataDir data = new();

    public LoaderRun(NetworkReachability network, bool dataReady, Action? beforeStart = null)
    {
        Debug.StderrEnabled = false;
        SheetDataManager.Instance = null;
        ArenaMark.startFrame = -1;
        ArenaMark.startTime = -1f;
        Application.OverrideReachability(network);
        beforeStart?.Invoke();
        Log = new LogCapture();
        Host = new HeadlessHost(
        [
            new SceneDefinition(InGameUtility.LOADING_SCENE, () =>
            {
                // The flag is the test's to raise: the manager's object stays hidden, so it loads nothing.
                var holder = new GameObject("SheetDataManager");
                holder.SetActive(false);
                Manager = holder.AddComponent<SheetDataManager>();
                Manager.isReady = dataReady;
                SheetDataManager.Instance = Manager;
                Label = new GameObject("Label").AddComponent<Text>();
                Loader = new GameObject("GameLoader").AddComponent<GameLoader>();
                Loader.text = Label;
            }),
            new SceneDefinition(InGameUtility.HOME_SCENE, () => new GameObject("Arena").AddComponent<ArenaMark>()),
        ], 0.02f);
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public SheetDataManager Manager { get; private set; } = null!;
    public GameLoader Loader { get; private set; } = null!;
    public Text Label { get; private set; } = null!;

    public bool ArenaOpen => ArenaMark.startFrame >= 0;

    public int NoInternetLines => Log.Errors.Count(e => e == "No Internet!!!");

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Application.OverrideReachability(null);
        SheetDataManager.Instance = null;
        data.Dispose();
    }
}

public class GameLoaderTests
{
    [Fact]
    public void Without_a_network_the_wait_logs_twice_at_the_fifth_and_tenth_tick_then_loading_goes_on()
    {
        using var run = new LoaderRun(NetworkReachability.NotReachable, dataReady: true);
        var lineTimes = new List<float>();
        while (!run.ArenaOpen && Time.time < 30f)
        {
            run.Host.Step();
            if (run.NoInternetLines > lineTimes.Count) lineTimes.Add(Time.time);
        }

        Assert.True(run.ArenaOpen);
        // The loader's first frame is at 0.02 s; 300 ms, then 500 ms, then ticks of 1 s.
        Assert.Equal([5.82f, 10.82f], lineTimes, (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.True(ArenaMark.startTime > 10.82f + 0.5f);
        run.Host.Step(60);
        Assert.Equal(2, run.NoInternetLines);
        Assert.Equal(2, run.Log.Errors.Count);
    }

    [Fact]
    public void The_arena_waits_for_the_data_then_paces_to_one_and_opens_after_half_a_second()
    {
        using var run = new LoaderRun(NetworkReachability.ReachableViaLocalAreaNetwork, dataReady: false);
        run.Host.RunFor(20f);
        Assert.False(run.ArenaOpen);
        Assert.Equal(InGameUtility.LOADING_SCENE, SceneManager.GetActiveScene().name);
        Assert.Equal(0.95f, run.Loader.loadProgress);
        Assert.False(PlayerPrefs.HasKey(GameLoader.First2Key));

        run.Manager.isReady = true;
        int readyFrame = Time.frameCount;
        float lastProgress = 0f;
        while (!run.ArenaOpen && Time.frameCount < readyFrame + 200)
        {
            if (run.Loader.IsAlive()) lastProgress = run.Loader.loadProgress;
            run.Host.Step();
        }

        Assert.True(run.ArenaOpen);
        Assert.True(lastProgress > 1f);
        // The frame that sees the flag, one frame of the first pacing half, 24 fixed steps of the second,
        // 500 ms, then the activation's frame.
        Assert.Equal(1 + 1 + 24 + 25 + 1, ArenaMark.startFrame - readyFrame);
        Assert.Equal(1, PlayerPrefs.GetInt(GameLoader.First2Key, 0));
        Assert.Equal(0, PlayerPrefs.GetInt(GameLoader.HDGraphicsKey, -1));
        Assert.False(run.Loader.IsAlive());
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void With_the_data_ready_from_the_start_the_pacing_runs_from_zero()
    {
        using var run = new LoaderRun(NetworkReachability.ReachableViaLocalAreaNetwork, dataReady: true);
        Assert.True(run.Host.RunUntil(() => run.ArenaOpen, 1000));
        // 0.02 + 0.3 + 0.5 + 1 s, the scene's build, 238 frames, 25 fixed steps, 500 ms.
        Assert.InRange(ArenaMark.startTime, 0.02f + 0.3f + 0.5f + 1f + 238 * 0.02f + 0.48f + 0.5f, 7.7f);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void A_stored_graphics_setting_is_kept()
    {
        using var run = new LoaderRun(NetworkReachability.ReachableViaLocalAreaNetwork, dataReady: true,
            () => PlayerPrefs.SetInt(GameLoader.HDGraphicsKey, 5));
        run.Host.RunFor(1f);
        Assert.Equal(5, PlayerPrefs.GetInt(GameLoader.HDGraphicsKey));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, GameLoader.OfflineText)]
    public void The_label_cycles_its_dots_every_150_ms_and_shows_offline_data_after_a_fallback(bool offline, string baseText)
    {
        using var run = new LoaderRun(NetworkReachability.ReachableViaLocalAreaNetwork, dataReady: true);
        run.Host.Step();
        run.Manager.isOffline = offline;
        var shown = new List<(string Text, float At)>();
        while (!run.ArenaOpen)
        {
            run.Host.Step();
            if (run.Label.IsAlive() && (shown.Count == 0 || shown[^1].Text != run.Label.text)) shown.Add((run.Label.text, Time.time));
        }

        string[] dots = ["", ".", "..", "...", "..", "."];
        // The first cycle runs before the data wait, with the empty base text: the label shows nothing, then the dots.
        Assert.Equal(dots, shown.Take(6).Select(s => s.Text));
        // 150 ms is 8 frames of 0.02 s.
        for (int i = 1; i < shown.Count - 1; i++) Assert.Equal(0.16f, shown[i + 1].At - shown[i].At, 3);
        // Once the data are ready, the label cycles with the base text.
        var last = shown.TakeLast(12).Select(s => s.Text).ToArray();
        Assert.All(last, t => Assert.StartsWith(baseText, t));
        Assert.Contains(baseText + "...", last);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public async Task Play_now_logs_in_once_after_a_frame()
    {
        using var run = new LoaderRun(NetworkReachability.ReachableViaLocalAreaNetwork, dataReady: false);
        run.Host.Step();
        Task first = run.Loader.PlayNow();
        Assert.True(run.Loader.PlayNow().IsCompletedSuccessfully);
        Assert.False(run.Loader.isLoggedIn);
        run.Host.Step();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(run.Loader.isLoggedIn);
        await first;
        Assert.True(run.Loader.PlayNow().IsCompletedSuccessfully);
    }
}
