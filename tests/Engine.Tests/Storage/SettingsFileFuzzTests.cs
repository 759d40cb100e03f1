/*
 * Builds random settings, writes them as JSON by hand, starts a SettingsStore on the file and
 * compares what it gives back. Each case goes from Generate to Write, or to Broken, which spoils
 * the sound text in one of several ways. One seeded random source feeds every choice, so adding,
 * removing or reordering a draw changes all later cases. The cases share one folder, so each must
 * leave it clean for the next.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Arena.Engine.Storage;
using Arena.Tests;
using Xunit.Abstractions;

namespace Arena.Engine.Tests.Storage;

/// <summary>
/// Generated settings files at start: a sound file gives back exactly its values; a broken one is
/// kept aside byte for byte with one error line, and the game starts with defaults.
/// </summary>
public sealed class SettingsFileFuzzTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly LogCapture log = new();
    // 10,000 files written, read and moved: a memory-backed folder keeps that to a second or two.
    readonly ScratchFolder scratch = new("arena-settings-fuzz", inMemory: true);

    public SettingsFileFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        Debug.StderrEnabled = false;
    }

    public void Dispose()
    {
        log.Dispose();
        scratch.Dispose();
    }

    /// <summary>
    /// Each section has its own dictionary, so one key may stand in two sections with different
    /// types, but not twice in one.
    /// </summary>
    sealed record Values(Dictionary<string, int> Ints, Dictionary<string, float> Floats, Dictionary<string, string> Strings);

    /// <summary>
    /// One key in four is odd text, replaced by "k" when it is empty or has 200 characters or more.
    /// The rest come from just 50 names.
    /// </summary>
    static string Key(System.Random random) => random.Next(4) switch
    {
        0 => Fuzz.OddText(random) is { Length: > 0 and < 200 } odd ? odd : "k",
        _ => "key" + random.Next(50).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Gives each section 0 to 5 entries. Keys can collide, and TryAdd then keeps the first,
    /// because a key written twice would make a sound file unreadable.
    /// </summary>
    static Values Generate(System.Random random)
    {
        var values = new Values(new(), new(), new());
        for (int n = random.Next(0, 6); n > 0; n--) values.Ints.TryAdd(Key(random), random.Next(int.MinValue, int.MaxValue));
        // The last factor is -1 or 1, and the power lies between 10^-30 and 10^29, so the result
        // stays well below the float limit of about 3.4e38 and is always finite.
        for (int n = random.Next(0, 6); n > 0; n--) values.Floats.TryAdd(Key(random), (float)(random.NextDouble() * Math.Pow(10, random.Next(-30, 30)) * (random.Next(2) * 2 - 1)));
        for (int n = random.Next(0, 6); n > 0; n--) values.Strings.TryAdd(Key(random), Fuzz.OddText(random));
        return values;
    }

    static string Section<T>(Dictionary<string, T> values, Func<T, string> write) =>
        "{" + string.Join(",", values.Select(p => Fuzz.Json(p.Key) + ":" + write(p.Value))) + "}";

    /// <summary>
    /// The text in extra goes straight after the opening brace, so unless empty it must end with
    /// its own comma. Invariant culture keeps a decimal comma out of the JSON, and "R" writes
    /// floats so that they parse back to the same value.
    /// </summary>
    static string Write(Values v, string extra) =>
        "{" + extra + "\"ints\":" + Section(v.Ints, i => i.ToString(CultureInfo.InvariantCulture)) +
        ",\"floats\":" + Section(v.Floats, f => f.ToString("R", CultureInfo.InvariantCulture)) +
        ",\"strings\":" + Section(v.Strings, Fuzz.Json) + "}";

    /// <summary>A file that no reading may accept, built from sound values.</summary>
    static byte[] Broken(System.Random random, Values v)
    {
        // Arm 0 cuts at least the closing brace. The Replace arms slip a bad entry in at the start
        // of a section: 2147483648 is one above the int limit, and 1e39 is above the float limit.
        // If the section was empty, a trailing comma is left as well, which JSON does not allow
        // either. Arms 9 and 10 drop the first brace with good[1..] and put a new start before it,
        // so the section appears twice.
        string good = Write(v, "");
        string text = random.Next(13) switch
        {
            0 => good[..random.Next(good.Length)],
            1 => good.Replace("\"ints\":{", "\"ints\":{\"bad\":\"7\",", StringComparison.Ordinal),
            2 => good.Replace("\"ints\":{", "\"ints\":{\"bad\":2147483648,", StringComparison.Ordinal),
            3 => good.Replace("\"ints\":{", "\"ints\":{\"bad\":1.5,", StringComparison.Ordinal),
            4 => good.Replace("\"floats\":{", "\"floats\":{\"bad\":1e39,", StringComparison.Ordinal),
            5 => good.Replace("\"floats\":{", "\"floats\":{\"bad\":\"NaN\",", StringComparison.Ordinal),
            6 => good.Replace("\"strings\":{", "\"strings\":{\"bad\":5,", StringComparison.Ordinal),
            7 => good.Replace("\"strings\":{", "\"strings\":{\"twice\":\"a\",\"twice\":\"b\",", StringComparison.Ordinal),
            8 => good.Replace("\"ints\":{", "\"ints\":{\"bad\":null,", StringComparison.Ordinal),
            9 => "{\"ints\":[1]," + good[1..],
            10 => "{\"floats\":{}," + good[1..],
            11 => new[] { "[]", "null", "7", "\"settings\"", "", "  " }[random.Next(6)],
            _ => Fuzz.OddText(random),
        };
        var bytes = Encoding.UTF8.GetBytes(text);
        // Bytes that are not UTF-8 outside any text can never read as JSON either.
        return random.Next(10) == 0 ? [0xFF, 0xFE, 0x00, .. bytes] : bytes;
    }

    [Fact]
    public void Generated_settings_files_read_back_exactly_or_are_kept_aside_with_defaults()
    {
        // A fixed seed repeats the same files on each run, and the context string leads from a
        // failure back to its case.
        const int seed = 2106;
        var random = new System.Random(seed);
        var file = Path.Combine(scratch.Path, SettingsStore.FileName);
        int accepted = 0, keptAside = 0;
        for (int i = 0; i < Fuzz.Cases; i++)
        {
            var context = $"seed {seed}, case {i}";
            var values = Generate(random);
            bool broken = random.Next(2) == 0;
            // One sound file in five also carries a section the store does not know, which must be
            // passed over without an error.
            byte[] bytes = broken ? Broken(random, values) : Encoding.UTF8.GetBytes(Write(values, random.Next(5) == 0 ? "\"later\":{\"x\":[1]}," : ""));
            File.WriteAllBytes(file, bytes);
            log.Clear();

            // The constructor does the reading, so errors and the move of a bad file are complete
            // before any value is asked for.
            var store = new SettingsStore(scratch.Path);

            if (broken)
            {
                Assert.True(1 == log.Errors.Count, $"{context}: {log.Errors.Count} error lines");
                Assert.Contains("kept it as", log.Errors[0]);
                Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(file + ".corrupt")), $"{context}: the copy kept aside differs");
                Assert.False(File.Exists(file), context);
                // No key of the sound values may show through, even where only one entry was
                // spoilt: a bad file is refused whole.
                Assert.All(values.Ints.Keys.Concat(values.Floats.Keys).Concat(values.Strings.Keys), k => Assert.False(store.HasKey(k), $"{context}: '{k}' is not a default"));
                // Frees the name for the next broken case; a copy left here would make the store
                // choose a numbered name.
                File.Delete(file + ".corrupt");
                keptAside++;
            }
            else
            {
                Assert.True(log.Errors.Count == 0, $"{context}: {string.Join(" / ", log.Errors)}");
                // The fallback v ^ 1 flips the lowest bit and so never equals v, which means a
                // missing key cannot pass for a correct read. The "?" added to strings below does
                // the same.
                foreach (var (k, v) in values.Ints) Assert.Equal(v, store.GetInt(k, v ^ 1));
                foreach (var (k, v) in values.Floats) Assert.Equal(v, store.GetFloat(k, v + 1));
                foreach (var (k, v) in values.Strings) Assert.Equal(v, store.GetString(k, v + "?"));
                accepted++;
            }
        }
        output.WriteLine($"seed {seed}: {Fuzz.Cases} settings files: {accepted} read back exactly, {keptAside} kept aside with defaults in use");
    }
}
