using Arena.Engine.Animation;
using Arena.Game.Frame;

namespace Arena.Game.Actions;

/// <summary>The animation event that marks the instant an attack or skill strikes.</summary>
public static class ActionEvents
{
    /// <summary>"attack_tracking" with the text "start", both compared exactly.</summary>
    public static bool IsHitMoment(Event e) =>
        string.Equals(e.Data.Name, GameUtility.ATTACK_TRACKING, StringComparison.Ordinal)
        && string.Equals(e.String, GameUtility.START_TRACKING, StringComparison.Ordinal);
}
