/*
 * Checks that FrameFaultGuard keeps the loop going when a frame throws, without filling the logs.
 * A backend that throws from Draw stands for the failing frame, and Tick returns false for such a
 * frame and true for a sound one. The first failure of a kind is logged in full, repeats are only
 * counted, and Flush writes the counts, so it must be called before the summary lines are checked.
 */
using Arena.Engine.Services;

namespace Arena.Engine.Tests.Services;

public sealed class FrameFaultGuardTests : IDisposable
{
    readonly TempDataDir root = new();
    readonly LogCapture log = new();

    /// <summary>
    /// Keeps the expected errors off the error stream; LogCapture still receives them.
    /// </summary>
    public FrameFaultGuardTests() => Debug.StderrEnabled = false;

    public void Dispose()
    {
        log.Dispose();
        root.Dispose();
    }

    /// <summary>A backend whose drawing fails with the message the test puts in <see cref="Failure"/>.</summary>
    sealed class FailingBackend : IFrameBackend
    {
        public string? Failure;
        public void PollInput() { }
        public void Draw()
        {
            if (Failure != null) throw new InvalidOperationException(Failure);
        }
    }

    sealed class Counter : Behaviour
    {
        /// <summary>
        /// Rises in frames whose draw fails as well, which shows that updates run before the
        /// failure and go on after it.
        /// </summary>
        public int Updates;
        public override void Update() => Updates++;
    }

    [Fact]
    public void A_failing_frame_is_logged_with_its_stack_once_counted_after_and_the_loop_goes_on()
    {
        var backend = new FailingBackend();
        using var host = new HeadlessHost();
        host.Loop.Backend = backend;
        var counter = new GameObject("counter").AddComponent<Counter>();
        var guard = new FrameFaultGuard();
        backend.Failure = "the draw broke";

        // ToArray is needed because Select is lazy: it runs the five ticks here, once each, before
        // anything is checked.
        var results = Enumerable.Range(0, 5).Select(_ => guard.Tick(host.Loop, 1f / 60f)).ToArray();

        Assert.All(results, Assert.False);
        Assert.Equal(5, counter.Updates);
        var error = Assert.Single(log.Errors);
        Assert.Contains("InvalidOperationException: the draw broke", error);
        // Reflection writes a nested type with '+', but a stack trace writes it with '.', hence
        // the Replace.
        Assert.Contains("at " + typeof(FailingBackend).FullName!.Replace('+', '.') + ".Draw()", error);
        var crash = File.ReadAllText(Path.Combine(root.Path, CrashReporter.FileName));
        // The crash log gets the message once for the five failures, just as the error log does.
        Assert.Single(crash.Split('\n'), l => l.Contains("the draw broke"));

        backend.Failure = null;
        Assert.True(guard.Tick(host.Loop, 1f / 60f));
        guard.Flush();
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("the draw broke", log.Errors[1]);
        // Five failures less the one logged in full leave 4 for the summary.
        Assert.Contains("4 more times", log.Errors[1]);
        Assert.Equal(6, counter.Updates);
    }

    [Fact]
    public void A_different_failure_is_logged_in_full_and_each_keeps_its_own_count()
    {
        var backend = new FailingBackend();
        using var host = new HeadlessHost();
        host.Loop.Backend = backend;
        var guard = new FrameFaultGuard();
        // "a" comes four times and "b" twice, mixed, so a guard that remembered just the last
        // failure would log them again. Two full lines and two summaries make 4 errors, with
        // counts of 3 and 1.
        string[] pattern = ["a", "b", "a", "a", "b", "a"];

        foreach (var message in pattern)
        {
            backend.Failure = message;
            guard.Tick(host.Loop, 1f / 60f);
        }
        guard.Flush();

        Assert.Equal(4, log.Errors.Count);
        Assert.Contains("InvalidOperationException: a", log.Errors[0]);
        Assert.Contains("InvalidOperationException: b", log.Errors[1]);
        Assert.Contains("\"InvalidOperationException: a\" came back 3 more times", log.Errors[2]);
        Assert.Contains("\"InvalidOperationException: b\" came back 1 more time.", log.Errors[3]);
    }
}
