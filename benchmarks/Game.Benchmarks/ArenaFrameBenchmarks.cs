using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Engine.Storage;
using Arena.Game.Actors;
using Arena.Game.Crowd;
using Arena.Game.Frame;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Arena.Game.Benchmarks;

/// <summary>
/// One whole headless 1/60 s frame of the real arena, opened through the loading flow with the bundled
/// tables and filled with the <see cref="ArenaCrowd"/> (hero, <see cref="Enemies"/> enemies fighting on the
/// walled floor, 300 arrows in flight, 5,000 particles), after its warm-up. Everything but drawing: physics,
/// fighters, attacks and their effects, the HUD's bars, sound and particles. Beside the time, the columns
/// show the work that grows with the crowd, counted over the benchmark's frames.
/// <para>
/// The baseline, <see cref="LowerBound"/>, is the <see cref="PlainArenaFrame"/>: the same frame's core work
/// on flat arrays with none of the engine, so the ratio says what the engine and the game cost over it.
/// </para>
/// <para>
/// The run fails at its end if the hero or an enemy has left the floor: a crowd pressed through a wall
/// would be measured off the arena, pushing against nothing.
/// </para>
/// </summary>
[MemoryDiagnoser, MedianColumn, Config(typeof(Columns))]
public class ArenaFrameBenchmarks
{
    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(CrowdWorkColumn.All);
    }

    [Params(0, 50, 100, 200, 400, 800)]
    public int Enemies { get; set; } = ArenaCrowd.Enemies;

    HeadlessHost host = null!;
    string dataDir = null!;
    ArenaCrowd crowd = null!;
    PlainArenaFrame plain = null!;

    [GlobalSetup(Target = nameof(Frame))]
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
        crowd = new ArenaCrowd(host, Enemies);
    }

    /// <summary>Hands the counted work to the summary, closes the arena, then fails the run if anyone left the floor.</summary>
    [GlobalCleanup(Target = nameof(Frame))]
    public void Cleanup()
    {
        CrowdWorkLog.Write(nameof(Frame), Enemies, crowd.Work);
        string? left = crowd.WhoLeftTheFloor();
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (left != null) throw new InvalidOperationException($"The arena frame was measured with fighters off the floor: {left}.");
    }

    [GlobalSetup(Target = nameof(LowerBound))]
    public void SetupLowerBound()
    {
        plain = new PlainArenaFrame(Enemies);
        for (int i = 0; i < ArenaCrowd.WarmUpFrames; i++) plain.Frame();
    }

    [GlobalCleanup(Target = nameof(LowerBound))]
    public void CleanupLowerBound()
    {
        CrowdWorkLog.Write(nameof(LowerBound), Enemies, plain.Work);
        if (Enemies > 0 && plain.Hits == 0) throw new InvalidOperationException("The lower bound's spheres hit no agent: its work was skipped.");
    }

    [Benchmark]
    public void Frame() => crowd.Frame();

    [Benchmark(Baseline = true)]
    public void LowerBound() => plain.Frame();
}
