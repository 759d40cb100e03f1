/*
 * Compares three ways of waiting for game time, and the number of fixed steps, over a range of
 * frame lengths. The wait theory starts a sequence wait, a delayed call and a frame delay between
 * the same two frames, then notes the frame in which each ends.
 */
using System.Collections;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Timing;

/// <summary>Every game-time wait ends in the same frame, however the float frame times add up.</summary>
public class WaitPrecisionTests
{
    sealed class Waiter : Behaviour
    {
        public bool Invoked;
        void Fire() => Invoked = true;
    }

    /// <summary>
    /// Columns are frame time, wait and expected frames: the wait divided by the frame time,
    /// rounded up. For example, 0.31 / 0.02 is 15.5, so the wait ends in frame 16.
    /// </summary>
    public static TheoryData<float, float, int> Cases => new()
    {
        { 0.02f, 0.1f, 5 },
        { 0.02f, 0.3f, 15 },
        { 0.02f, 1f, 50 },
        { 0.02f, 0.02f, 1 },
        { 0.1f, 0.3f, 3 },
        { 0.1f, 0.7f, 7 },
        { 1f / 60f, 0.5f, 30 },
        { 1f / 60f, 1f, 60 },
        { 1f / 30f, 0.1f, 3 },
        { 0.05f, 0.25f, 5 },
        { 0.016f, 0.048f, 3 },
        { 0.02f, 0.31f, 16 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sequence_wait_delayed_call_and_frame_delay_end_in_the_same_frame(float frameTime, float seconds, int frames)
    {
        using var host = new HeadlessHost(frameTime);
        var w = new GameObject("w").AddComponent<Waiter>();
        host.Step();
        bool resumed = false;
        IEnumerator Seq() { yield return new WaitForSeconds(seconds); resumed = true; }

        w.StartCoroutine(Seq());
        w.Invoke("Fire", seconds);
        // Rounds because the delay takes whole milliseconds, and a cast alone would drop one if
        // the float product fell just short.
        var delay = Frame.Delay((int)MathF.Round(seconds * 1000f));
        var ended = new int?[3];
        // Runs two frames past the expected one, so a wait that ends late shows its frame number.
        // A null entry means it had not ended by then.
        for (int i = 1; i <= frames + 2; i++)
        {
            host.Step();
            if (resumed) ended[0] ??= i;
            if (w.Invoked) ended[1] ??= i;
            if (delay.IsCompleted) ended[2] ??= i;
        }

        Assert.Equal([frames, frames, frames], ended);
    }

    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.1f, 10, 50)]
    [InlineData(0.06f, 10, 30)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.01f, 100, 50)]
    public void Fixed_steps_count_whole_steps_of_game_time(float frameTime, int frames, int steps)
    {
        using var host = new HeadlessHost(frameTime);
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.Step();
        // Leaves out any step made in the first frame. The rows imply a step of 0.02 s: ten frames
        // of 0.06 s are 0.6 s, or 30 steps.
        int before = counter.Steps;

        host.Step(frames);

        Assert.Equal(steps, counter.Steps - before);
    }

    sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }
}
