/*
 * Checks how AnimationState plays, queues, mixes and clears animations on numbered tracks. A test
 * sets or adds entries, moves time on with Update, and then reads the entry's times, the events
 * collected by the Recorder, or the bones after Apply has posed a Skeleton. Setting an animation
 * raises no events by itself; they come out during Update, so the order of calls matters
 * throughout. The expected numbers rest on the shared fixture: walk loops after 1 s and turns a
 * bone by 90° a second, while attack lasts 0.5 s and moves that bone without turning it.
 */
using Arena.Engine.Animation;

namespace Arena.Engine.Tests.Animation;

public class AnimationStateTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so tracks, mix settings and recorded calls
    /// start out empty.
    /// </summary>
    readonly AnimationState state = new(Fixtures.Data());
    /// <summary>
    /// Watch hands back the entry it listens to, so it can wrap a call that sets an animation.
    /// Calls are kept in order as "start:walk" or "event:walk:step:left"; the last part is empty
    /// for an event without text.
    /// </summary>
    readonly Recorder rec = new();

    [Fact]
    public void Set_and_add_raise_nothing_until_the_update()
    {
        rec.Watch(state.SetAnimation(0, "walk", true));
        rec.Watch(state.AddAnimation(0, "attack", false, 0));
        // Replaces the playing walk and drops the queued attack before either has started, which
        // is why both end without a start. This third entry is not watched, so its own start is
        // missing from the list.
        state.SetAnimation(0, "attack", false);
        Assert.Empty(rec.Calls);
        state.Update(0.1f);
        Assert.Equal(["end:walk", "end:attack"], rec.Calls);
    }

    /// <summary>
    /// The last case covers 2.6 s in two updates: two full loops and 0.6 s, so both steps fire
    /// three times and complete twice. One update of 1.3 s must cross the loop end and still keep
    /// the events in playing order.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1, new[] { "start:walk", "event:walk:step:left" })]
    [InlineData(0.25f, 4, new[] { "start:walk", "event:walk:step:left", "event:walk:step:right", "complete:walk", "event:walk:step:left" })]
    [InlineData(1.3f, 2, new[] { "start:walk", "event:walk:step:left", "event:walk:step:right", "complete:walk", "event:walk:step:left", "event:walk:step:right", "complete:walk", "event:walk:step:left", "event:walk:step:right" })]
    public void A_looping_entry_fires_every_crossed_key_once_per_loop(float delta, int updates, string[] expected)
    {
        rec.Watch(state.SetAnimation(0, "walk", true));
        for (int i = 0; i < updates; i++) state.Update(delta);
        Assert.Equal(expected, rec.Calls);
    }

    /// <summary>
    /// The steps are binary fractions, so their sums land on the keys exactly and no rounding hides
    /// an error. Attack's key at 0.25 s is reached in one update or in two of 0.125 s, and fires
    /// once either way. At 1 s, walk completes and then fires the key at the start of its next
    /// loop.
    /// </summary>
    [Theory]
    [InlineData("walk", true, 0.5f, 1, new[] { "start:walk", "event:walk:step:left", "event:walk:step:right" })]
    [InlineData("walk", true, 0.25f, 2, new[] { "start:walk", "event:walk:step:left", "event:walk:step:right" })]
    [InlineData("walk", true, 0.5f, 2, new[] { "start:walk", "event:walk:step:left", "event:walk:step:right", "complete:walk", "event:walk:step:left" })]
    [InlineData("walk", true, 1f, 1, new[] { "start:walk", "event:walk:step:left", "event:walk:step:right", "complete:walk", "event:walk:step:left" })]
    [InlineData("attack", false, 0.25f, 1, new[] { "start:attack", "event:attack:attack_tracking:start" })]
    [InlineData("attack", false, 0.125f, 2, new[] { "start:attack", "event:attack:attack_tracking:start" })]
    public void A_key_the_playhead_lands_on_fires_in_that_update(string animation, bool loop, float delta, int updates, string[] expected)
    {
        rec.Watch(state.SetAnimation(0, animation, loop));
        for (int i = 0; i < updates; i++) state.Update(delta);
        Assert.Equal(expected, rec.Calls);
    }

    [Fact]
    public void A_non_looping_entry_completes_once_holds_its_last_pose_and_stays_current()
    {
        var entry = rec.Watch(state.SetAnimation(0, "attack", false));
        // Runs to 2 s, four times the length of attack, so an entry that completed again or let go
        // of its pose would be noticed.
        for (int i = 0; i < 10; i++) state.Update(0.2f);
        Assert.Equal(["start:attack", "event:attack:attack_tracking:start", "event:attack:done:", "complete:attack"], rec.Calls);
        Assert.Same(entry, state.GetCurrent(0));
        Assert.Equal(2f, entry.TrackTime, 4);
        // The track time keeps counting to 2 s, while the animation time stops at the end of
        // attack, 0.5 s.
        Assert.Equal(0.5f, entry.AnimationTime);
        var skeleton = new Skeleton(state.Data);
        state.Apply(skeleton);
        Assert.Equal(2f, skeleton.Bones[1].X, 4);
        Assert.Equal(2f, skeleton.Bones[1].Y, 4);
    }

    [Fact]
    public void A_queued_entry_starts_when_the_previous_one_ends()
    {
        rec.Watch(state.SetAnimation(0, "attack", false));
        var walk = rec.Watch(state.AddAnimation(0, "walk", true, 0));
        // At 0.4 s attack still has 0.1 s to play. The next update reaches 0.6 s, so walk takes
        // over with the 0.1 s left over instead of starting from zero.
        state.Update(0.4f);
        Assert.DoesNotContain("start:walk", rec.Calls);
        state.Update(0.2f);
        Assert.Equal(["start:attack", "event:attack:attack_tracking:start", "event:attack:done:", "complete:attack", "end:attack", "start:walk", "event:walk:step:left"], rec.Calls);
        Assert.Same(walk, state.GetCurrent(0));
        Assert.Equal(0.1f, walk.TrackTime, 4);
    }

    /// <summary>
    /// The cases cover a mix that ends on an update and, in the last, one far shorter than its
    /// steps: with a mix of 0.2 s the queued attack takes over at 0.8 s, is seen mixing at 0.9 s
    /// and is done at 1.2 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0.2f, 0.1f)]
    [InlineData(true, 0.2f, 0.1f)]
    [InlineData(true, 0.25f, 0.125f)]
    [InlineData(true, 0.2f, 0.3f)]
    public void A_mix_lasts_its_full_time_whether_set_or_queued(bool queued, float mix, float step)
    {
        state.DefaultMix = mix;
        state.SetAnimation(0, "walk", true);
        TrackEntry attack;
        if (queued) attack = state.AddAnimation(0, "attack", false, 0);
        else
        {
            state.Update(0.5f);
            attack = state.SetAnimation(0, "attack", false);
        }
        int mixingUpdates = 0;
        for (int i = 0; i < 20; i++)
        {
            state.Update(step);
            // A queued attack is not current at first; until it takes over there is no mix to
            // check.
            if (state.GetCurrent(0) != attack) continue;
            bool mixing = attack.MixingFrom != null;
            if (mixing) mixingUpdates++;
            // The newcomer's playhead counts the time since it took over, so the mix runs until it reaches the mix time.
            if (attack.TrackTime < mix - 1e-4f) Assert.True(mixing, $"mix over after {attack.TrackTime} s");
            // Within 0.0001 s of the mix time neither check applies, since summed floats may fall
            // on either side of it.
            if (attack.TrackTime > mix + 1e-4f) Assert.False(mixing, $"mix still on after {attack.TrackTime} s");
        }
        // Without this the test would pass if no mix had ever been seen.
        Assert.True(mixingUpdates > 0);
    }

    [Fact]
    public void The_outgoing_entry_plays_on_from_the_hand_over_by_the_rest_of_the_update()
    {
        var skeleton = new Skeleton(state.Data);
        state.DefaultMix = 0.2f;
        var walk = state.SetAnimation(0, "walk", true);
        // With a delay of 0 the queued entry takes over early enough for the mix to finish as
        // walk's loop does: 1 s less 0.2 s is 0.8 s. Three updates of 0.3 s reach 0.9 s, so attack
        // has played 0.1 s.
        var attack = state.AddAnimation(0, "attack", false, 0);
        for (int i = 0; i < 3; i++) state.Update(0.3f);

        Assert.Same(walk, attack.MixingFrom);
        Assert.Equal(0.9f, walk.TrackTime, 4);
        Assert.Equal(0.1f, attack.TrackTime, 4);
        Assert.Equal(0.1f, attack.MixTime, 4);
        state.Apply(skeleton);
        // walk at 0.9 s is at 81°; half-way through the mix leaves half of it, as attack turns no bone.
        Assert.Equal(40.5f, skeleton.Bones[1].Rotation, 3);
    }

    [Fact]
    public void A_positive_delay_counts_from_the_start_of_the_previous_entry()
    {
        state.SetAnimation(0, "walk", true);
        var attack = state.AddAnimation(0, "attack", false, 2.5f);
        // Twelve updates reach 2.4 s, just short of the delay; the thirteenth reaches 2.6 s and
        // leaves attack 0.1 s in. Walk loops more than twice by then, so the delay is not counted
        // from its latest loop.
        for (int i = 0; i < 12; i++) state.Update(0.2f);
        Assert.NotSame(attack, state.GetCurrent(0));
        state.Update(0.2f);
        Assert.Same(attack, state.GetCurrent(0));
        Assert.Equal(0.1f, attack.TrackTime, 4);
    }

    [Fact]
    public void Handlers_may_detach_themselves_and_set_animations_during_dispatch()
    {
        var entry = state.SetAnimation(0, "walk", true);
        int calls = 0;
        // Declared before it is assigned because the handler has to name itself in order to
        // detach.
        TrackEntryEventDelegate? once = null;
        once = (e, ev) => { calls++; e.Event -= once; };
        entry.Event += once;
        entry.Complete += e => state.SetAnimation(0, "attack", false);
        // One update of 1.5 s crosses several keys and a loop end, so the detached handler would
        // be called again if the change did not take hold during the dispatch.
        state.Update(1.5f);
        Assert.Equal(1, calls);
        Assert.Equal("attack", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_replaced_entry_raises_end_and_nothing_more()
    {
        var walk = rec.Watch(state.SetAnimation(0, "walk", true));
        state.Update(0.1f);
        state.SetAnimation(0, "attack", false);
        // Large steps would cross walk's remaining keys and its loop end if the replaced entry
        // were still being played.
        state.Update(2f);
        state.Update(2f);
        Assert.Equal(["start:walk", "event:walk:step:left", "end:walk"], rec.Calls);
        Assert.NotSame(walk, state.GetCurrent(0));
    }

    [Fact]
    public void An_ended_entry_comes_back_clean_for_a_later_animation_and_swapping_allocates_nothing()
    {
        // Hides the field of the same name; no recorder listens to this state, so the only
        // handlers are those added below.
        var state = new AnimationState(Fixtures.Data());
        var first = state.SetAnimation(0, "attack", false);
        int oldHits = 0;
        first.Event += (_, _) => oldHits++;
        // Changed so that the check for 1 below can tell a reset entry from one merely handed out
        // again.
        first.TimeScale = 0.5f;
        state.Update(0.1f);
        state.SetAnimation(0, "walk", true);
        state.Update(0.1f);

        var reused = state.SetAnimation(0, "wave", true);
        // Entries are reused once they have ended, so a reference kept beyond that point may come
        // to stand for another animation.
        Assert.Same(first, reused);
        Assert.Equal("wave", reused.Animation.Name);
        Assert.Equal(1f, reused.TimeScale);
        Assert.Equal(0f, reused.TrackTime);
        Assert.Same(reused, state.GetCurrent(0));
        int hits = 0;
        reused.Event += (_, _) => hits++;
        // Wave is replaced before any update and never starts, so the single hit comes from
        // attack, whose first key at 0.25 s lies within the 0.3 s step. The old handler must stay
        // silent although its entry object was reused.
        state.SetAnimation(0, "attack", false).Event += (_, _) => hits++;
        state.Update(0.3f);
        Assert.Equal((0, 1), (oldHits, hits));

        // Warms up first, so that buffers that grow and one-time set-up costs fall outside the
        // measured loop.
        for (int i = 0; i < 100; i++)
        {
            state.SetAnimation(0, i % 2 == 0 ? "walk" : "attack", false);
            state.Update(0.02f);
        }
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            state.SetAnimation(0, i % 2 == 0 ? "walk" : "attack", false);
            state.Update(0.02f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Time_scale_scales_the_advance()
    {
        var entry = state.SetAnimation(0, "walk", true);
        entry.TimeScale = 0.5f;
        state.Update(0.4f);
        Assert.Equal(0.2f, entry.TrackTime, 5);
        // A scale of zero freezes the entry: the second update must leave it at the 0.2 s that
        // half speed gave it.
        entry.TimeScale = 0f;
        state.Update(0.4f);
        Assert.Equal(0.2f, entry.TrackTime, 5);
    }

    [Fact]
    public void An_unknown_name_is_one_error_naming_skeleton_and_animation()
    {
        using var log = new LogCapture();
        // An unknown name still gives an entry that carries it, so callers need no null check. The
        // second request for the same name must not log again.
        var entry = state.SetAnimation(0, "jump", true);
        state.SetAnimation(0, "jump", true);
        Assert.Equal("jump", entry.Animation.Name);
        var error = Assert.Single(log.Errors);
        Assert.Contains("'dummy'", error);
        Assert.Contains("'jump'", error);
    }

    [Fact]
    public void An_empty_animation_fades_the_track_out_then_clears_it()
    {
        var skeleton = new Skeleton(state.Data);
        rec.Watch(state.SetAnimation(0, "walk", true));
        state.Update(0.25f);
        // The track fades over 1 s towards the empty animation, while walk plays on underneath
        // from 0.25 s.
        var empty = rec.Watch(state.SetEmptyAnimation(0, 1f));
        state.Update(0.5f);
        state.Apply(skeleton);
        // walk at 0.75 s is at 67.5°; half-way through the mix leaves half of it.
        Assert.Equal(33.75f, skeleton.Bones[1].Rotation, 3);
        Assert.Contains("interrupt:walk", rec.Calls);
        Assert.Same(empty, state.GetCurrent(0));
        // Brings the fade to 1.1 s, past its length, so walk ends first, then the empty entry, and
        // the track is left with nothing current.
        state.Update(0.6f);
        Assert.Null(state.GetCurrent(0));
        Assert.Equal(["end:walk", "end:<empty>"], rec.Calls[^2..]);
        // Posing the same skeleton again must undo the turn left by the earlier Apply, although no
        // animation is playing any more.
        state.Apply(skeleton);
        Assert.Equal(0f, skeleton.Bones[1].Rotation, 3);
    }

    [Fact]
    public void Track_one_layers_over_track_zero()
    {
        var skeleton = new Skeleton(state.Data);
        state.SetAnimation(0, "walk", true);
        state.SetAnimation(1, "attack", false);
        state.Update(0.5f);
        state.Apply(skeleton);
        // The turn comes from walk at 0.5 s and the position from attack on track 1: the upper
        // track replaces only what it animates.
        Assert.Equal(45f, skeleton.Bones[1].Rotation, 3);
        Assert.Equal(2f, skeleton.Bones[1].X, 3);
        state.ClearTrack(1);
        // No update is needed in between: Apply alone puts the position back to 1 once the upper
        // track is gone.
        state.Apply(skeleton);
        Assert.Equal(1f, skeleton.Bones[1].X, 3);
    }

    [Fact]
    public void Clear_tracks_ends_current_and_queued_entries()
    {
        rec.Watch(state.SetAnimation(0, "walk", true));
        rec.Watch(state.AddAnimation(0, "attack", false, 0));
        rec.Watch(state.SetAnimation(1, "wave", true));
        state.Update(0.1f);
        // Drops the calls from the first update, leaving only what clearing causes.
        rec.Calls.Clear();
        state.ClearTracks();
        state.Update(0.1f);
        // Ends come track by track, the current entry before the queued one, even though attack
        // never started.
        Assert.Equal(["end:walk", "end:attack", "end:wave"], rec.Calls);
        Assert.Null(state.GetCurrent(0));
        Assert.Null(state.GetCurrent(1));
    }

    /// <summary>
    /// The pair 0.79 and 0.8 is the real test: the value stays at 20 right up to the key and then
    /// jumps to 30, where a blend between the keys would already be close to 30.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 15f)]
    [InlineData(0.5f, 20f)]
    [InlineData(0.79f, 20f)]
    [InlineData(0.8f, 30f)]
    [InlineData(1.2f, 30f)]
    public void Stepped_keys_hold_until_the_next_key(float time, float expected)
    {
        var skeleton = new Skeleton(state.Data);
        // Not looping, so the 1.2 s case cannot wrap round to an earlier key.
        state.SetAnimation(0, "wave", false);
        state.Update(time);
        state.Apply(skeleton);
        Assert.Equal(expected, skeleton.Bones[0].Rotation, 3);
    }

    [Fact]
    public void Horizontal_flip_mirrors_world_positions()
    {
        var skeleton = new Skeleton(state.Data);
        skeleton.UpdateWorldTransform();
        Assert.Equal(1f, skeleton.Bones[1].WorldX, 5);
        skeleton.ScaleX = -1;
        // World positions are worked out by this call, so it is made again after the flip; the
        // bone at 1 must then land at -1.
        skeleton.UpdateWorldTransform();
        Assert.Equal(-1f, skeleton.Bones[1].WorldX, 5);
        Assert.Equal(-1f, skeleton.Bones[1].A, 5);
    }
}
