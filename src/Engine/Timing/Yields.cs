namespace Arena.Engine.Timing;

/// <summary>Waits this many seconds of game time; zero or less resumes next frame.</summary>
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
