using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Engine.Storage;
using Arena.Game.Actors;
using Arena.Game.Crowd;
using Arena.Game.Frame;
using BenchmarkDotNet.Attributes;

namespace Arena.Game.Benchmarks;

/// <summary>
/// One whole headless 1/60 s frame of the real arena, opened through the loading flow with the bundled
/// tables and filled with the <see cref="ArenaCrowd"/> (hero, 200 enemies fighting, 300 arrows in flight,
/// 5,000 particles), after its warm-up. Everything but drawing: physics, fighters, attacks and their
/// effects, the HUD's bars, sound and particles.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ArenaFrameBenchmarks
{
    HeadlessHost host = null!;
    string dataDir = null!;
    ArenaCrowd crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "arena-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        DataPaths.SetRoot(dataDir);
        PlayerPrefs.Reload();
        host = new HeadlessHost(GameScenes.BuildList);
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (SceneManager.GetActiveScene().name != InGameUtility.HOME_SCENE || !Player.Instance.IsAlive() || !EnemySpawner.Instance.IsAlive())
        {
            if (clock.Elapsed.TotalSeconds > 60) throw new InvalidOperationException("the arena did not open");
            host.Step();
        }
        host.Step();
        Application.OverrideReachability(null);
        crowd = new ArenaCrowd(host);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Benchmark]
    public void Frame() => crowd.Frame();
}
