using Arena.Engine.Scene;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Timing;

public class FrameTaskTests : IDisposable
{
    readonly Action<Exception> previousHandler = Frame.UnobservedFailure;

    public void Dispose() => Frame.UnobservedFailure = previousHandler;

    sealed class Counter : Behaviour
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    [Fact]
    public void DelayCountsGameTime_AndStandsStillAtTimeScaleZeroWhileUpdatesGoOn()
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("c").AddComponent<Counter>();
        var delay = Frame.Delay(500);

        Time.timeScale = 0f;
        host.Step(120);
        Assert.False(delay.IsCompleted);
        Assert.True(counter.Updates >= 119);

        Time.timeScale = 1f;
        host.RunFor(0.45f);
        Assert.False(delay.IsCompleted);
        host.RunFor(0.1f);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void ContinuationsRunOnTheLoopAtLaterFrames()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        async Task Flow()
        {
            frames.Add(Time.frameCount);
            await Frame.NextFrame();
            frames.Add(Time.frameCount);
            await Frame.NextFixedStep();
            frames.Add(Time.frameCount);
        }
        host.Step();
        var t = Flow();
        host.Step(4);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(1, frames[0]);
        Assert.Equal(2, frames[1]);
        Assert.True(frames[2] >= 3);
    }

    [Fact]
    public void WhenAllFailFastFailsOnTheFirstFailure_AndKeepsInputOrder()
    {
        using var host = new HeadlessHost();
        async Task<int> After(int ms, int value) { await Frame.Delay(ms); return value; }
        async Task<int> FailAfter(int ms) { await Frame.Delay(ms); throw new InvalidOperationException("boom"); }

        var ok = Frame.WhenAllFailFast(After(300, 1), After(100, 2), After(200, 3));
        host.RunFor(0.5f);
        Assert.True(ok.IsCompletedSuccessfully);
        Assert.Equal([1, 2, 3], ok.GetAwaiter().GetResult());

        var slow = After(2000, 9);
        var failing = Frame.WhenAllFailFast(slow, FailAfter(100));
        host.RunFor(0.2f);
        Assert.True(failing.IsFaulted);
        Assert.False(slow.IsCompleted);
        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
    }

    [Fact]
    public void WhenAllFailFastWithTokenCancelsTheRestOnFailure()
    {
        using var host = new HeadlessHost();
        bool cancelled = false;
        async Task<int> Long(CancellationToken ct)
        {
            try { await Frame.Delay(5000, ct); }
            catch (OperationCanceledException) { cancelled = true; throw; }
            return 1;
        }
        async Task<int> Fail(CancellationToken ct) { await Frame.Delay(50, ct); throw new InvalidOperationException("x"); }

        var all = Frame.WhenAllFailFast(CancellationToken.None, Long, Fail);
        host.RunFor(0.2f);

        Assert.True(all.IsFaulted);
        Assert.True(cancelled);
    }

    [Fact]
    public void UnobservedFailureReachesTheHandler_OwnTokenCancellationDoesNot()
    {
        using var host = new HeadlessHost();
        var seen = new List<Exception>();
        Frame.UnobservedFailure = seen.Add;
        using var cts = new CancellationTokenSource();
        async Task Failing() { await Frame.NextFrame(); throw new FormatException("bad"); }
        async Task Cancelled(CancellationToken ct) { await Frame.Delay(1000, ct); }

        Failing().Forget();
        Cancelled(cts.Token).Forget();
        host.Step(2);
        cts.Cancel();
        host.Step(2);

        var e = Assert.Single(seen);
        Assert.IsType<FormatException>(e);
    }

    [Fact]
    public void WaitUntilCompletesAtTheFirstFrameTheConditionHolds()
    {
        using var host = new HeadlessHost();
        int n = 0;
        var wait = Frame.WaitUntil(() => ++n >= 3);
        host.Step(2);
        Assert.False(wait.IsCompleted);
        host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
    }
}
