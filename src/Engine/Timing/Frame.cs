using Arena.Engine.Logging;

namespace Arena.Engine.Timing;

/// <summary>
/// Async helpers on the frame loop. Continuations run on the loop's thread at step 7 of a
/// frame (fixed-step waits right after their step). Delays count game time, so they stand still
/// at time scale 0. Awaiting from another thread is safe: a wait asked for there (after
/// <c>ConfigureAwait(false)</c>, inside <c>Task.Run</c>) is posted to the loop's thread, registered at
/// its next async step, and resumes there; it is never lost.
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
    public static FrameWait Delay(int milliseconds, CancellationToken token = default) =>
        GameLoop.Current.Waits.Add(WaitRegistry.Kind.Delay, Math.Max(0, milliseconds) / 1000.0, null, token);

    public static FrameWait Delay(TimeSpan span, CancellationToken token = default) =>
        GameLoop.Current.Waits.Add(WaitRegistry.Kind.Delay, Math.Max(0.0, span.TotalSeconds), null, token);

    /// <summary>Completes at the next frame.</summary>
    public static FrameWait NextFrame(CancellationToken token = default) =>
        GameLoop.Current.Waits.Add(WaitRegistry.Kind.NextFrame, 0, null, token);

    /// <summary>
    /// Completes right after the next fixed step to begin (never while time scale is 0): awaited inside
    /// a fixed hook, that is the step after the current one.
    /// </summary>
    public static FrameWait NextFixedStep(CancellationToken token = default) =>
        GameLoop.Current.Waits.Add(WaitRegistry.Kind.FixedStep, 0, null, token);

    /// <summary>Completes at the first following frame on which the condition holds.</summary>
    public static FrameWait WaitUntil(Func<bool> predicate, CancellationToken token = default)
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

    /// <summary>
    /// Lets a task run on; a failure reaches <see cref="UnobservedFailure"/>. A cancellation is quiet
    /// when it came from the task's own token (one that was cancelled); an
    /// <see cref="OperationCanceledException"/> the task failed with, or one raised with no cancelled
    /// token behind it (a time-out in disguise), is a failure and is reported.
    /// </summary>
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
            ReportUnobserved(t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception);
        }
        else if (t.IsCanceled)
        {
            try
            {
                t.GetAwaiter().GetResult();
            }
            catch (OperationCanceledException e) when (!e.CancellationToken.IsCancellationRequested)
            {
                ReportUnobserved(e);
            }
            catch (OperationCanceledException)
            {
                // Cancelled by its own token: the caller asked for it.
            }
        }
    }
}

