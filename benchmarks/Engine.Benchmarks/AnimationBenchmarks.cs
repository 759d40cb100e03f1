/*
 * Builds one set of bones and a looping one-second clip, then gives 200 figures their own skeleton
 * and animation state over that shared data. Each measured frame moves a state's time on, applies
 * it to its skeleton, and only then recomputes the world transforms, which depend on the pose just
 * applied.
 */
using Arena.Engine.Animation;
using BenchmarkDotNet.Attributes;

namespace Arena.Engine.Benchmarks;

/// <summary>200 fighters of 15 bones each advanced one frame and posed: the animation step's cost.</summary>
[MemoryDiagnoser, MedianColumn]
public class AnimationBenchmarks
{
    const int Figures = 200;
    const int BoneCount = 15;
    readonly Skeleton[] skeletons = new Skeleton[Figures];
    readonly AnimationState[] states = new AnimationState[Figures];
    int events;

    [GlobalSetup]
    public void Setup()
    {
        var bones = new List<BoneData>();
        // Parents form a binary tree: bones 1 and 2 hang from 0, bone 14 from 6. For i of 1 or
        // more, (i - 1) / 2 is below i, so the parent is already in the list.
        for (int i = 0; i < BoneCount; i++)
            bones.Add(new BoneData(i, $"b{i}", i == 0 ? null : bones[(i - 1) / 2]) { X = 0.3f, Length = 0.3f, Shape = BoneShape.Box });
        var timelines = new List<BoneTimeline>();
        for (int i = 0; i < BoneCount; i++)
        {
            // The arrays run in parallel, one entry per key. First and last values match, so the
            // loop closes without a jump.
            timelines.Add(new BoneTimeline(i, TimelineKind.Rotate, [0f, 0.3f, 0.6f, 1f], [0f, 20f, -15f, 0f], new float[4], new CurveType[4]));
            if (i % 3 == 0)
                timelines.Add(new BoneTimeline(i, TimelineKind.Translate, [0f, 0.5f, 1f], [0f, 0.1f, 0f], [0f, 0.05f, 0f], new CurveType[3]));
        }
        var step = new EventData("step");
        var run = new Arena.Engine.Animation.Animation("run", 1f, timelines, [new Event(0f, step, "left"), new Event(0.5f, step, "right")]);
        var data = new SkeletonData("bench", bones, [run]);
        for (int i = 0; i < Figures; i++)
        {
            skeletons[i] = new Skeleton(data);
            states[i] = new AnimationState(data);
            var entry = states[i].SetAnimation(0, "run", true);
            entry.Event += OnEvent;
            // Spread the figures over the loop so event frames are not all the same frame.
            states[i].Update(i * 0.013f);
        }
    }

    void OnEvent(TrackEntry entry, Event e) => events++;

    [Benchmark]
    public int AdvanceAndPose()
    {
        for (int i = 0; i < Figures; i++)
        {
            var state = states[i];
            var skeleton = skeletons[i];
            state.Update(1f / 60f);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
        }
        // The count runs on across calls; returning it gives the benchmark a result that depends
        // on the event handler.
        return events;
    }
}
