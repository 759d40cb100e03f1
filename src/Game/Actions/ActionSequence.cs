using System.Collections;
using Arena.Engine.Timing;

namespace Arena.Game.Actions;

/// <summary>
/// An action's timed sequence written out as a resumable step, so that an action can run the same
/// object again instead of making a new iterator at every start. Subclasses advance in
/// <see cref="Advance"/> from <see cref="Step"/>, returning <see cref="Yield"/> or <see cref="Finish"/>.
/// It is free for another run once the last one finished, was stopped or never got going, and never
/// while one of its steps runs, so a restart from inside that step takes another object.
/// </summary>
internal abstract class ActionSequence : IEnumerator
{
    bool finished = true;
    bool stepping;
    SequenceHandle? runsAs;

    /// <summary>The state the next step resumes from: 0 at the start.</summary>
    protected int Step { get; private set; }

    public object? Current { get; private set; }

    internal bool IsFree => !stepping && (finished || runsAs is { isDone: true });

    /// <summary>Readies it for a new run, which has no handle until its start returns.</summary>
    internal void Begin()
    {
        finished = false;
        runsAs = null;
        Step = 0;
        Current = null;
    }

    /// <summary>The run it is the outermost sequence of; once that ends, this is free again.</summary>
    internal void RunsAs(SequenceHandle handle) => runsAs = handle;

    public bool MoveNext()
    {
        if (finished) return false;
        stepping = true;
        try
        {
            return Advance();
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>Runs the step from <see cref="Step"/> up to the next wait, or to the end.</summary>
    protected abstract bool Advance();

    /// <summary>Waits on <paramref name="wait"/> (as a yielded value) and resumes at <paramref name="next"/>.</summary>
    protected bool Yield(object? wait, int next)
    {
        Current = wait;
        Step = next;
        return true;
    }

    /// <summary>Ends the run; call it last in a step, after everything the step does.</summary>
    protected bool Finish()
    {
        Current = null;
        finished = true;
        return false;
    }

    /// <summary>A wait of <paramref name="seconds"/>, kept in <paramref name="cache"/> while the duration stays the same.</summary>
    protected static WaitForSeconds Seconds(ref WaitForSeconds? cache, float seconds) =>
        cache is not null && cache.seconds.Equals(seconds) ? cache : cache = new WaitForSeconds(seconds);

    public void Reset() => throw new NotSupportedException("An action sequence restarts through its action.");
}

/// <summary>
/// An action's sequences of one kind: it hands out a free one, and makes another only when every one
/// it has still runs, so a started action allocates nothing once the list has grown to what overlaps.
/// </summary>
internal sealed class ActionSequences<T> where T : ActionSequence, new()
{
    readonly List<T> items = new(1);

    public T Take()
    {
        T? found = null;
        foreach (T s in items)
        {
            if (s.IsFree)
            {
                found = s;
                break;
            }
        }
        if (found is null)
        {
            found = new T();
            items.Add(found);
        }
        found.Begin();
        return found;
    }
}
