/*
 * Checks the awaitable side of the frame loop: delays, frame and fixed-step waits, conditions,
 * fail-fast joins, forgotten tasks and waits registered from other threads. Tests start async
 * local functions, which run up to their first await in the calling code, and then step a
 * HeadlessHost so that the loop completes the waits. Nothing moves on between steps, so a test can
 * look at a task's state at an exact frame. Frame.UnobservedFailure is static state, which is why
 * the class saves it on construction and puts it back on disposal.
 */
using System.Runtime.CompilerServices;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Timing;

public class FrameTaskTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this captures the handler before the test
    /// body can replace it.
    /// </summary>
    readonly Action<Exception> previousHandler = Frame.UnobservedFailure;

    public void Dispose() => Frame.UnobservedFailure = previousHandler;

    sealed class Counter : Behaviour
    {
        public int Updates;
        public override void Update() => Updates++;
    }

    [Fact]
    public void Delay_counts_game_time_and_stands_still_at_time_scale_zero_while_updates_go_on()
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("c").AddComponent<Counter>();
        var delay = Frame.Delay(500);

        Time.timeScale = 0f;
        host.Step(120);
        Assert.False(delay.IsCompleted);
        // Updates must go on at scale zero. The limit of 119 for 120 frames leaves room for one
        // frame without an update.
        Assert.True(counter.Updates >= 119);

        Time.timeScale = 1f;
        host.RunFor(0.45f);
        Assert.False(delay.IsCompleted);
        host.RunFor(0.1f);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Continuations_run_on_the_loop_at_later_frames()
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
        // Brings frameCount to 1 before Flow starts. Flow records 1 synchronously, and NextFrame
        // resumes it in frame 2. The fixed-step wait gets only a lower bound, because a frame need
        // not contain a fixed step.
        host.Step();
        var t = Flow();
        host.Step(4);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(1, frames[0]);
        Assert.Equal(2, frames[1]);
        Assert.True(frames[2] >= 3);
    }

    [Fact]
    public void When_all_fail_fast_fails_on_the_first_failure_and_keeps_input_order()
    {
        using var host = new HeadlessHost();
        async Task<int> After(int ms, int value) { await Frame.Delay(ms); return value; }
        async Task<int> FailAfter(int ms) { await Frame.Delay(ms); throw new InvalidOperationException("boom"); }

        // The tasks finish in the order 2, 3, 1 (100, 200 and 300 ms), yet the results must come
        // back in argument order.
        var ok = Frame.WhenAllFailFast(After(300, 1), After(100, 2), After(200, 3));
        host.RunFor(0.5f);
        Assert.True(ok.IsCompletedSuccessfully);
        Assert.Equal([1, 2, 3], ok.GetAwaiter().GetResult());

        var slow = After(2000, 9);
        var failing = Frame.WhenAllFailFast(slow, FailAfter(100));
        // At 0.2 s the failure due at 100 ms has happened while the 2000 ms task is still pending,
        // so the joined task cannot have waited for all its inputs.
        host.RunFor(0.2f);
        Assert.True(failing.IsFaulted);
        Assert.False(slow.IsCompleted);
        Assert.IsType<InvalidOperationException>(failing.Exception!.InnerException);
    }

    [Fact]
    public void When_all_fail_fast_with_token_cancels_the_rest_on_failure()
    {
        using var host = new HeadlessHost();
        bool cancelled = false;
        async Task<int> Long(CancellationToken ct)
        {
            // Records that the token handed in by WhenAllFailFast was cancelled, then rethrows so
            // that the task itself ends as cancelled.
            try { await Frame.Delay(5000, ct); }
            catch (OperationCanceledException) { cancelled = true; throw; }
            return 1;
        }
        async Task<int> Fail(CancellationToken ct) { await Frame.Delay(50, ct); throw new InvalidOperationException("x"); }

        var all = Frame.WhenAllFailFast(CancellationToken.None, Long, Fail);
        host.RunFor(0.2f);

        // Fail throws at 50 ms, which must cancel the 5000 ms wait of Long well before 0.2 s. The
        // joined task has to report the failure and not the cancellation it caused.
        Assert.True(all.IsFaulted);
        Assert.True(cancelled);
    }

    [Fact]
    public void Unobserved_failure_reaches_the_handler_own_token_cancellation_does_not()
    {
        using var host = new HeadlessHost();
        var seen = new List<Exception>();
        Frame.UnobservedFailure = seen.Add;
        using var cts = new CancellationTokenSource();
        async Task Failing() { await Frame.NextFrame(); throw new FormatException("bad"); }
        async Task Cancelled(CancellationToken ct) { await Frame.Delay(1000, ct); }

        Failing().Forget();
        Cancelled(cts.Token).Forget();
        // Lets Failing throw and reach the handler before the other task is cancelled. Both
        // outcomes then go through Forget, and only the FormatException may end up in seen.
        host.Step(2);
        cts.Cancel();
        host.Step(2);

        var e = Assert.Single(seen);
        Assert.IsType<FormatException>(e);
    }

    [Fact]
    public void Wait_until_completes_at_the_first_frame_the_condition_holds()
    {
        using var host = new HeadlessHost();
        int n = 0;
        // The condition counts its own tests. Completion in the third frame and not the second
        // shows that it is tested once a frame and not when the wait is created, which would
        // already bring n to 3 in the second frame.
        var wait = Frame.WaitUntil(() => ++n >= 3);
        host.Step(2);
        Assert.False(wait.IsCompleted);
        host.Step();
        Assert.True(wait.IsCompletedSuccessfully);
    }

    sealed class FixedAwaiter : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Stays at -1 if the continuation never runs.
        /// </summary>
        public int ResumedAfter = -1;

        public override void FixedUpdate()
        {
            Steps++;
            if (Steps == 2) Resume().Forget();
        }

        async Task Resume()
        {
            await Frame.NextFixedStep();
            ResumedAfter = Steps;
        }
    }

    [Fact]
    public void Next_fixed_step_awaited_inside_a_fixed_hook_resumes_after_the_next_step()
    {
        using var host = new HeadlessHost(0.02f);
        var a = new GameObject("a").AddComponent<FixedAwaiter>();
        host.Step(5);

        // The wait begins inside step 2. A value of 2 would mean that it resumed within the same
        // step, or in the next one before this hook had run; 3 means that it resumed after the
        // hook of the following step.
        Assert.Equal(3, a.ResumedAfter);
    }

    /// <summary>Awaits a frame wait and counts the worker as parked once its continuation is handed over.</summary>
    readonly struct Parked(FrameWait wait, StrongBox<int> inFlight) : ICriticalNotifyCompletion
    {
        public Parked GetAwaiter() => this;
        /// <summary>
        /// Reporting false even for a finished wait makes each await go through UnsafeOnCompleted,
        /// where the worker is counted as parked.
        /// </summary>
        public bool IsCompleted => false;
        public void GetResult() => wait.GetAwaiter().GetResult();
        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            // Registration has to come before the decrement. In the other order the loop could see
            // zero and tick while this continuation was not yet registered.
            wait.GetAwaiter().UnsafeOnCompleted(continuation);
            Interlocked.Decrement(ref inFlight.Value);
        }
    }

    [Fact]
    public void Waits_registered_from_other_threads_all_complete_on_the_loop_thread()
    {
        using var host = new HeadlessHost();
        host.Step();
        const int Workers = 200, Rounds = 10;
        int loopThread = Environment.CurrentManagedThreadId;
        int offLoop = 0;
        var inFlight = new StrongBox<int>(Workers);
        async Task Worker(int i)
        {
            for (int round = 0; round < Rounds; round++)
            {
                // Moves the worker off the loop thread, where the previous wait resumed it, so
                // that the next wait is registered from the pool.
                await Task.Run(static () => { }).ConfigureAwait(false);
                var wait = round % 2 == 0 ? Frame.NextFrame() : Frame.Delay(10 + i % 3);
                await new Parked(wait, inFlight);
                if (Environment.CurrentManagedThreadId != loopThread) Interlocked.Increment(ref offLoop);
                // Runs on the loop thread during the tick, so the count is raised before Step
                // returns and the loop waits for this worker again. The last round skips it,
                // because no later wait would bring the count back to zero.
                if (round + 1 < Rounds) Interlocked.Increment(ref inFlight.Value);
            }
        }
        using var capture = new LogCapture();
        var all = Task.WhenAll(Enumerable.Range(0, Workers).Select(Worker));

        for (int frame = 0; frame < 10 * Rounds && !all.IsCompleted; frame++)
        {
            // The loop ticks only once every worker is parked on its wait, so each round's waits are
            // all registered from pool threads at the same time and none depends on a tick's timing.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref inFlight.Value) == 0, TimeSpan.FromSeconds(30)));
            host.Step();
        }

        Assert.True(all.IsCompletedSuccessfully);
        Assert.Equal(0, offLoop);
        Assert.Empty(capture.Errors);
    }

    /// <summary>
    /// The flag tells whether Forget must pass the exception to the handler.
    /// </summary>
    public static TheoryData<string, bool> ForgottenCancellations => new()
    {
        { "own token", false },
        { "linked token", false },
        { "other token, faulted", true },
        { "nobody cancelled", true },
    };

    [Theory]
    [MemberData(nameof(ForgottenCancellations))]
    public void Forget_logs_cancellations_that_are_not_the_tasks_own(string kind, bool reported)
    {
        using var host = new HeadlessHost();
        var seen = new List<Exception>();
        Frame.UnobservedFailure = seen.Add;
        using var own = new CancellationTokenSource();
        using var other = new CancellationTokenSource();
        other.Cancel();
        async Task Own() => await Frame.Delay(1000, own.Token);
        async Task Linked()
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(own.Token);
            await Frame.Delay(1000, linked.Token);
        }
        async Task Nobody() { await Frame.NextFrame(); throw new OperationCanceledException("gave up"); }
        // Task.FromException gives a task in the faulted state although it holds a cancellation
        // exception. Nobody throws one that carries no cancelled token. Both must be reported,
        // while the cancellations caused by own, directly or through the linked source, must stay
        // silent.
        var task = kind switch
        {
            "own token" => Own(),
            "linked token" => Linked(),
            "other token, faulted" => Task.FromException(new OperationCanceledException(other.Token)),
            _ => Nobody(),
        };

        task.Forget();
        host.Step();
        own.Cancel();
        host.Step(2);

        Assert.True(task.IsCompleted);
        Assert.Equal(reported ? 1 : 0, seen.Count);
    }

    [Fact]
    public void A_late_cancellation_of_an_ended_wait_leaves_the_wait_reusing_its_slot_alone()
    {
        using var host = new HeadlessHost();
        using var cts = new CancellationTokenSource();
        var log = new List<string>();
        async Task Flow()
        {
            await Frame.NextFrame(cts.Token);
            log.Add("first");
            await Frame.NextFrame();
            log.Add("second");
        }
        host.Step();
        var flow = Flow();
        // Cancels during the next frame's async step: the cancellation lands a frame after the wait
        // ended and its pooled slot went to the following wait.
        host.Loop.Post(cts.Cancel);
        host.Step(2);

        // If the late cancellation acted on the slot and not on the wait it was registered for,
        // the second await would throw, the log would stop at "first" and the flow would end
        // cancelled.
        Assert.Equal(["first", "second"], log);
        Assert.True(flow.IsCompletedSuccessfully);
    }
}
