using System.Diagnostics;
using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Engine.Storage;
using Arena.Game.Frame;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Benchmarks;

/// <summary>
/// Start-up, headless with the bundled tables, from the loading scene to the arena's first frame, with
/// frames paced at 60 per second in real time as a window would run them. The baseline paces an
/// empty loop for the least time the loading flow's own waits allow at that rate, so the ratio of the
/// two rows of one run is what loading costs beyond its waits.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class StartUpBenchmarks
{
    const double FrameSeconds = 1.0 / MasterControl.TargetFrameRate;

    /// <summary>
    /// 300 ms, 500 ms and one network tick of 1 s; the arena's build (the frame after the request) and
    /// the frame that sees it ready; the first pacing half from 0 (238 frames of 0.02 / 5), the second
    /// (25 fixed steps of 0.02 / 10, 0.5 s); 500 ms.
    /// </summary>
    public static double MinimumSeconds => 0.3 + 0.5 + 1.0 + 2 * FrameSeconds + 238 * FrameSeconds + 25 * 0.02 + 0.5;

    string? dataDir;

    [GlobalSetup]
    public void SetUp()
    {
        Debug.StderrEnabled = false;
        dataDir = Directory.CreateTempSubdirectory("arena-startup-").FullName;
        DataPaths.SetRoot(dataDir);
        PlayerPrefs.Reload();
        // A network from the start: the flow's wait takes its one tick.
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Application.OverrideReachability(null);
        if (dataDir != null) Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "the flow's own waits")]
    public void FlowWaits()
    {
        using var host = new HeadlessHost([]);
        var clock = Stopwatch.StartNew();
        Paced(host.Loop, () => clock.Elapsed.TotalSeconds >= MinimumSeconds);
    }

    [Benchmark(Description = "loading scene to the arena's first frame")]
    public void LoadingToArena()
    {
        using var host = new HeadlessHost(GameScenes.BuildList);
        Paced(host.Loop, () => SceneManager.GetActiveScene().name == InGameUtility.HOME_SCENE);
        if (SheetDataManagerNotReady()) throw new InvalidOperationException("The arena opened without its data.");
    }

    static bool SheetDataManagerNotReady() => Arena.Game.Data.SheetDataManager.Instance is not { isReady: true };

    /// <summary>Ticks with the real frame time at 60 frames per second until <paramref name="done"/> holds after a frame.</summary>
    static void Paced(GameLoop loop, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (long frame = 1; ; frame++)
        {
            double due = frame * FrameSeconds;
            while (clock.Elapsed.TotalSeconds < due)
            {
                if (due - clock.Elapsed.TotalSeconds > 0.002) Thread.Sleep(1);
                else Thread.SpinWait(64);
            }
            double now = clock.Elapsed.TotalSeconds;
            loop.Tick((float)(now - last));
            last = now;
            if (done()) return;
        }
    }
}
