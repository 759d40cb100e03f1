/*
 * Plays the autoplay script for a long run and checks that managed memory stays near its level
 * after the first round. The attribute decides from an environment variable whether the test runs
 * at all. The loop steps the script, samples memory at each full round and then restarts the
 * arena, because stepping alone never begins a new round.
 */
using Arena.Engine.Logging;
using Xunit.Abstractions;

namespace Arena.Game.Tests.Autoplay;

/// <summary>Runs only when ARENA_SOAK is 1: the soak takes minutes, so the default test command leaves it out.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public const string Variable = "ARENA_SOAK";

    public SoakFactAttribute()
    {
        // A fact with a null Skip runs, so only the exact value 1 lets the soak through.
        if (Environment.GetEnvironmentVariable(Variable) != "1") Skip = $"the soak runs with {Variable}=1";
    }
}

/// <summary>The autoplay script on loop for 100,000 frames (restarting the arena every minute).</summary>
public class SoakTests(ITestOutputHelper output)
{
    const int Frames = 100_000;

    [SoakFact]
    public void A_hundred_thousand_frames_of_play_keep_managed_memory_level()
    {
        using var data = new TempDataDir();
        using var log = new LogCapture();
        using var play = new Autoplay(5);
        long firstMinute = 0, peak = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 1; frame <= Frames; frame++)
        {
            play.Step();
            if (frame % Autoplay.FramesPerRound == 0)
            {
                long memory = GC.GetTotalMemory(forceFullCollection: true);
                // The baseline is taken after a full round, when the effect pools have already
                // grown.
                if (firstMinute == 0) firstMinute = memory;
                peak = Math.Max(peak, memory);
                output.WriteLine($"minute {frame / Autoplay.FramesPerRound}: {memory:N0} B managed, {Autoplay.EffectsMade} effects pooled");
                play.Restart();
            }
        }
        // 100,000 frames make 27 full rounds (97,200 frames) and 2,800 more, so this sample falls
        // inside an unfinished round.
        long last = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"{Frames:N0} frames in {clock.Elapsed.TotalSeconds:F0} s; first minute {firstMinute:N0} B, last {last:N0} B, peak {peak:N0} B; {log.Errors.Count} trace lines");
        Assert.Empty(AutoplayTests.Faults(log));
        Assert.InRange(last, firstMinute * 0.9, firstMinute * 1.1);
        Assert.InRange(peak, firstMinute * 0.9, firstMinute * 1.1);
    }
}
