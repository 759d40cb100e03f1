using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace Arena.Engine.Timing;

/// <summary>
/// A pending frame wait (<see cref="Frame.Delay(int, CancellationToken)"/>, <see cref="Frame.NextFrame"/>,
/// <see cref="Frame.NextFixedStep"/>, <see cref="Frame.WaitUntil"/>). Awaiting it allocates nothing: the
/// loop recycles what backs it once the await has read its outcome, so await it once, like a
/// <see cref="ValueTask"/>; it converts to a <see cref="Task"/> (<see cref="AsTask"/>) for anything else
/// (keeping it, combining it, awaiting it twice).
/// </summary>
public readonly struct FrameWait
{
    readonly ValueTask task;

    internal FrameWait(ValueTask task) => this.task = task;

    public bool IsCompleted => task.IsCompleted;
    public bool IsCompletedSuccessfully => task.IsCompletedSuccessfully;
    public bool IsCanceled => task.IsCanceled;
    public bool IsFaulted => task.IsFaulted;

    public ValueTaskAwaiter GetAwaiter() => task.GetAwaiter();

    /// <summary>The continuation always runs on the loop's thread; <c>false</c> only skips posting to another context.</summary>
    public ConfiguredValueTaskAwaitable ConfigureAwait(bool continueOnCapturedContext) => task.ConfigureAwait(continueOnCapturedContext);

    public Task AsTask() => task.AsTask();

    public static implicit operator Task(FrameWait wait) => wait.AsTask();
}

/// <summary>
/// One registered frame wait, pooled by its loop. Completion happens on the loop's thread, and the
/// continuation runs there at once (or is posted to a foreign synchronization context it was awaited
/// on). Awaiting may start on any thread; the hand-over of the continuation is lock-free.
/// </summary>
internal sealed class WaitSource : IValueTaskSource
{
    static readonly Action<object?> CompletedSentinel = static _ => { };

    internal readonly WaitRegistry Registry;
    internal WaitRegistry.Kind Kind;
    internal double Start;
    internal double Seconds;
    /// <summary>The frame (or, for a fixed-step wait, the fixed step) in which it was registered.</summary>
    internal long Mark;
    internal Func<bool>? Predicate;
    internal Exception? PredicateFailure;
    internal CancellationToken Token;
    internal CancellationTokenRegistration Registration;
    short version;
    volatile int status = (int)ValueTaskSourceStatus.Pending;
    Exception? error;
    Action<object?>? continuation;
    object? continuationState;
    SynchronizationContext? foreignContext;
    ExecutionContext? executionContext;

    internal WaitSource(WaitRegistry registry) => Registry = registry;

    internal short Version => version;
    internal bool IsPending => status == (int)ValueTaskSourceStatus.Pending;

    internal FrameWait AsWait() => new(new ValueTask(this, version));

    public ValueTaskSourceStatus GetStatus(short token) =>
        // A stale token means the wait it stood for was awaited and is over.
        token == version ? (ValueTaskSourceStatus)status : ValueTaskSourceStatus.Succeeded;

    public void OnCompleted(Action<object?> callback, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
    {
        if (token != version) throw new InvalidOperationException("This frame wait was already awaited; use AsTask() to await it more than once.");
        if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0) executionContext = ExecutionContext.Capture();
        if ((flags & ValueTaskSourceOnCompletedFlags.UseSchedulingContext) != 0
            && SynchronizationContext.Current is { } sc && sc != Registry.Loop.Context && sc.GetType() != typeof(SynchronizationContext))
        {
            foreignContext = sc;
        }
        continuationState = state;
        var previous = Interlocked.CompareExchange(ref continuation, callback, null);
        if (previous == null) return;
        // Completed while the awaiter was getting here: resume now, still on the loop's thread.
        if (Registry.Loop.Context.IsMainThread) Dispatch(callback, state);
        else Registry.Loop.Context.Post(static s => ((Pending)s!).Source.Dispatch(((Pending)s!).Callback, ((Pending)s!).State), new Pending(this, callback, state));
    }

    /// <summary>A continuation handed on through a context (rare paths only; the common one allocates nothing).</summary>
    sealed record Pending(WaitSource Source, Action<object?> Callback, object? State)
    {
        public static readonly SendOrPostCallback Run = static s => ((Pending)s!).Callback(((Pending)s!).State);
        public static readonly ContextCallback RunInContext = static s => ((Pending)s!).Callback(((Pending)s!).State);
    }

    /// <summary>Loop thread only.</summary>
    internal void Complete(ValueTaskSourceStatus outcome, Exception? failure = null)
    {
        error = failure;
        status = (int)outcome;
        Registration.Dispose();
        Registration = default;
        var callback = Volatile.Read(ref continuation) ?? Interlocked.CompareExchange(ref continuation, CompletedSentinel, null);
        if (callback != null) Dispatch(callback, continuationState);
    }

    void Dispatch(Action<object?> callback, object? state)
    {
        try
        {
            if (foreignContext is { } sc) sc.Post(Pending.Run, new Pending(this, callback, state));
            else if (executionContext is { } ec) ExecutionContext.Run(ec, Pending.RunInContext, new Pending(this, callback, state));
            else callback(state);
        }
        catch (Exception e)
        {
            Frame.ReportUnobserved(e);
        }
    }

    public void GetResult(short token)
    {
        if (token != version) throw new InvalidOperationException("This frame wait was already awaited; use AsTask() to await it more than once.");
        var outcome = (ValueTaskSourceStatus)status;
        var failure = error;
        var cancelledBy = Token;
        if (outcome == ValueTaskSourceStatus.Pending) throw new InvalidOperationException("A frame wait was read before it completed.");
        Recycle();
        if (outcome == ValueTaskSourceStatus.Canceled) throw new TaskCanceledException("The frame wait was cancelled.", null, cancelledBy);
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    void Recycle()
    {
        version++;
        status = (int)ValueTaskSourceStatus.Pending;
        error = null;
        Predicate = null;
        Token = default;
        continuationState = null;
        foreignContext = null;
        executionContext = null;
        continuation = null;
        Registry.Return(this);
    }
}
