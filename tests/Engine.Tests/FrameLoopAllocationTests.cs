/*
 * Guards the frame loop against garbage in its steady state. 200 Busy objects exercise the three
 * update callbacks, while Waiting keeps a coroutine and an async loop of frame awaits running.
 * After a warm-up, the test compares the thread's allocation counter before and after 120 frames
 * and expects no difference.
 */
using System.Collections;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests;

public class FrameLoopAllocationTests
{
    sealed class Busy : Behaviour
    {
        public int Frames;
        public override void Update() => Frames++;
        public override void LateUpdate() => Frames++;
        public override void FixedUpdate() => Frames++;
    }

    sealed class Waiting : Behaviour
    {
        // A live token, so every wait also takes the cancellation registration path.
        readonly CancellationTokenSource stop = new();
        public int Rounds;

        public override void Start()
        {
            StartCoroutine(EachFrame());
            Loop(stop.Token).Forget();
        }

        IEnumerator EachFrame()
        {
            while (true) yield return null;
        }

        async Task Loop(CancellationToken token)
        {
            while (!token.IsCancellationRequested)
            {
                await Frame.NextFrame(token);
                await Frame.Delay(20, token);
                await Frame.NextFixedStep(token);
                Rounds++;
            }
        }
    }

    [Fact]
    public void Steady_frame_with_sequences_and_frame_awaits_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 200; i++) new GameObject($"o{i}").AddComponent<Busy>();
        var waiting = new GameObject("waiting").AddComponent<Waiting>();
        // The warm-up lets first-use costs, such as growing lists and starting the async loop,
        // fall outside the measurement.
        host.Step(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this, waits that never resumed would also allocate nothing and the test would
        // pass for the wrong reason.
        Assert.True(waiting.Rounds > 10);
        Assert.Equal(0, allocated);
    }
}
