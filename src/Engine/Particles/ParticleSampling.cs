using System.Numerics;
using System.Runtime.CompilerServices;
using Arena.Engine.Maths;

namespace Arena.Engine.Particles;

/// <summary>
/// The random directions and radii of particle births, drawn from the game's seeded source with the
/// same spreads as its own helpers but without a libm call per particle: births come by the hundred a frame.
/// </summary>
internal static class ParticleSampling
{
    /// <summary>A direction uniformly spread over the unit sphere: a uniform height and a uniform turn.</summary>
    public static Vector3 OnUnitSphere(SubtractiveSource dice)
    {
        float z = dice.Range(-1f, 1f);
        SinCosTurns(dice.Value(), out float sin, out float cos);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * cos, r * sin, z);
    }

    /// <summary>A point uniformly spread inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle(SubtractiveSource dice)
    {
        SinCosTurns(dice.Value(), out float sin, out float cos);
        float r = MathF.Sqrt(dice.Value());
        return new Vector2(r * cos, r * sin);
    }

    /// <summary>
    /// Sine and cosine of <paramref name="turns"/> × 2π for turns in [0, 1]: the nearest quarter turn, then
    /// short series on the rest (within ±π/4), good to a few 1e-7. The quarter picks and signs the two
    /// series by bit masks: a random quarter would mispredict a branch three times in four.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SinCosTurns(float turns, out float sin, out float cos)
    {
        float q = turns * 4f;
        int quarter = (int)(q + 0.5f);
        float x = (q - quarter) * (MathF.PI / 2f);
        float x2 = x * x;
        int s = BitConverter.SingleToInt32Bits(x * (1f + x2 * (-1f / 6f + x2 * (1f / 120f + x2 * (-1f / 5040f)))));
        int c = BitConverter.SingleToInt32Bits(1f + x2 * (-0.5f + x2 * (1f / 24f + x2 * (-1f / 720f + x2 * (1f / 40320f)))));
        // Quarters 1 and 3 swap the series; sine is negative in quarters 2 and 3, cosine in 1 and 2.
        int swap = -(quarter & 1);
        sin = BitConverter.Int32BitsToSingle(((s & ~swap) | (c & swap)) ^ ((quarter & 2) << 30));
        cos = BitConverter.Int32BitsToSingle(((c & ~swap) | (s & swap)) ^ (((quarter + 1) & 2) << 30));
    }

    /// <summary>The cube root of <paramref name="x"/> in [0, 1]: an exponent-third first guess and two Halley steps.</summary>
    public static float Cbrt01(float x)
    {
        if (x <= 0f) return 0f;
        float y = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(x) / 3 + 709_921_077);
        float y3 = y * y * y;
        y *= (y3 + 2f * x) / (2f * y3 + x);
        y3 = y * y * y;
        return y * (y3 + 2f * x) / (2f * y3 + x);
    }
}
