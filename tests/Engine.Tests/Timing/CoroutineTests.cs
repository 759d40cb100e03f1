/*
 * Checks how coroutines and delayed calls behave when a headless host drives the frames. A test
 * gets a live Runner from MakeRunner, starts a sequence or an Invoke on it, advances the host by
 * frames or by seconds, and compares counters captured by the local iterators. The starting call
 * already runs a sequence up to its first yield, so expected counts are one higher than the number
 * of frames stepped. The host goes back to the test through an out parameter, and the test must
 * dispose it.
 */
using System.Collections;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Timing;

public class CoroutineTests
{
    class Runner : Behaviour
    {
        public int Calls;
        public void Ping() => Calls++;
        void Hidden() => Calls += 10;
    }

    sealed class DerivedRunner : Runner { }

    /// <summary>
    /// Steps once before returning, so the new object has been through its first frame and later
    /// counts begin from a settled state.
    /// </summary>
    static Runner MakeRunner(out HeadlessHost host)
    {
        host = new HeadlessHost();
        var r = new GameObject("runner").AddComponent<Runner>();
        host.Step();
        return r;
    }

    [Fact]
    public void First_step_runs_inside_the_starting_call()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        var steps = new List<int>();
        IEnumerator Seq() { steps.Add(1); yield return null; steps.Add(2); }

