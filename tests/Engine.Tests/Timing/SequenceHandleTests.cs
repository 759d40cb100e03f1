/*
 * Checks that handles to ended sequences stay inert while new sequences run, for both Coroutine
 * objects and SequenceHandle values. The Start helper hides the difference between the two forms
 * behind a done check, a stop action and an object to yield, so the theories run the same steps on
 * each. The other tests cover handles that stand for no running sequence, and the allocation cost
 * of repeated starts. MakeRunner hands the host to the test, which must dispose it.
 */
using System.Collections;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Timing;

/// <summary>The loop reuses the state of ended sequences; handles of ended ones must never reach the next.</summary>
public class SequenceHandleTests
{
    sealed class Runner : Behaviour { }

    static Runner MakeRunner(out HeadlessHost host)
    {
        host = new HeadlessHost();
        var r = new GameObject("runner").AddComponent<Runner>();
        host.Step();
        return r;
    }

    static IEnumerator OneFrame()
    {
        yield return null;
    }

    static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    public static TheoryData<bool> HandleForms => new() { false, true };

    /// <summary>A handle of either form, stopped as its form is stopped.</summary>
    static (Func<bool> isDone, Action stop, object yielded) Start(Runner r, IEnumerator routine, bool asCoroutine)
    {
        if (asCoroutine)
        {
            Coroutine c = r.StartCoroutine(routine);
            return (() => c.isDone, () => r.StopCoroutine(c), c);
        }
        SequenceHandle h = r.StartSequence(routine);
        // SequenceHandle is a struct, so returning it as object boxes it, and a sequence that
        // yields it hands the loop a boxed value.
        return (() => h.isDone, () => r.StopSequence(h), h);
    }

    [Theory]
    [MemberData(nameof(HandleForms))]
    public void A_handle_kept_after_its_sequence_ended_stays_done_and_stops_nothing_later(bool asCoroutine)
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        var (staleDone, staleStop, _) = Start(r, OneFrame(), asCoroutine);
        host.Step();
        Assert.True(staleDone());

        // The next sequence takes over what ran the ended one.
        int ticks = 0;
        var (done, _, _) = Start(r, Forever(() => ticks++), asCoroutine);
        // The stale stop comes after the new sequence has started. If it reached that sequence,
        // ticks would stay at 1; untouched, it makes one tick in the starting call and two in the
        // frames.
        staleStop();
        host.Step(2);

        Assert.True(staleDone());
        Assert.False(done());
        Assert.Equal(3, ticks);
    }

    [Theory]
    [MemberData(nameof(HandleForms))]
    public void A_sequence_waiting_on_a_handle_goes_on_when_it_ends_even_if_a_later_sequence_runs_in_its_place(bool asCoroutine)
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        object? awaited = null;
        bool resumed = false;
        IEnumerator Waiter()
        {
            yield return null;
            // Reads the captured variable only when the sequence resumes. The plain one-frame
            // yield before it gives the test time to assign the handle, which does not exist when
            // Waiter starts.
            yield return awaited;
            resumed = true;
        }

        // The waiter steps before the awaited sequence, so it starts waiting in the frame that sequence ends.
        r.StartCoroutine(Waiter());
        awaited = Start(r, OneFrame(), asCoroutine).yielded;
        host.Step();
        Assert.False(resumed);
        // Starts an endless sequence where the ended one ran. A wait that looked only at the
        // reused state would see it still running and never resume.
        r.StartSequence(Forever(() => { }));
        host.Step();

        Assert.True(resumed);
    }

    [Fact]
    public void The_default_handle_stands_for_no_sequence_and_a_start_on_a_hidden_object_gives_a_done_one()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        r.StopSequence(default(SequenceHandle));
        // A struct cannot be null, so this call binds to another overload than the line above, and
        // it must be just as harmless.
        r.StopSequence(null);
        Assert.True(default(SequenceHandle).isDone);

        r.gameObject.SetActive(false);
        bool ran = false;
        IEnumerator Seq() { ran = true; yield return null; }
        // On a hidden object not even the first step may run, unlike a normal start, which runs it
        // inside the call.
        Assert.True(r.StartSequence(Seq()).isDone);
        Assert.False(ran);
    }

    /// <summary>Waits one frame; rewound by the test so starting it again makes no new enumerator.</summary>
    sealed class Rewindable : IEnumerator
    {
        int step;
        public int Ends;
        public object? Current => null;
        public void Reset() => step = 0;

        public bool MoveNext()
        {
            // The first call after Reset reports a yield and the second reports the end, so one
            // start plus one frame is a full life. Iterator methods could not be rewound this way,
            // since their Reset throws.
            if (step++ == 0) return true;
            Ends++;
            return false;
        }
    }

    [Fact]
    public void Starting_sequences_over_and_over_allocates_nothing_once_their_state_is_made()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        var routines = new[] { new Rewindable(), new Rewindable(), new Rewindable() };
        void Round()
        {
            // All three run at the same time, so the loop has to keep state for three sequences
            // and not just one.
            foreach (var routine in routines)
            {
                routine.Reset();
                r.StartSequence(routine);
            }
            host.Step();
        }
        for (int i = 0; i < 10; i++) Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Round();
        // Taken before the assertions, which may allocate themselves. The expected 110 ends are 10
        // warm-up rounds plus 100 measured ones.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(routines, routine => Assert.Equal(110, routine.Ends));
        Assert.Equal(0, allocated);
    }
}
