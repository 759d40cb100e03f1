using System.Collections;
using Arena.Engine.Logging;
using Arena.Engine.Scene;

namespace Arena.Engine.Timing;

/// <summary>A handle to a running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly SequenceHandle Handle;

    internal Coroutine(SequenceHandle handle) => Handle = handle;

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool isDone => Handle.isDone;

    internal void Stop() => Handle.Stop();
}

/// <summary>
/// A handle to a timed sequence that costs no allocation (<see cref="Sequences.StartSequence"/>). The
/// loop reuses what runs a sequence once it ended, so the handle remembers which run it stands for:
/// a handle kept after its sequence ended stays done and never stops or waits on a later one.
/// </summary>
public readonly struct SequenceHandle
{
    readonly SequenceRun? run;
    readonly int generation;

    internal SequenceHandle(SequenceRun run)
    {
        this.run = run;
        generation = run.Generation;
    }

    /// <summary>True once it ran to its end or was stopped; also for the default handle, which stands for none.</summary>
    public bool isDone => run is null || run.Generation != generation || run.Done;

    /// <summary>Stops the sequence at its current wait. Idempotent, safe from inside the sequence itself.</summary>
    internal void Stop()
    {
        if (!isDone) run!.Stop();
    }
}

/// <summary>Starting and stopping sequences through <see cref="SequenceHandle"/>s, for callers that start one often.</summary>
public static class Sequences
{
    /// <summary>As <see cref="Behaviour.StartCoroutine"/>: the first step runs at once, up to the first yield.</summary>
    public static SequenceHandle StartSequence(this Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return owner.gameObject.loop.Coroutines.Run(owner, routine);
    }

    /// <summary>As <see cref="Behaviour.StopCoroutine"/>: idempotent, and a handle of an ended sequence stops nothing.</summary>
    public static void StopSequence(this Behaviour owner, SequenceHandle? handle) => handle?.Stop();
}

/// <summary>
/// The state of one running sequence: the outermost enumerator, the nested ones it yields (a stack
/// kept from run to run) and its wait. The scheduler reuses it for a later sequence once this one
/// ended, counting up <see cref="Generation"/> so the handles of the earlier one see it as done.
/// </summary>
internal sealed class SequenceRun
{
    internal Behaviour? Owner;
    internal int Generation;
    IEnumerator? root;
    Stack<IEnumerator>? nested;
    internal WaitKind Wait;
    internal double WaitStart;
    internal double WaitSeconds;
    internal long YieldFrame;
    internal Func<bool>? Predicate;
    internal SequenceHandle WaitingFor;
    internal Task? WaitingTask;

    /// <summary>True once it ran to its end or was stopped.</summary>
    internal bool Done;

    internal void Begin(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Done = false;
        Wait = WaitKind.NextFrame;
        Push(routine);
    }

    /// <summary>Forgets the ended sequence, so no earlier handle reaches the next one.</summary>
    internal void Recycle()
    {
        Generation++;
        Owner = null;
    }

    /// <summary>How many sequences are on the stack, the outermost included.</summary>
    internal int Depth => root is null ? 0 : 1 + (nested?.Count ?? 0);

    /// <summary>The innermost sequence, the one that steps next.</summary>
    internal IEnumerator Top => nested is { Count: > 0 } ? nested.Peek() : root!;

    internal void Push(IEnumerator routine)
    {
        if (root is null) root = routine;
        else (nested ??= new Stack<IEnumerator>(2)).Push(routine);
    }

    internal void Pop()
    {
        if (nested is { Count: > 0 }) nested.Pop();
        else root = null;
    }

    internal void Stop()
    {
        Done = true;
        root = null;
        nested?.Clear();
        Predicate = null;
        WaitingFor = default;
        WaitingTask = null;
    }

    internal enum WaitKind { NextFrame, Seconds, Until, While, Sequence, Task }
}

/// <summary>Runs the loop's timed sequences at step 6 of each frame.</summary>
internal sealed class CoroutineScheduler
{
    readonly GameLoop loop;
    readonly List<SequenceRun> running = new();
    // Runs whose sequences ended and left the running list; a start takes one before making a new one.
    readonly Stack<SequenceRun> free = new();
    SequenceRun[] snapshot = new SequenceRun[16];

    public CoroutineScheduler(GameLoop loop) => this.loop = loop;

    public Coroutine Start(Behaviour owner, IEnumerator routine) => new(Run(owner, routine));

