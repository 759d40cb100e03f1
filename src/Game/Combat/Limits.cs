using System.Globalization;
using Arena.Engine.Logging;

namespace Arena.Game.Combat;

/// <summary>
/// Bounds on the counts and radii that reach the arena from the sheets or from direct calls: beyond
/// them a skill would flood the arena and its free lists, or reach past the arena's walls.
/// </summary>
public static class Limits
{
    /// <summary>Reaches and radii beyond this make no sense in an arena and are cut back to it.</summary>
    public const float MaxRadius = 50f;

    /// <summary>Counts of shots, bombs and souls beyond this would flood the arena and its free lists.</summary>
    public const int MaxCount = 50;

    /// <summary>The count clamped to 0 … <see cref="MaxCount"/>; <paramref name="note"/> says what was cut, or is null.</summary>
    public static int ClampCount(int value, string field, out string? note)
    {
        int clamped = Math.Clamp(value, 0, MaxCount);
        note = clamped == value ? null
            : $"{field} {value.ToString(CultureInfo.InvariantCulture)} is outside 0 to {MaxCount.ToString(CultureInfo.InvariantCulture)}; {clamped.ToString(CultureInfo.InvariantCulture)} is used.";
        return clamped;
    }

    /// <summary>The radius clamped to 0 … <see cref="MaxRadius"/> (NaN counts as 0); <paramref name="note"/> says what was cut, or is null.</summary>
    public static float ClampRadius(float value, string field, out string? note)
    {
        if (value >= 0f && value <= MaxRadius)
        {
            note = null;
            return value;
        }
        float clamped = value > MaxRadius ? MaxRadius : 0f;
        note = $"{field} {value.ToString(CultureInfo.InvariantCulture)} is outside 0 to {MaxRadius.ToString(CultureInfo.InvariantCulture)}; {clamped.ToString(CultureInfo.InvariantCulture)} is used.";
        return clamped;
    }

    /// <summary><see cref="ClampCount(int, string, out string?)"/> with one error line, after <paramref name="owner"/>, when the count is cut.</summary>
    public static int ClampCount(int value, string owner, string field)
    {
        int clamped = ClampCount(value, field, out string? note);
        if (note != null) Debug.LogError($"{owner}: {note}");
        return clamped;
    }

    /// <summary><see cref="ClampRadius(float, string, out string?)"/> with one error line, after <paramref name="owner"/>, when the radius is cut.</summary>
    public static float ClampRadius(float value, string owner, string field)
    {
        float clamped = ClampRadius(value, field, out string? note);
        if (note != null) Debug.LogError($"{owner}: {note}");
        return clamped;
    }
}
