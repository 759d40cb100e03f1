namespace Arena.Engine.Animation;

public delegate void TrackEntryDelegate(TrackEntry entry);

public delegate void TrackEntryEventDelegate(TrackEntry entry, Event e);

/// <summary>
/// One animation on one track. Its handlers fire from <see cref="AnimationState.Update"/> only:
/// <see cref="Start"/> when it begins to play, <see cref="Interrupt"/> when another entry takes over
/// with a mix (it keeps fading out), <see cref="End"/> when it leaves the track for good (after that,
/// nothing), <see cref="Complete"/> at the end of every loop (once for a non-looping entry, which then
/// holds its last pose and stays current), and <see cref="Event"/> for every event key the playhead reaches.
/// Entries are pooled by their state: once its <see cref="End"/> handlers have run, an entry is reused
/// for a later animation, so a caller must not keep one past its end.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, Animation animation, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    /// <summary>Makes an ended entry a fresh one: every handler and every playhead value is dropped.</summary>
    internal void Reuse(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        TimeScale = 1f;
        TrackTime = 0f;
        Delay = 0f;
        MixDuration = 0f;
        MixTime = 0f;
        Next = null;
        MixingFrom = null;
        AnimationTime = 0f;
        IsComplete = false;
        Started = false;
        Ended = false;
        NextEventIndex = 0;
        Start = null;
        Interrupt = null;
        End = null;
        Complete = null;
        Event = null;
    }

    public AnimationState State { get; }
    public int TrackIndex { get; private set; }
    public Animation Animation { get; private set; }
    public bool Loop { get; set; }

    /// <summary>Speed of this entry relative to the state; 0 holds it, negative values count as 0.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played (scaled by <see cref="TimeScale"/>), growing past the duration; negative while a first entry waits out its delay.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>For a queued entry: the previous entry's track time at which this one takes over.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds over which this entry blends in over what played before.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }

    /// <summary>The entry queued to play after this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The entry this one is blending in over, while the mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Where in the animation the playhead is: wrapped for a looping entry, held at the end otherwise.</summary>
    public float AnimationTime { get; internal set; }

    public bool IsComplete { get; internal set; }
    internal bool Started { get; set; }
    internal bool Ended { get; set; }
    internal int NextEventIndex { get; set; }
    internal bool IsEmpty => Animation.Name == AnimationState.EmptyAnimationName && Animation.Timelines.Count == 0;

    public event TrackEntryDelegate? Start;
    public event TrackEntryDelegate? Interrupt;
    public event TrackEntryDelegate? End;
    public event TrackEntryDelegate? Complete;
    public event TrackEntryEventDelegate? Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseInterrupt() => Interrupt?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(Event e) => Event?.Invoke(this, e);

    public override string ToString() => $"{Animation.Name} (track {TrackIndex})";
}
