/*
 * Pins down the text formats that RemoteValueFormats accepts for numbers, end dates, device lists
 * and version tables. Each theory pairs a text with its expected result and sets values just
 * inside a limit next to values just outside it. The parsers are called directly, with no host,
 * store or log.
 */
using Arena.Game.Remote;

namespace Arena.Game.Tests.Remote;

public sealed class RemoteValueFormatsTests
{
    /// <summary>
    /// Blanks are allowed around the number but not inside it. 2147483648 is one above int.MaxValue
    /// and gives 0 rather than wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData(" -12 ", -12)]
    [InlineData("+7", 7)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 0)]
    [InlineData("yes", 0)]
    [InlineData("1.5", 0)]
    [InlineData("1e3", 0)]
    [InlineData("1 000", 0)]
    [InlineData("", 0)]
    public void Integers_are_a_sign_and_digits_else_zero(string text, int expected) =>
        Assert.Equal(expected, RemoteValueFormats.ToInt(text));

    /// <summary>
    /// The last accepted value is DateTime.MaxValue.Ticks, and one tick more is refused. Refused
    /// texts expect 0 ticks because the out value is then the default date.
    /// </summary>
    [Theory]
    [InlineData("0", 0L, true)]
    [InlineData("3155378975999999999", 3155378975999999999L, true)]
    [InlineData("3155378976000000000", 0L, false)]
    [InlineData("-1", 0L, false)]
    [InlineData("", 0L, false)]
    [InlineData("6.39e17", 0L, false)]
    public void End_dates_are_ticks_within_the_date_time_range(string text, long ticks, bool ok)
    {
        Assert.Equal(ok, RemoteValueFormats.TryParseTicks(text, out var value, out _));
        Assert.Equal(ticks, value.Ticks);
    }

    [Fact]
    public void An_end_date_of_zero_is_the_first_day()
    {
        Assert.True(RemoteValueFormats.TryParseTicks("0", out var value, out _));
        Assert.Equal(new DateTime(1, 1, 1, 0, 0, 0), value);
    }

    /// <summary>
    /// An empty text is accepted but gives null, while "[]" gives an empty list; the items column
    /// keeps them apart as null and "". One null element refuses the whole list.
    /// </summary>
    [Theory]
    [InlineData("", true, null)]
    [InlineData("[]", true, "")]
    [InlineData("""["a", "b"]""", true, "a,b")]
    [InlineData("""["a", null]""", false, null)]
    [InlineData("null", false, null)]
    [InlineData("\"a\"", false, null)]
    public void Device_lists_are_arrays_of_texts(string text, bool ok, string? items)
    {
        Assert.Equal(ok, RemoteValueFormats.TryParseTextArray(text, out var value, out _));
        Assert.Equal(items, value == null ? null : string.Join(",", value));
    }

    /// <summary>
    /// Member names are case-sensitive and unknown members are ignored. The crc is a text, empty or
    /// at most 4294967295, the largest unsigned 32-bit number. The hash needs 32 hex digits in
    /// either case; 31 are refused.
    /// </summary>
    [Theory]
    [InlineData("""{"data": []}""", true)]
    [InlineData("""{"data": [{"version": "1.0.0", "crc": "", "hash": "0123456789ABCDEF0123456789abcdef", "size": 3}], "note": 1}""", true)]
    [InlineData("""{"data": [{"version": "1.0.0", "crc": "4294967295", "hash": "0123456789abcdef0123456789abcdef"}]}""", true)]
    [InlineData("""{"data": [{"version": "1.0.0", "crc": "4294967296", "hash": "0123456789abcdef0123456789abcdef"}]}""", false)]
    [InlineData("""{"data": [{"version": "1.0.0", "crc": 5, "hash": "0123456789abcdef0123456789abcdef"}]}""", false)]
    [InlineData("""{"data": [{"Version": "1.0.0", "crc": "", "hash": "0123456789abcdef0123456789abcdef"}]}""", false)]
    [InlineData("""{"data": [{"version": "1.0.0", "crc": "", "hash": "0123456789abcdef0123456789abcde"}]}""", false)]
    [InlineData("""{"data": ["1.0.0"]}""", false)]
    [InlineData("""{"versions": []}""", false)]
    [InlineData("", false)]
    public void Version_tables_follow_their_format(string text, bool ok)
    {
        Assert.Equal(ok, RemoteValueFormats.TryParseVersionTable(text, out var table, out string problem));
        // The problem text is empty exactly when parsing succeeds, and a refused table is still an
        // object with an empty list, so callers can read its data.
        Assert.Equal(ok, problem.Length == 0);
        if (!ok) Assert.Empty(table.data);
    }
}
