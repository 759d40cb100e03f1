using Arena.Engine.Maths;
namespace Arena.Engine.Animation;

/// <summary>How a bone is drawn: nothing, a rectangle along its length, or an ellipse spanning it.</summary>
public enum BoneShape { None, Box, Ellipse }

/// <summary>
/// One bone of a skeleton's set-up pose. Positions are in the parent bone's space (x along the
/// parent's length), rotations in degrees counter-clockwise, lengths and widths in world units.
/// </summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    public float Length { get; set; }
    public float Width { get; set; }
    public BoneShape Shape { get; set; }
    public Color Color { get; set; } = Color.white;
}

/// <summary>A named event that animations raise at their keys; <see cref="String"/> is the default text.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;
    public string String { get; set; } = "";
}

/// <summary>An event key of an animation, handed to handlers as it fires.</summary>
public sealed class Event(float time, EventData data, string text)
{
    public float Time { get; } = time;
    public EventData Data { get; } = data;
    public string String { get; } = text;
}

/// <summary>The shared, immutable description of a skeleton: its bones (parents first) and animations.</summary>
public sealed class SkeletonData
{
    readonly Dictionary<string, Animation> animationsByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Animation> missing = new(StringComparer.Ordinal);

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<Animation> animations)
    {
        Name = name;
        Bones = bones;
        Animations = animations;
        foreach (var a in animations) animationsByName[a.Name] = a;
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<Animation> Animations { get; }

    public Animation? FindAnimation(string name) => animationsByName.GetValueOrDefault(name);

    public BoneData? FindBone(string name)
    {
        foreach (var b in Bones)
            if (b.Name == name) return b;
        return null;
    }

    /// <summary>
    /// The named animation, or, when there is none, a logged error and an empty stand-in of that name
    /// (made once per name) so callers that follow the entry keep working and the log is not flooded.
    /// </summary>
    internal Animation FindAnimationOrStandIn(string name)
    {
        if (animationsByName.TryGetValue(name, out var found)) return found;
        if (!missing.TryGetValue(name, out var standIn))
        {
            Logging.Debug.LogError($"Skeleton '{Name}' has no animation '{name}'; playing nothing in its place.");
            standIn = new Animation(name, 0f, [], []);
            missing[name] = standIn;
        }
        return standIn;
    }
}
