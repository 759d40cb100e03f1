namespace Arena.Engine.Timing;

/// <summary>
/// Waits this many seconds of game time: the sequence resumes in the first frame whose game time since
/// the wait began reaches it (0.3 s at 0.02 s frames is 15 frames); zero or less resumes next frame.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds, tested once each following frame.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate;
}

/// <summary>Waits while the condition holds, tested once each following frame.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> predicate { get; } = predicate;
}
