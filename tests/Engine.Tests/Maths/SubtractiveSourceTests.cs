using Arena.Engine.Maths;

namespace Arena.Engine.Tests.Maths;

public class SubtractiveSourceTests
{
    /// <summary>Seeded runs must roll the dice they always rolled: the same numbers as a seeded System.Random.</summary>
    [Theory]
    [InlineData(7, 0, 16_777_217)]
    [InlineData(0, 0, 10)]
    [InlineData(-123_456, -50, 50)]
    [InlineData(int.MaxValue, 1, 2)]
    [InlineData(int.MinValue, 0, int.MaxValue)]
    [InlineData(42, int.MinValue, int.MaxValue)]
    public void DrawsTheSameNumbersAsSeededSystemRandom(int seed, int min, int max)
    {
        var expected = new System.Random(seed);
        var actual = new SubtractiveSource(seed);
        for (int i = 0; i < 10_000; i++) Assert.Equal(expected.Next(min, max), actual.Next(min, max));
    }
}
