namespace Arena.Engine.Animation;

/// <summary>How a key moves on to the next one.</summary>
public enum CurveType { Linear, Stepped }

/// <summary>Which bone property a timeline drives.</summary>
public enum TimelineKind { Rotate = 1, Translate = 2, Scale = 4 }

/// <summary>
/// Keys of one bone property. Values are offsets from the set-up pose: degrees added to the rotation,
/// units added to the position, factors multiplied into the scale. Rotation keys use only <see cref="X"/>.
/// </summary>
public sealed class BoneTimeline
{
    public BoneTimeline(int boneIndex, TimelineKind kind, float[] times, float[] x, float[] y, CurveType[] curves)
    {
        BoneIndex = boneIndex;
        Kind = kind;
        Times = times;
        X = x;
        Y = y;
        Curves = curves;
    }

    public int BoneIndex { get; }
    public TimelineKind Kind { get; }
    public float[] Times { get; }
    public float[] X { get; }
    public float[] Y { get; }
    public CurveType[] Curves { get; }

    /// <summary>The keyed value at <paramref name="time"/>, holding the first and last keys outside their range.</summary>
    public void Evaluate(float time, out float x, out float y)
    {
        var times = Times;
        int last = times.Length - 1;
        if (time <= times[0] || last == 0) { x = X[0]; y = Y[0]; return; }
        if (time >= times[last]) { x = X[last]; y = Y[last]; return; }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        if (Curves[lo] == CurveType.Stepped) { x = X[lo]; y = Y[lo]; return; }
        float t = (time - times[lo]) / (times[hi] - times[lo]);
        x = X[lo] + (X[hi] - X[lo]) * t;
        y = Y[lo] + (Y[hi] - Y[lo]) * t;
    }
}

/// <summary>A named animation: a duration, bone timelines and event keys sorted by time.</summary>
public sealed class Animation
{
    readonly Dictionary<int, int> keyedKinds = [];

    public Animation(string name, float duration, IReadOnlyList<BoneTimeline> timelines, IReadOnlyList<Event> events)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
        Events = events;
        foreach (var t in timelines)
            keyedKinds[t.BoneIndex] = keyedKinds.GetValueOrDefault(t.BoneIndex) | (int)t.Kind;
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<BoneTimeline> Timelines { get; }
    public IReadOnlyList<Event> Events { get; }

    internal bool Keys(int boneIndex, TimelineKind kind) =>
        keyedKinds.TryGetValue(boneIndex, out int kinds) && (kinds & (int)kind) != 0;

    /// <summary>
    /// Blends this animation's pose at <paramref name="time"/> into the skeleton's current pose by
    /// <paramref name="alpha"/>. While it mixes out toward <paramref name="mixingTo"/>, properties the
    /// incoming animation keys itself are applied in full (the incoming one blends over them) and the
    /// rest fade toward the pose underneath.
    /// </summary>
    internal void Apply(Skeleton skeleton, float time, float alpha, Animation? mixingTo = null)
    {
        var bones = skeleton.Bones;
        for (int i = 0; i < Timelines.Count; i++)
        {
            var timeline = Timelines[i];
            if ((uint)timeline.BoneIndex >= (uint)bones.Length) continue;
            float a = mixingTo != null && mixingTo.Keys(timeline.BoneIndex, timeline.Kind) ? 1f : alpha;
            if (a <= 0f) continue;
            var bone = bones[timeline.BoneIndex];
            var setup = bone.Data;
            timeline.Evaluate(time, out float x, out float y);
            switch (timeline.Kind)
            {
                case TimelineKind.Rotate:
                    float target = setup.Rotation + x;
                    bone.Rotation += WrapDegrees(target - bone.Rotation) * a;
                    break;
                case TimelineKind.Translate:
                    bone.X += (setup.X + x - bone.X) * a;
                    bone.Y += (setup.Y + y - bone.Y) * a;
                    break;
                case TimelineKind.Scale:
                    bone.ScaleX += (setup.ScaleX * x - bone.ScaleX) * a;
                    bone.ScaleY += (setup.ScaleY * y - bone.ScaleY) * a;
                    break;
            }
        }
    }

    /// <summary>Blends turn the short way round; keys themselves may spin by any amount.</summary>
    static float WrapDegrees(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
