/*
 * Checks the results of GameUtility's static helpers and of the Append extension on Uri: integer
 * arithmetic, random picks, number and text formatting, a curve and a hash. Each test calls one
 * helper directly with no game host running, and rows of inline data carry most of the edge cases.
 * Tests that draw numbers seed the shared Random first, so their outcome is repeatable.
 */
using Arena.Game.Frame;

namespace Arena.Game.Tests.Frame;

public class GameUtilityTests
{
    /// <summary>
    /// The % operator keeps the sign of x, so a negative remainder has to be lifted: -7 % 3 is -1,
    /// and adding 3 gives 2. A modulus of 0 hands x back, and int.MinValue with -1 must give 0 even
    /// though the plain operator can overflow there.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(-7, 3, 2)]
    [InlineData(-1, 5, 4)]
    [InlineData(6, 3, 0)]
    [InlineData(5, 0, 5)]
    [InlineData(int.MinValue, -1, 0)]
    [InlineData(int.MinValue, 3, 1)]
    public void Mod_brings_the_remainder_into_range(int x, int m, int expected) =>
        Assert.Equal(expected, GameUtility.Mod(x, m));

    [Fact]
    public void Abs_keeps_the_most_negative_integer_and_clears_negative_zero()
    {
        Assert.Equal(int.MinValue, GameUtility.Abs(int.MinValue));
        Assert.Equal(5, GameUtility.Abs(-5));
        // Equality treats -0 and 0 as the same number, so only the sign bit can tell them apart.
        Assert.False(float.IsNegative(GameUtility.Abs(-0f)));
        Assert.False(double.IsNegative(GameUtility.Abs(-0d)));
        Assert.Equal(2.5f, GameUtility.Abs(-2.5f));
    }

    [Fact]
    public void RandomIntExcept_is_uniform_over_the_range_without_the_exception()
    {
        Random.InitState(1234);
        var counts = new int[5];
        // The upper bound is exclusive: a draw of 5 would index past the array. 8000 draws over
        // the four allowed values average 2000 each, hence the band of 200 either side.
        for (int i = 0; i < 8000; i++) counts[GameUtility.randomIntExcept(0, 5, 2)]++;
        Assert.Equal(0, counts[2]);
        foreach (int value in new[] { 0, 1, 3, 4 }) Assert.InRange(counts[value], 1800, 2200);
    }

    /// <summary>
    /// One value fewer than the range holds is drawn even when the exception lies outside it. From
    /// 0 to 4, an exception of -3 moves every draw up by one (1 to 4), while 9 moves none (0 to 3).
    /// </summary>
    [Theory]
    [InlineData(0, 5, -3, 1, 4)]
    [InlineData(0, 5, 9, 0, 3)]
    public void RandomIntExcept_with_the_exception_outside_shifts_or_keeps_draws(int min, int max, int except, int low, int high)
    {
        Random.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(GameUtility.randomIntExcept(min, max, except));
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.Order());
    }

    /// <summary>
    /// Covers an empty range, a range holding only the exception, and a reversed one whose max -
    /// min wraps round to 1 in int arithmetic.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void RandomIntExcept_with_nothing_to_choose_gives_min(int min, int max) =>
        Assert.Equal(min, GameUtility.randomIntExcept(min, max, min));

    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(14, "XIV")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(3999, "MMMCMXCIX")]
    [InlineData(4000, "?")]
    [InlineData(-1, "?")]
    public void ToRoman_writes_1_to_3999_as_numerals_0_as_empty_and_anything_else_as_a_question_mark(int number, string expected) =>
        Assert.Equal(expected, GameUtility.ToRoman(number));

    /// <summary>
    /// The number of zeros follows the value, not the length of its text: -5 gets the same two
    /// zeros as 7, giving four characters.
    /// </summary>
    [Theory]
    [InlineData(0, "000")]
    [InlineData(7, "007")]
    [InlineData(10, "010")]
    [InlineData(99, "099")]
    [InlineData(100, "100")]
    [InlineData(1234, "1234")]
    [InlineData(-5, "00-5")]
    public void GetLevel_pads_to_three_digits(int level, string expected) => Assert.Equal(expected, GameUtility.GetLevel(level));

    /// <summary>
    /// This is a quadratic curve, so the control point b pulls without being reached: halfway, the
    /// weights 1/4, 1/2 and 1/4 give (2, 2, 2).
    /// </summary>
    [Fact]
    public void CalculatePoint_runs_from_start_through_control_to_end()
    {
        Vector3 a = new(0, 0, 0), b = new(2, 4, 0), o = new(4, 0, 8);
        Assert.Equal(a, GameUtility.CalculatePoint(0, a, b, o));
        Assert.Equal(o, GameUtility.CalculatePoint(1, a, b, o));
        Assert.Equal((a + 2 * b + o) / 4, GameUtility.CalculatePoint(0.5f, a, b, o));
    }

    /// <summary>
    /// Expected letters follow the order of the decomposed marks. A circumflex repeats the letter
    /// written just before it, so in the first row, where the dot below comes first and writes J,
    /// the result is eJJ and not eeJ.
    /// </summary>
    [Theory]
    [InlineData("ệ", "eJJ")]
    [InlineData("ậ", "aJJ")]
    [InlineData("ấ", "aaS")]
    [InlineData("ồ", "ooF")]
    [InlineData("ặ", "aJW")]
    [InlineData("ợ", "oWJ")]
    [InlineData("Đường", "DuWoWFng")]
    [InlineData("plain", "plain")]
    public void UTF8NKD_turns_marks_into_typing_letters(string input, string expected) =>
        Assert.Equal(expected, new string(GameUtility.UTF8NKD(input)));

    /// <summary>
    /// With nothing written yet, the circumflex has no letter to repeat.
    /// </summary>
    [Fact]
    public void UTF8NKD_refuses_a_leading_circumflex_with_an_index_error() =>
        Assert.Throws<IndexOutOfRangeException>(() => GameUtility.UTF8NKD("\u0302a"));

    [Fact]
    public void GetMd5Hash_is_32_lowercase_hex_digits_and_empty_for_empty()
    {
        Assert.Equal("", GameUtility.getMd5Hash(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GameUtility.getMd5Hash("abc"));
    }

    /// <summary>
    /// An empty segment in the middle vanishes, but an empty last one leaves a trailing slash, as
    /// does a last segment that ends in one.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a/", new[] { "b", "/c" }, "https://example.com/a/b/c")]
    [InlineData("https://example.com/a", new[] { "b/" }, "https://example.com/a/b/")]
    [InlineData("https://example.com/a", new[] { "", "c" }, "https://example.com/a/c")]
    [InlineData("https://example.com/a", new[] { "b", "" }, "https://example.com/a/b/")]
    [InlineData("https://example.com", new[] { "//x//", "y" }, "https://example.com/x/y")]
    public void Append_puts_one_slash_at_each_joint(string address, string[] segments, string expected)
    {
        var uri = new Uri(address);
        Assert.Equal(expected, uri.Append(segments).AbsoluteUri);
        Assert.Equal(new Uri(address), uri);
    }

    [Fact]
    public void Append_without_segments_gives_an_equal_address()
    {
        var uri = new Uri("https://example.com/a/b?x=1");
        Uri result = uri.Append();
        Assert.Equal(uri, result);
        Assert.NotSame(uri, result);
    }
}
