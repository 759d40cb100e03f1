using System.Collections;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks;

/// <summary>
/// One steady frame of the headless loop with 200 objects whose scripts take every per-frame hook;
/// with <see cref="Awaiting"/> a tenth of them also run a sequence and an async loop of frame waits.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class FrameLoopBenchmarks
{
    const int Objects = 200;
    HeadlessHost host = null!;

    [Params(false, true)]
    public bool Awaiting { get; set; }

    sealed class Script : Behaviour
    {
        public int Frames;
        public override void Update() => Frames++;
        public override void FixedUpdate() => Frames++;
        public override void LateUpdate() => Frames++;
    }

    sealed class WaitingScript : Behaviour
    {
        public int Rounds;

        public override void Start()
        {
            StartCoroutine(EachFrame());
            Loop().Forget();
        }

        static IEnumerator EachFrame()
        {
            while (true) yield return null;
        }

        async Task Loop()
        {
            while (true)
            {
                await Frame.NextFrame();
                await Frame.Delay(50);
                await Frame.NextFixedStep();
                Rounds++;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject($"object {i}");
            go.AddComponent<Script>();
            if (Awaiting && i % 10 == 0) go.AddComponent<WaitingScript>();
        }
        host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SteadyFrame() => host.Step();
}
