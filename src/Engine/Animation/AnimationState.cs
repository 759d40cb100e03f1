namespace Arena.Engine.Animation;

/// <summary>
/// Plays animations of one skeleton on numbered tracks; higher tracks layer over lower ones (a bone
/// keyed on track 1 takes track 1's pose). Set and add calls only record what happened: every handler
/// runs from <see cref="Update"/>, so callers can attach handlers to the entry a call returns.
/// </summary>
public sealed class AnimationState
{
    internal const string EmptyAnimationName = "<empty>";
    /// <summary>Lets a playhead that lands on a key or the end of an animation count as reaching it despite rounding.</summary>
    const float EndTolerance = 1e-5f;
    static readonly Animation EmptyAnimation = new(EmptyAnimationName, 0f, [], []);

    enum Kind { Start, Interrupt, End, Complete, Event }

    readonly record struct Pending(Kind Kind, TrackEntry Entry, Event? Event);

    readonly List<TrackEntry?> tracks = [];
    readonly List<Pending> pending = new(32);
    // Ended entries come back here, so a fighter that changes animation every few frames allocates none.
    readonly Stack<TrackEntry> free = new();
    bool draining;

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    /// <summary>Speed of every track; 0 holds the whole state.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Mix applied to entries set or added by name (0: they cut in at once).</summary>
    public float DefaultMix { get; set; }

    public event TrackEntryDelegate? Start;
    public event TrackEntryDelegate? Interrupt;
    public event TrackEntryDelegate? End;
    public event TrackEntryDelegate? Complete;
    public event TrackEntryEventDelegate? Event;

    public int TrackCount => tracks.Count;

    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Plays the named animation now on the track, replacing what plays there and what was queued.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        Set(trackIndex, Data.FindAnimationOrStandIn(animationName), loop, DefaultMix);

    /// <summary>
    /// Queues the named animation behind the last entry of the track. A <paramref name="delay"/> above 0
    /// counts from the start of that entry; 0 or less counts from the end of its current loop (or of its
    /// animation), so 0 plays it right after. On an empty track it starts after <paramref name="delay"/>.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        Add(trackIndex, Data.FindAnimationOrStandIn(animationName), loop, delay, DefaultMix);

