namespace Arena.Engine.Maths;

/// <summary>
/// The seeded generator behind <see cref="Random"/>: the subtractive lagged-Fibonacci generator a seeded
/// <see cref="System.Random"/> runs, drawing the very same numbers for the same seed. Spelled out here so
/// a draw is a few inlined instructions instead of two virtual calls: particle births draw by the
/// thousand a frame, and the game's seeded runs must keep their dice.
/// </summary>
internal sealed class SubtractiveSource
{
    const int Lags = 56;
    readonly int[] state = new int[Lags];
    int next;
    int nextLagged = 21;

    public SubtractiveSource(int seed)
    {
        int[] s = state;
        int mj = 161_803_398 - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < Lags; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        }
    }

    const int FloatSteps = 1 << 24;

    /// <summary>A float in [0, 1], both ends included: one of 2^24 + 1 evenly spaced steps.</summary>
    public float Value() => Next(0, FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + Value() * (maxInclusive - minInclusive);

    /// <summary>An integer in [min, max) for max &gt; min, as <see cref="System.Random.Next(int, int)"/> draws it.</summary>
    public int Next(int minInclusive, int maxExclusive)
    {
        long range = (long)maxExclusive - minInclusive;
        if (range <= int.MaxValue) return (int)(Sample() * range) + minInclusive;
        return (int)((long)(LargeRangeSample() * range) + minInclusive);
    }

    double Sample() => NextRaw() * (1.0 / int.MaxValue);

    double LargeRangeSample()
    {
        int result = NextRaw();
        if (NextRaw() % 2 == 0) result = -result;
        return (result + (double)(int.MaxValue - 1)) / (2.0 * int.MaxValue - 1);
    }

    int NextRaw()
    {
        int i = next + 1;
        if (i >= Lags) i = 1;
        int j = nextLagged + 1;
        if (j >= Lags) j = 1;
        int[] s = state;
        int r = s[i] - s[j];
        if (r == int.MaxValue) r--;
        if (r < 0) r += int.MaxValue;
        s[i] = r;
        next = i;
        nextLagged = j;
        return r;
    }
}