    public SequenceHandle Run(Behaviour owner, IEnumerator routine)
    {
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Cannot start a sequence on '{owner}': its object is hidden or destroyed.");
            return default;
        }
        var run = free.Count > 0 ? free.Pop() : new SequenceRun();
        run.Begin(owner, routine);
        var handle = new SequenceHandle(run);
        Step(run);
        if (run.Done) Release(run);
        else running.Add(run);
        return handle;
    }

    void Release(SequenceRun run)
    {
        run.Recycle();
        free.Push(run);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in running)
        {
            if (c.Owner == owner) c.Stop();
        }
    }

    public void Resume()
    {
        int n = running.Count;
        if (snapshot.Length < n) snapshot = new SequenceRun[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            snapshot[i] = null!;
            if (c.Done) continue;
            // Destroyed this frame: the owner leaves at the end of it, its sequences already now.
            if (c.Owner != null && !c.Owner.IsAlive()) c.Stop();
            else if (IsDue(c)) Step(c);
        }
        // Only here do ended runs leave the list and become free, so none is reused while a step may still see it.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (c.Done) Release(c);
            else running[kept++] = c;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    bool IsDue(SequenceRun c)
    {
        var clock = loop.Clock;
        if (clock.FrameCount <= c.YieldFrame) return false;
        return c.Wait switch
        {
            SequenceRun.WaitKind.NextFrame => true,
            SequenceRun.WaitKind.Seconds => clock.HasElapsed(c.WaitStart, c.WaitSeconds),
            SequenceRun.WaitKind.Until => Test(c, true),
            SequenceRun.WaitKind.While => Test(c, false),
            SequenceRun.WaitKind.Sequence => c.WaitingFor.isDone,
            SequenceRun.WaitKind.Task => c.WaitingTask!.IsCompleted,
            _ => true,
        };
    }

    static bool Test(SequenceRun c, bool wanted)
    {
        try
        {
            return c.Predicate!() == wanted;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            c.Stop();
            return false;
        }
    }

    /// <summary>
    /// Advances a sequence up to its next wait. Nested sequences run inline; one that ends without
    /// having waited hands its parent on to the next frame, so a parent that keeps yielding such
    /// sequences takes one round a frame instead of spinning here. A sequence whose owner was
    /// destroyed takes no further step, even before the end of the frame removes the owner.
    /// </summary>
    void Step(SequenceRun c)
    {
        // Enumerators at or below this depth were already on the stack, so they have waited before.
        int waitedDepth = c.Depth;
        while (!c.Done && c.Depth > 0)
        {
            if (c.Owner != null && !c.Owner.IsAlive())
            {
                c.Stop();
                return;
            }
            var top = c.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                c.Stop();
                return;
            }
            if (c.Done) return;
            if (!moved)
            {
                c.Pop();
                if (c.Depth < waitedDepth) waitedDepth = c.Depth;
                else if (c.Depth > 0)
                {
                    SetWait(c, null);
                    return;
                }
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                c.Push(nested);
                continue;
            }
            SetWait(c, y);
            return;
        }
        c.Stop();
    }

    void SetWait(SequenceRun c, object? y)
    {
        var clock = loop.Clock;
        c.YieldFrame = clock.FrameCount;
        switch (y)
        {
            case WaitForSeconds w when w.seconds > 0f:
                c.Wait = SequenceRun.WaitKind.Seconds;
                c.WaitStart = clock.Time;
                c.WaitSeconds = w.seconds;
                break;
            case WaitUntil u:
                c.Wait = SequenceRun.WaitKind.Until;
                c.Predicate = u.predicate;
                break;
            case WaitWhile w:
                c.Wait = SequenceRun.WaitKind.While;
                c.Predicate = w.predicate;
                break;
            case Coroutine other:
                c.Wait = SequenceRun.WaitKind.Sequence;
                c.WaitingFor = other.Handle;
                break;
            case SequenceHandle other:
                c.Wait = SequenceRun.WaitKind.Sequence;
                c.WaitingFor = other;
                break;
            case Task task:
                c.Wait = SequenceRun.WaitKind.Task;
                c.WaitingTask = task;
                break;
            case FrameWait wait:
                c.Wait = SequenceRun.WaitKind.Task;
                c.WaitingTask = wait.AsTask();
                break;
            default:
                c.Wait = SequenceRun.WaitKind.NextFrame;
                break;
        }
    }
}
