using System.Globalization;
using System.Text.Json;

namespace Arena.Game.Remote;

/// <summary>
/// Readers of the remote values' text forms. Numbers use the invariant culture. The parsers never
/// throw: they report false with the reason, so each value can fall back on its own.
/// </summary>
public static class RemoteValueFormats
{
    public delegate bool Parser<T>(string text, out T value, out string problem);

    const NumberStyles IntegerStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    /// <summary>An optional sign and decimal digits, blanks around allowed; anything else, or outside 32 bits, is 0.</summary>
    public static int ToInt(string? text) =>
        int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>A signed decimal count of date-time ticks (100 ns since 0001-01-01 00:00).</summary>
    public static bool TryParseTicks(string text, out DateTime value, out string problem)
    {
        value = default;
        if (!long.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out long ticks))
        {
            problem = text.Length == 0 ? "empty" : "not a decimal 64-bit number";
            return false;
        }
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            problem = "outside the date-time range";
            return false;
        }
        value = new DateTime(ticks);
        problem = "";
        return true;
    }

    /// <summary>A JSON array of texts; the empty text gives no array (null).</summary>
    public static bool TryParseTextArray(string text, out string[]? value, out string problem)
    {
        value = null;
        problem = "";
        if (text.Length == 0) return true;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                problem = "not a JSON array";
                return false;
            }
            var items = new string[doc.RootElement.GetArrayLength()];
            int i = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    problem = $"item {i} is not a text";
                    return false;
                }
                items[i++] = item.GetString()!;
            }
            value = items;
            return true;
        }
        catch (JsonException)
        {
            problem = "not JSON";
            return false;
        }
    }

    /// <summary>
    /// The data-bundle version table: an object whose "data" holds objects with the texts
    /// "version", "crc" (a 32-bit decimal checksum, or empty) and "hash" (32 hexadecimal digits).
    /// Keys match exactly; other keys are ignored.
    /// </summary>
    public static bool TryParseVersionTable(string text, out RemoteConfigHandler.BundleVersion value, out string problem)
    {
        value = new RemoteConfigHandler.BundleVersion([]);
        if (text.Length == 0)
        {
            problem = "empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            {
                problem = "not an object with a \"data\" array";
                return false;
            }
            var versions = new RemoteConfigHandler.BundleData[data.GetArrayLength()];
            int i = 0;
            foreach (var entry in data.EnumerateArray())
            {
                if (!TryReadVersion(entry, out versions[i], out problem))
                {
                    problem = $"entry {i}: {problem}";
                    return false;
                }
                i++;
            }
            value = new RemoteConfigHandler.BundleVersion(versions);
            problem = "";
            return true;
        }
        catch (JsonException)
        {
            problem = "not JSON";
            return false;
        }
    }

    static bool TryReadVersion(JsonElement entry, out RemoteConfigHandler.BundleData version, out string problem)
    {
        version = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return false;
        }
        if (!TryText(entry, "version", out string name, out problem) || !TryText(entry, "crc", out string crc, out problem) || !TryText(entry, "hash", out string hash, out problem))
            return false;
        if (crc.Length > 0 && !uint.TryParse(crc, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            problem = "\"crc\" is not a 32-bit decimal number";
            return false;
        }
        if (hash.Length != 32 || !hash.All(char.IsAsciiHexDigit))
        {
            problem = "\"hash\" is not 32 hexadecimal digits";
            return false;
        }
        version = new RemoteConfigHandler.BundleData(name, crc, hash);
        problem = "";
        return true;
    }

    static bool TryText(JsonElement entry, string key, out string text, out string problem)
    {
        if (entry.TryGetProperty(key, out var element) && element.ValueKind == JsonValueKind.String)
        {
            text = element.GetString()!;
            problem = "";
            return true;
        }
        text = "";
        problem = $"\"{key}\" is not a text";
        return false;
    }
}
