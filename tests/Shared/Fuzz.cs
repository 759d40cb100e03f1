using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Arena.Tests;

/// <summary>
/// Seeded generators of the inputs designers and servers get wrong: wrong types, nulls, huge and
/// non-finite numbers, comma decimals, very long and non-ASCII texts, white space, truncation.
/// Every fuzz test runs a fixed seed and prints it, so a failing case can be replayed.
/// </summary>
static class Fuzz
{
    public const int Cases = 10_000;

    /// <summary>A JSON string literal for <paramref name="text"/>.</summary>
    public static string Json(string text) => JsonSerializer.Serialize(text);

    static readonly string[] Odd =
    [
        "NaN", "Infinity", "-Infinity", "∞", "1,5", "2,000", "1.5.2", "0x10", "1e39", "-1e39", "3.4028236E+38",
        "99999999999999999999", "-2147483649", "2147483648", " ", "\t", "", "٣", "２", "Ünïcödé", "😀", "\u0000",
        "1 000", "+", "-", ".", "e5", "10%", "true", "null", "\"quoted\"", "[1]", "1;2", "5 ", " 5", "-0", "0.0001",
    ];

    /// <summary>A broken value as text.</summary>
    public static string OddText(System.Random random) => random.Next(10) switch
    {
        0 => new string((char)random.Next('a', 'z' + 1), random.Next(500, 5000)),
        1 => new string('9', random.Next(20, 400)),
        2 => string.Concat(Enumerable.Range(0, random.Next(1, 40)).Select(_ => (char)random.Next(0x80, 0xD7FF))),
        _ => Odd[random.Next(Odd.Length)],
    };

    /// <summary>A broken cell as a JSON fragment: wrong types, nulls, out-of-range numbers, or a broken text.</summary>
    public static string OddCell(System.Random random) => random.Next(14) switch
    {
        0 => "null",
        1 => random.Next(2) == 0 ? "true" : "false",
        2 => "[1, 2]",
        3 => "{\"a\": 1}",
        4 => "1e400",
        5 => "-1e400",
        6 => "123456789012345678901234567890",
        7 => "-0.5",
        8 => "-" + random.Next(1, 100000).ToString(CultureInfo.InvariantCulture),
        9 => "0",
        10 => random.NextDouble().ToString("E3", CultureInfo.InvariantCulture).Replace("E", "e", StringComparison.Ordinal),
        11 => "3.4e38",
        _ => Json(OddText(random)),
    };

    /// <summary>A sound whole number, as a JSON number or as its text.</summary>
    public static string Whole(System.Random random, int min, int max)
    {
        var n = random.Next(min, max).ToString(CultureInfo.InvariantCulture);
        return random.Next(3) == 0 ? Json(n) : n;
    }

    /// <summary>A sound decimal, as a JSON number or as its text.</summary>
    public static string Decimal(System.Random random, double min, double max)
    {
        var n = (min + random.NextDouble() * (max - min)).ToString("0.###", CultureInfo.InvariantCulture);
        return random.Next(3) == 0 ? Json(n) : n;
    }

    /// <summary>
    /// A table reply from tabs of cell fragments, broken at the reply level now and then: a truncated
    /// body, a wrong top level, a null tab, a missing or wrong cell table, a ragged row.
    /// </summary>
    public static string Reply(System.Random random, List<List<List<string>>> tabs)
    {
        if (random.Next(12) == 0)
        {
            var tab = tabs[random.Next(tabs.Count)];
            var row = tab[random.Next(tab.Count)];
            if (random.Next(2) == 0 && row.Count > 0) row.RemoveAt(random.Next(row.Count));
            else row.Add(OddCell(random));
        }
        var text = new StringBuilder("[");
        for (int t = 0; t < tabs.Count; t++)
        {
            if (t > 0) text.Append(',');
            text.Append(random.Next(40) switch
            {
                0 => "null",
                1 => "{}",
                2 => "{\"GoogleSheetData\": null}",
                3 => "{\"GoogleSheetData\": \"cells\"}",
                4 => "{\"GoogleSheetData\": [1, 2]}",
                _ => "{\"name\": " + Json("tab " + t.ToString(CultureInfo.InvariantCulture)) + ", \"GoogleSheetData\": [" +
                     string.Join(",", tabs[t].Select(r => "[" + string.Join(",", r) + "]")) + "]}",
            });
        }
        text.Append(']');
        var body = text.ToString();
        return random.Next(25) switch
        {
            0 => body[..random.Next(body.Length)],
            1 => "{\"GoogleSheetData\": []}",
            2 => "null",
            3 => "[]",
            4 => OddText(random),
            _ => body,
        };
    }

    /// <summary>Replaces a few cells (none for about a third of the cases, so sound tables are tried too).</summary>
    public static void Break(System.Random random, List<List<List<string>>> tabs)
    {
        int faults = random.Next(3) == 0 ? 0 : random.Next(1, 4);
        for (int f = 0; f < faults; f++)
        {
            var tab = tabs[random.Next(tabs.Count)];
            var row = tab[random.Next(tab.Count)];
            if (row.Count > 0) row[random.Next(row.Count)] = OddCell(random);
        }
    }
}