    /// <summary>Fades the track out to the pose underneath over <paramref name="mixDuration"/>, then clears it.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration) =>
        Set(trackIndex, EmptyAnimation, false, MathF.Max(0f, mixDuration));

    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay) =>
        Add(trackIndex, EmptyAnimation, false, delay, MathF.Max(0f, mixDuration));

    /// <summary>Removes everything on the track at once; each removed entry raises <c>End</c> at the next update.</summary>
    public void ClearTrack(int trackIndex)
    {
        if (GetCurrent(trackIndex) is not { } current) return;
        QueueEnd(current);
        EndQueue(current.Next);
        current.Next = null;
        EndMixingFrom(current);
        tracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    TrackEntry Set(int trackIndex, Animation animation, bool loop, float mix)
    {
        trackIndex = CheckTrack(trackIndex);
        var entry = NewEntry(trackIndex, animation, loop, mix);
        var current = EnsureTrack(trackIndex);
        if (current != null)
        {
            var queued = current.Next;
            current.Next = null;
            HandOver(current, entry);
            EndQueue(queued);
        }
        tracks[trackIndex] = entry;
        return entry;
    }

    TrackEntry Add(int trackIndex, Animation animation, bool loop, float delay, float mix)
    {
        trackIndex = CheckTrack(trackIndex);
        var entry = NewEntry(trackIndex, animation, loop, mix);
        var last = EnsureTrack(trackIndex);
        if (last == null)
        {
            entry.TrackTime = -MathF.Max(0f, delay);
            tracks[trackIndex] = entry;
            return entry;
        }
        while (last.Next != null) last = last.Next;
        if (delay <= 0f)
        {
            float duration = last.Animation.Duration;
            bool playing = ReferenceEquals(last, tracks[trackIndex]);
            if (!playing) delay += duration;
            else if (last.Loop && duration > 0f) delay += duration * (1 + MathF.Floor(MathF.Max(0f, last.TrackTime) / duration));
            else delay += MathF.Max(duration, last.TrackTime);
            delay = MathF.Max(0f, delay - mix);
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    TrackEntry NewEntry(int trackIndex, Animation animation, bool loop, float mix)
    {
        if (!free.TryPop(out var entry)) return new TrackEntry(this, trackIndex, animation, loop) { MixDuration = mix };
        entry.Reuse(trackIndex, animation, loop);
        entry.MixDuration = mix;
        return entry;
    }

    int CheckTrack(int trackIndex)
    {
        if (trackIndex >= 0) return trackIndex;
        Logging.Debug.LogError($"Skeleton '{Data.Name}': track {trackIndex} does not exist; using track 0.");
        return 0;
    }

    TrackEntry? EnsureTrack(int trackIndex)
    {
        while (tracks.Count <= trackIndex) tracks.Add(null);
        return tracks[trackIndex];
    }

    /// <summary>The outgoing entry fades out under a mixing newcomer, or ends at once.</summary>
    void HandOver(TrackEntry from, TrackEntry to)
    {
        EndMixingFrom(from);
        if (to.MixDuration > 0f && from.Started)
        {
            to.MixingFrom = from;
            Queue(Kind.Interrupt, from);
        }
        else QueueEnd(from);
    }

    void EndMixingFrom(TrackEntry entry)
    {
        if (entry.MixingFrom is not { } from) return;
        entry.MixingFrom = null;
        QueueEnd(from);
    }

    void EndQueue(TrackEntry? queued)
    {
        for (var e = queued; e != null; e = e.Next) QueueEnd(e);
    }

    void QueueEnd(TrackEntry entry)
    {
        if (entry.Ended) return;
        entry.Ended = true;
        Queue(Kind.End, entry);
    }

    void Queue(Kind kind, TrackEntry entry, Event? e = null) => pending.Add(new Pending(kind, entry, e));

    /// <summary>Advances every track by <paramref name="delta"/> seconds and runs the handlers of what happened.</summary>
    public void Update(float delta)
    {
        delta *= MathF.Max(0f, TimeScale);
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null) continue;
            float remaining = delta;
            while (true)
            {
                float scale = MathF.Max(0f, entry.TimeScale);
                float step = remaining * scale;
                var next = entry.Next;
                if (next != null && entry.TrackTime + step >= next.Delay)
                {
                    float used = MathF.Max(0f, next.Delay - entry.TrackTime);
                    Advance(entry, used);
                    remaining = scale > 0f ? MathF.Max(0f, remaining - used / scale) : 0f;
                    entry.Next = null;
                    HandOver(entry, next);
                    tracks[i] = next;
                    entry = next;
                    continue;
                }
                Advance(entry, step);
                break;
            }
            // A newcomer that took over part-way through this update mixes only for the part it played.
            AdvanceMix(entry, remaining);
            if (entry.IsEmpty && entry.MixingFrom == null && entry.Next == null && entry.Started)
            {
                QueueEnd(entry);
                tracks[i] = null;
            }
        }
        Drain();
    }

    void AdvanceMix(TrackEntry entry, float played)
    {
        if (!entry.Started) return;
        entry.MixTime += played;
        if (entry.MixingFrom is { } from)
        {
            AdvancePose(from, played * MathF.Max(0f, from.TimeScale));
            if (entry.MixTime >= entry.MixDuration) EndMixingFrom(entry);
        }
    }

    /// <summary>Moves a fading-out entry's playhead for its pose only; it raises nothing more.</summary>
    static void AdvancePose(TrackEntry entry, float step)
    {
        entry.TrackTime += step;
        float duration = entry.Animation.Duration;
        entry.AnimationTime = duration <= 0f ? 0f
            : entry.Loop ? entry.TrackTime % duration
            : MathF.Min(entry.TrackTime, duration);
    }

    void Advance(TrackEntry entry, float step)
    {
        if (entry.TrackTime < 0f)
        {
            float t = entry.TrackTime + step;
            if (t < 0f) { entry.TrackTime = t; return; }
            entry.TrackTime = 0f;
            step = t;
        }
        if (!entry.Started)
        {
            entry.Started = true;
            Queue(Kind.Start, entry);
        }
        if (step <= 0f) return;
        entry.TrackTime += step;
        float duration = entry.Animation.Duration;
        var events = entry.Animation.Events;
        float local = entry.AnimationTime + step;
        if (entry.Loop)
        {
            if (duration <= EndTolerance)
            {
                FireRemaining(entry, events);
                Queue(Kind.Complete, entry);
                entry.NextEventIndex = 0;
                entry.AnimationTime = 0f;
                return;
            }
            while (local >= duration - EndTolerance)
            {
                FireRemaining(entry, events);
                Queue(Kind.Complete, entry);
                entry.NextEventIndex = 0;
                local = MathF.Max(0f, local - duration);
            }
            FireReached(entry, events, local);
            entry.AnimationTime = local;
            return;
        }
        if (entry.IsComplete) return;
        if (local >= duration - EndTolerance)
        {
            FireRemaining(entry, events);
            entry.IsComplete = true;
            entry.AnimationTime = duration;
            Queue(Kind.Complete, entry);
            return;
        }
        FireReached(entry, events, local);
        entry.AnimationTime = local;
    }

    /// <summary>Keys up to and including the playhead fire now: a key the playhead lands on belongs to this update.</summary>
    void FireReached(TrackEntry entry, IReadOnlyList<Event> events, float time)
    {
        int i = entry.NextEventIndex;
        for (; i < events.Count && events[i].Time <= time + EndTolerance; i++) Queue(Kind.Event, entry, events[i]);
        entry.NextEventIndex = i;
    }

    void FireRemaining(TrackEntry entry, IReadOnlyList<Event> events)
    {
        for (int i = entry.NextEventIndex; i < events.Count; i++) Queue(Kind.Event, entry, events[i]);
        entry.NextEventIndex = events.Count;
    }

    /// <summary>Runs queued handlers in order; handlers may set, add or clear, and what they cause runs in the same pass.</summary>
    void Drain()
    {
        if (draining) return;
        draining = true;
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                var e = p.Entry;
                switch (p.Kind)
                {
                    case Kind.Start: e.RaiseStart(); Start?.Invoke(e); break;
                    case Kind.Interrupt: e.RaiseInterrupt(); Interrupt?.Invoke(e); break;
                    case Kind.End:
                        e.RaiseEnd();
                        End?.Invoke(e);
                        // Nothing queued after an entry's end refers to it, and the state no longer holds it.
                        free.Push(e);
                        break;
                    case Kind.Complete: e.RaiseComplete(); Complete?.Invoke(e); break;
                    case Kind.Event: e.RaiseEvent(p.Event!); Event?.Invoke(e, p.Event!); break;
                }
            }
        }
        finally
        {
            pending.Clear();
            draining = false;
        }
    }

    /// <summary>Poses the skeleton: set-up pose, then each track in order over the ones below it.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null || !entry.Started) continue;
            float mix = entry.MixDuration > 0f ? MathF.Min(1f, entry.MixTime / entry.MixDuration) : 1f;
            if (entry.MixingFrom is { } from)
                from.Animation.Apply(skeleton, from.AnimationTime, 1f - mix, entry.IsEmpty ? null : entry.Animation);
            entry.Animation.Apply(skeleton, entry.AnimationTime, mix);
        }
    }
}