        r.StartCoroutine(Seq());
        Assert.Equal([1], steps);
        host.Step();
        Assert.Equal([1, 2], steps);
    }

    [Fact]
    public void Sequence_can_stop_itself_from_inside_its_own_step()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        Coroutine? handle = null;
        int after = 0;
        IEnumerator Seq()
        {
            yield return null;
            r.StopCoroutine(handle);
            after++;
            yield return null;
            after++;
        }

        handle = r.StartCoroutine(Seq());
        // The first of the three frames resumes the sequence, which stops itself yet still runs on
        // to its next yield, so after becomes 1. The other two frames would make it 2 if the stop
        // had not taken hold.
        host.Step(3);

        Assert.Equal(1, after);
        Assert.True(handle.isDone);
        // Stopping a handle that is already done must be harmless.
        r.StopCoroutine(handle);
    }

    [Fact]
    public void Hiding_stops_sequences_and_showing_does_not_resume_them()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        int ticks = 0;
        IEnumerator Seq() { while (true) { ticks++; yield return null; } }
        r.StartCoroutine(Seq());
        host.Step(2);
        // One tick comes from the starting call and two from the frames. The count must still be 3
        // at the end, since hiding ends the sequence for good instead of pausing it.
        Assert.Equal(3, ticks);

        r.gameObject.SetActive(false);
        host.Step(2);
        r.gameObject.SetActive(true);
        host.Step(2);

        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Wait_for_seconds_counts_game_time_and_stands_still_at_time_scale_zero()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        bool done = false;
        IEnumerator Seq() { yield return new WaitForSeconds(0.5f); done = true; }
        r.StartCoroutine(Seq());

        Time.timeScale = 0f;
        host.RunFor(2f);
        Assert.False(done);

        Time.timeScale = 1f;
        // The wait is 0.5 s. The two seconds at scale zero add nothing to it, so 0.45 s falls
        // short and the further 0.1 s, 0.55 s in total, passes it.
        host.RunFor(0.45f);
        Assert.False(done);
        host.RunFor(0.1f);
        Assert.True(done);
    }

    [Fact]
    public void Delayed_call_survives_hiding_and_cancels_by_name()
    {
        var r = MakeRunner(out var host);
        using var _ = host;

        r.Invoke(nameof(Runner.Ping), 0.2f);
        r.gameObject.SetActive(false);
        host.RunFor(0.3f);
        Assert.Equal(1, r.Calls);

        // The object is still hidden here. Two calls of the same name are pending, and one
        // CancelInvoke must drop both: running 1 s passes both 0.2 s and 0.4 s, and Calls stays at
        // 1.
        r.Invoke(nameof(Runner.Ping), 0.2f);
        r.Invoke(nameof(Runner.Ping), 0.4f);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        r.CancelInvoke(nameof(Runner.Ping));
        host.RunFor(1f);
        Assert.Equal(1, r.Calls);
        Assert.False(r.IsInvoking(nameof(Runner.Ping)));
    }

    [Fact]
    public void Nested_sequence_runs_inline_and_wait_until_tests_each_frame()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        var log = new List<string>();
        bool gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return new WaitUntil(() => gate); log.Add("inner-done"); }
        IEnumerator Outer() { log.Add("outer"); yield return Inner(); log.Add("outer-done"); }

        r.StartCoroutine(Outer());
        Assert.Equal(["outer", "inner"], log);
        // The closed gate holds the inner sequence through these frames. Once it opens, a single
        // frame must finish the inner sequence and also resume the outer one, with no extra frame
        // between them.
        host.Step(3);
        gate = true;
        host.Step();
        Assert.Equal(["outer", "inner", "inner-done", "outer-done"], log);
    }

    public static TheoryData<bool> NestedForms => new() { false, true };

    [Theory]
    [MemberData(nameof(NestedForms))]
    public void Parent_yielding_instant_nested_sequences_goes_on_once_per_frame(bool throughStartCoroutine)
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        int rounds = 0;
        IEnumerator Instant() { yield break; }
        IEnumerator Parent()
        {
            // Bounded so a regression fails the test instead of hanging it.
            while (rounds < 100)
            {
                rounds++;
                yield return throughStartCoroutine ? r.StartCoroutine(Instant()) : Instant();
            }
        }

        // A nested sequence that ends at once still costs its parent a frame. The starting call
        // makes round 1 and three frames make rounds 2 to 4; resuming the parent inline would run
        // the loop up to its bound of 100 inside the first call.
        r.StartCoroutine(Parent());
        Assert.Equal(1, rounds);
        host.Step(3);
        Assert.Equal(4, rounds);
    }

    [Fact]
    public void Sequence_of_an_owner_destroyed_this_frame_runs_no_further_step()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        int steps = 0, tests = 0;
        IEnumerator Seq() { while (true) { steps++; yield return null; } }
        IEnumerator Gated() { yield return new WaitUntil(() => ++tests > 5); steps += 100; }
        r.StartCoroutine(Seq());
        r.StartCoroutine(Gated());
        var killer = new GameObject("killer").AddComponent<Killer>();
        killer.Target = r.gameObject;
        // Killer.Start destroys the runner during this frame, before its sequences get their turn.
        // The only step counted is the one made by StartCoroutine, and the WaitUntil condition is
        // not tested even once, which also shows that starting the sequence does not test it.
        host.Step();

        Assert.Equal((1, 0), (steps, tests));
        Assert.False(r.IsAlive());
    }

    sealed class Killer : Behaviour
    {
        public GameObject? Target;
        public override void Start() => Destroy(Target);
    }

    /// <summary>
    /// Reflection on a derived type does not return private methods of its base, so the lookup by
    /// name has to climb the base types to find Hidden. The 10 it adds cannot be mistaken for a
    /// Ping, which adds 1.
    /// </summary>
    [Fact]
    public void Invoke_finds_private_methods_declared_in_base_classes()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("derived").AddComponent<DerivedRunner>();
        host.Step();

        r.Invoke("Hidden", 0f);
        host.Step();

        Assert.Equal(10, r.Calls);
    }

    [Fact]
    public void Delayed_calls_once_warm_allocate_nothing_to_schedule_cancel_or_fire()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        void Round()
        {
            r.Invoke(nameof(Runner.Ping), 0f);
            r.Invoke("Hidden", 0.5f);
            r.CancelInvoke("Hidden");
            host.Step();
        }
        // These rounds let caches and pooled state fill up before the measurement. The counter
        // read next covers the current thread only.
        for (int i = 0; i < 20; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 warm-up and 200 measured rounds fire Ping once each. A Hidden call that escaped its
        // cancellation would add 10.
        Assert.Equal(220, r.Calls);
    }

    [Fact]
    public void Sequence_yielding_a_frame_delay_resumes_when_it_ends()
    {
        var r = MakeRunner(out var host);
        using var _ = host;
        bool done = false;
        IEnumerator Seq() { yield return Frame.Delay(100); done = true; }

        r.StartCoroutine(Seq());
        // The bounds fit a default frame longer than about 14.3 ms and shorter than 20 ms: five
        // frames stay below the 100 ms delay and seven reach it.
        host.Step(5);
        Assert.False(done);
        host.Step(2);
        Assert.True(done);
    }
}
