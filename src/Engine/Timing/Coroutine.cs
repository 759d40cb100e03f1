using System.Collections;
using Arena.Engine.Logging;
using Arena.Engine.Scene;

namespace Arena.Engine.Timing;

/// <summary>A handle to a running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour? Owner;
    // The outermost sequence; the nested ones it yields get a stack only when there are any, so a
    // flat sequence costs just its handle.
    IEnumerator? root;
    Stack<IEnumerator>? nested;
    internal WaitKind Wait;
    internal double WaitStart;
    internal double WaitSeconds;
    internal long YieldFrame;
    internal Func<bool>? Predicate;
    internal Coroutine? WaitingFor;
    internal Task? WaitingTask;

    internal Coroutine(Behaviour? owner) => Owner = owner;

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

    /// <summary>True once it ran to its end or was stopped.</summary>
    public bool isDone { get; private set; }

    internal void Stop()
    {
        isDone = true;
        root = null;
        nested?.Clear();
        Predicate = null;
        WaitingFor = null;
        WaitingTask = null;
    }

    internal enum WaitKind { NextFrame, Seconds, Until, While, Coroutine, Task }
}

/// <summary>Runs the loop's timed sequences at step 6 of each frame.</summary>
internal sealed class CoroutineScheduler
{
    readonly GameLoop loop;
    readonly List<Coroutine> running = new();
    Coroutine[] snapshot = new Coroutine[16];

    public CoroutineScheduler(GameLoop loop) => this.loop = loop;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var handle = new Coroutine(owner);
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Cannot start a sequence on '{owner}': its object is hidden or destroyed.");
            handle.Stop();
            return handle;
        }
        handle.Push(routine);
        Step(handle);
        if (!handle.isDone) running.Add(handle);
        return handle;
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
        if (snapshot.Length < n) snapshot = new Coroutine[Math.Max(n, snapshot.Length * 2)];
        running.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            snapshot[i] = null!;
            if (c.isDone) continue;
            // Destroyed this frame: the owner leaves at the end of it, its sequences already now.
            if (c.Owner != null && !c.Owner.IsAlive()) c.Stop();
            else if (IsDue(c)) Step(c);
        }
        running.RemoveAll(c => c.isDone);
    }

    bool IsDue(Coroutine c)
    {
        var clock = loop.Clock;
        if (clock.FrameCount <= c.YieldFrame) return false;
        return c.Wait switch
        {
            Coroutine.WaitKind.NextFrame => true,
            Coroutine.WaitKind.Seconds => clock.HasElapsed(c.WaitStart, c.WaitSeconds),
            Coroutine.WaitKind.Until => Test(c, true),
            Coroutine.WaitKind.While => Test(c, false),
            Coroutine.WaitKind.Coroutine => c.WaitingFor!.isDone,
            Coroutine.WaitKind.Task => c.WaitingTask!.IsCompleted,
            _ => true,
        };
    }

    static bool Test(Coroutine c, bool wanted)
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
    void Step(Coroutine c)
    {
        // Enumerators at or below this depth were already on the stack, so they have waited before.
        int waitedDepth = c.Depth;
        while (!c.isDone && c.Depth > 0)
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
            if (c.isDone) return;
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

    void SetWait(Coroutine c, object? y)
    {
        var clock = loop.Clock;
        c.YieldFrame = clock.FrameCount;
        switch (y)
        {
            case WaitForSeconds w when w.seconds > 0f:
                c.Wait = Coroutine.WaitKind.Seconds;
                c.WaitStart = clock.Time;
                c.WaitSeconds = w.seconds;
                break;
            case WaitUntil u:
                c.Wait = Coroutine.WaitKind.Until;
                c.Predicate = u.predicate;
                break;
            case WaitWhile w:
                c.Wait = Coroutine.WaitKind.While;
                c.Predicate = w.predicate;
                break;
            case Coroutine other:
                c.Wait = Coroutine.WaitKind.Coroutine;
                c.WaitingFor = other;
                break;
            case Task task:
                c.Wait = Coroutine.WaitKind.Task;
                c.WaitingTask = task;
                break;
            case FrameWait wait:
                c.Wait = Coroutine.WaitKind.Task;
                c.WaitingTask = wait.AsTask();
                break;
            default:
                c.Wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }
}
