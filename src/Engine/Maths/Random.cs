using System.Numerics;

namespace Arena.Engine.Maths;

/// <summary>
/// The one seeded random source of the game. Everything that rolls dice draws from here,
/// so a test that seeds it gets the same run every time. Each thread has its own sequence: a game
/// loop lives on one thread, and loops running side by side (parallel tests) neither share nor
/// corrupt each other's dice.
/// </summary>
public static class Random
{
    [ThreadStatic] static SubtractiveSource? threadSource;

    /// <summary>This thread's generator, for code that draws many numbers at once and would look it up for each.</summary>
    internal static SubtractiveSource Source => threadSource ??= new SubtractiveSource(Environment.TickCount ^ Environment.CurrentManagedThreadId);

    /// <summary>Restarts this thread's sequence from a seed.</summary>
    public static void InitState(int seed) => threadSource = new SubtractiveSource(seed);

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => Source.Value();

    /// <summary>A point on the unit sphere, uniformly spread.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    /// <summary>A point inside the unit sphere, uniformly spread.</summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A point inside the unit circle, uniformly spread.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(value);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }
}
