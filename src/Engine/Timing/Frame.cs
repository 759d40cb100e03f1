using Arena.Engine.Logging;

namespace Arena.Engine.Timing;

/// <summary>
/// Async helpers on the frame loop. Continuations run on the loop's thread at step 7 of a
/// frame. Delays count game time, so they stand still at time scale 0.
/// </summary>
public static class Frame
{
    /// <summary>Where failures of forgotten tasks go; the default writes them to the error log.</summary>
    public static Action<Exception> UnobservedFailure { get; set; } = DefaultHandler;

    static void DefaultHandler(Exception e) => Debug.LogException(e);

    internal static void ReportUnobserved(Exception e)
    {
        try
        {
            UnobservedFailure(e);
        }
        catch (Exception inner)
        {
            Debug.LogException(inner);
        }
    }

    /// <summary>Completes once <paramref name="milliseconds"/> of game time have passed, at a later frame.</summary>
    public static Task Delay(int milliseconds, CancellationToken token = default) =>
        GameLoop.Current.Waits.Add(WaitRegistry.Kind.Delay, Math.Max(0, milliseconds) / 1000.0, null, token);

    public static Task Delay(TimeSpan span, CancellationToken token = default) => Delay((int)span.TotalMilliseconds, token);

    /// <summary>Completes at the next frame.</summary>
    public static Task NextFrame(CancellationToken token = default) =>
        GameLoop.Current.Waits.Add(WaitRegistry.Kind.NextFrame, 0, null, token);

    /// <summary>Completes right after the next fixed step (never while time scale is 0).</summary>
    public static Task NextFixedStep(CancellationToken token = default) =>
        GameLoop.Current.Waits.Add(WaitRegistry.Kind.FixedStep, 0, null, token);

    /// <summary>Completes at the first following frame on which the condition holds.</summary>
    public static Task WaitUntil(Func<bool> predicate, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return GameLoop.Current.Waits.Add(WaitRegistry.Kind.Until, 0, predicate, token);
    }

    /// <summary>All results in input order; faults with the first failure without waiting for the rest.</summary>
    public static Task<T[]> WhenAllFailFast<T>(params Task<T>[] tasks)
    {
        var tcs = new TaskCompletionSource<T[]>();
        if (tasks.Length == 0)
        {
            tcs.SetResult([]);
            return tcs.Task;
        }
        int remaining = tasks.Length;
        foreach (var t in tasks)
        {
            t.ContinueWith(done =>
            {
                if (done.IsFaulted) tcs.TrySetException(done.Exception!.InnerExceptions);
                else if (done.IsCanceled) tcs.TrySetCanceled();
                else if (Interlocked.Decrement(ref remaining) == 0) tcs.TrySetResult(Array.ConvertAll(tasks, x => x.Result));
            }, TaskContinuationOptions.ExecuteSynchronously);
        }
        return tcs.Task;
    }

    /// <summary>
    /// Starts every piece of work with a shared token; the first failure cancels the others and
    /// faults the whole. Results come in input order.
    /// </summary>
    public static async Task<T[]> WhenAllFailFast<T>(CancellationToken token, params Func<CancellationToken, Task<T>>[] work)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        var tasks = new Task<T>[work.Length];
        for (int i = 0; i < work.Length; i++) tasks[i] = work[i](cts.Token);
        try
        {
            return await WhenAllFailFast(tasks);
        }
        catch
        {
            cts.Cancel();
            throw;
        }
    }

    public static Task WhenAllFailFast(params Task[] tasks) =>
        WhenAllFailFast(Array.ConvertAll(tasks, static async t => { await t; return true; }));

    /// <summary>Lets a task run on; a failure reaches <see cref="UnobservedFailure"/>, a cancellation stays quiet.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Observe(task);
            return;
        }
        task.ContinueWith(static t => Observe(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static void Observe(Task t)
    {
        if (t.IsFaulted)
        {
            var e = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
            if (e is OperationCanceledException) return;
            ReportUnobserved(e);
        }
    }
}

/// <summary>The loop's pending frame waits (delays, next frame, fixed step, conditions).</summary>
internal sealed class WaitRegistry
{
    internal enum Kind { Delay, NextFrame, FixedStep, Until }

    sealed class Entry
    {
        public required TaskCompletionSource Source;
        public Kind Kind;
        public double Due;
        public long Frame;
        public Func<bool>? Predicate;
        public CancellationTokenRegistration Registration;
    }

    readonly GameLoop loop;
    readonly List<Entry> entries = new();
    readonly List<Entry> ready = new();

    public WaitRegistry(GameLoop loop) => this.loop = loop;

    public Task Add(Kind kind, double seconds, Func<bool>? predicate, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var e = new Entry
        {
            Source = new TaskCompletionSource(),
            Kind = kind,
            Due = loop.Clock.Time + seconds,
            Frame = loop.Clock.FrameCount,
            Predicate = predicate,
        };
        if (token.CanBeCanceled)
        {
            e.Registration = token.Register(() => loop.Post(() =>
            {
                if (entries.Remove(e)) e.Source.TrySetCanceled(token);
            }));
        }
        entries.Add(e);
        return e.Source.Task;
    }

    /// <summary>After a fixed step: completes the fixed-step waits.</summary>
    public void AfterFixedStep() => Complete(e => e.Kind == Kind.FixedStep);

    /// <summary>At the async step: completes delays, next-frame waits and met conditions.</summary>
    public void FrameStep()
    {
        var clock = loop.Clock;
        Complete(e => e.Kind switch
        {
            Kind.Delay => clock.FrameCount > e.Frame && clock.Time >= e.Due - 1e-9,
            Kind.NextFrame => clock.FrameCount > e.Frame,
            Kind.Until => clock.FrameCount > e.Frame && Test(e),
            _ => false,
        });
    }

    static bool Test(Entry e)
    {
        try
        {
            return e.Predicate!();
        }
        catch (Exception ex)
        {
            e.Source.TrySetException(ex);
            return true;
        }
    }

    void Complete(Predicate<Entry> isReady)
    {
        if (entries.Count == 0) return;
        ready.Clear();
        foreach (var e in entries)
        {
            if (isReady(e)) ready.Add(e);
        }
        foreach (var e in ready)
        {
            entries.Remove(e);
            e.Registration.Dispose();
            e.Source.TrySetResult();
        }
        ready.Clear();
    }
}
