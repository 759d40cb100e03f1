using System.Threading.Tasks.Sources;

namespace Arena.Engine.Timing;

/// <summary>
/// The loop's pending frame waits (delays, next frame, fixed step, conditions). The lists and the
/// pool belong to the loop's thread: a wait asked for on another thread is posted there and
/// registered at the next async step, so it is never lost and always resumes on the loop's thread.
/// </summary>
internal sealed class WaitRegistry
{
    internal enum Kind { Delay, NextFrame, FixedStep, Until }

    readonly List<WaitSource> frameWaits = new();
    readonly List<WaitSource> fixedWaits = new();
    readonly List<WaitSource> ready = new();
    readonly Stack<WaitSource> pool = new();

    public WaitRegistry(GameLoop loop) => Loop = loop;

    internal GameLoop Loop { get; }

    public FrameWait Add(Kind kind, double seconds, Func<bool>? predicate, CancellationToken token)
    {
        if (token.IsCancellationRequested) return new FrameWait(ValueTask.FromCanceled(token));
        bool onLoop = Loop.Context.IsMainThread;
        var w = onLoop && pool.Count > 0 ? pool.Pop() : new WaitSource(this);
        w.Kind = kind;
        w.Seconds = seconds;
        w.Predicate = predicate;
        w.Token = token;
        var wait = w.AsWait();
        if (onLoop) Register(w);
        else Loop.Context.Post(static s => { var x = (WaitSource)s!; x.Registry.Register(x); }, w);
        return wait;
    }

    void Register(WaitSource w)
    {
        var clock = Loop.Clock;
        w.Start = clock.Time;
        w.Mark = w.Kind == Kind.FixedStep ? clock.FixedStepCount : clock.FrameCount;
        if (w.Token.CanBeCanceled)
        {
            if (w.Token.IsCancellationRequested)
            {
                w.Complete(ValueTaskSourceStatus.Canceled);
                return;
            }
            w.Registration = w.Token.UnsafeRegister(static s => ((WaitSource)s!).Registry.RequestCancel((WaitSource)s!), w);
        }
        (w.Kind == Kind.FixedStep ? fixedWaits : frameWaits).Add(w);
    }

    /// <summary>From the cancelling thread: the wait ends at the loop's next async step, unless it ended first.</summary>
    void RequestCancel(WaitSource w) =>
        Loop.Context.Post(static s => ((CancelRequest)s!).Apply(), new CancelRequest(w, w.Version));

    sealed record CancelRequest(WaitSource Wait, short Version)
    {
        public void Apply()
        {
            if (Wait.Version != Version || !Wait.IsPending) return;
            var list = Wait.Kind == Kind.FixedStep ? Wait.Registry.fixedWaits : Wait.Registry.frameWaits;
            if (list.Remove(Wait)) Wait.Complete(ValueTaskSourceStatus.Canceled);
        }
    }

    internal void Return(WaitSource w)
    {
        if (Loop.Context.IsMainThread) pool.Push(w);
    }

    /// <summary>After a fixed step: completes the waits registered before that step began.</summary>
    public void AfterFixedStep()
    {
        long step = Loop.Clock.FixedStepCount;
        int n = fixedWaits.Count;
        if (n == 0) return;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var w = fixedWaits[i];
            if (w.Mark < step) ready.Add(w);
            else fixedWaits[kept++] = w;
        }
        fixedWaits.RemoveRange(kept, n - kept);
        CompleteReady();
    }

    /// <summary>At the async step: completes delays, next-frame waits and met conditions.</summary>
    public void FrameStep()
    {
        var clock = Loop.Clock;
        int n = frameWaits.Count;
        if (n == 0) return;
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var w = frameWaits[i];
            if (clock.FrameCount > w.Mark && IsDue(w, clock)) ready.Add(w);
            else frameWaits[kept++] = w;
        }
        // Waits a condition registered while being tested sit past n and stay.
        frameWaits.RemoveRange(kept, n - kept);
        CompleteReady();
    }

    static bool IsDue(WaitSource w, Clock clock)
    {
        switch (w.Kind)
        {
            case Kind.Delay:
                return clock.HasElapsed(w.Start, w.Seconds);
            case Kind.Until:
                try
                {
                    return w.Predicate!();
                }
                catch (Exception e)
                {
                    w.Predicate = null;
                    w.PredicateFailure = e;
                    return true;
                }
            default:
                return true;
        }
    }

    void CompleteReady()
    {
        // Continuations run inline and may add waits (to the lists, never to this batch).
        int n = ready.Count;
        for (int i = 0; i < n; i++)
        {
            var w = ready[i];
            ready[i] = null!;
            var failure = w.PredicateFailure;
            w.PredicateFailure = null;
            w.Complete(failure == null ? ValueTaskSourceStatus.Succeeded : ValueTaskSourceStatus.Faulted, failure);
        }
        ready.RemoveRange(0, n);
    }
}
