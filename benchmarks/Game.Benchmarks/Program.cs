using Arena.Game.Benchmarks;
using BenchmarkDotNet.Running;

// "--soak-arena N [ENEMIES]" runs the arena frame benchmark's scene for N frames outside BenchmarkDotNet, for a
// profiler to attach to (perf, dotnet-trace), and prints the mean frame time and bytes allocated.
if (args.Length is 2 or 3 && args[0] == "--soak-arena" && int.TryParse(args[1], out int frames))
{
    var bench = new ArenaFrameBenchmarks();
    if (args.Length == 3 && int.TryParse(args[2], out int enemies)) bench.Enemies = enemies;
    bench.Setup();
    long before = GC.GetAllocatedBytesForCurrentThread();
    var clock = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) bench.Frame();
    clock.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"{frames} frames: {clock.Elapsed.TotalMilliseconds / frames:F3} ms a frame, {(double)bytes / frames:F1} B a frame");
    bench.Cleanup();
    return;
}

CrowdWorkLog.Open();
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
