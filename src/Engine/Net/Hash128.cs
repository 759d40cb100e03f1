using System.Globalization;

namespace Arena.Engine.Net;

/// <summary>A 128-bit version hash of a data bundle, written as 32 hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public bool isValid => High != 0 || Low != 0;

    /// <summary>Parses exactly 32 hexadecimal digits (either case); anything else is a <see cref="FormatException"/>.</summary>
    public static Hash128 Parse(string? text) =>
        TryParse(text, out var hash) ? hash : throw new FormatException($"\"{text}\" is not a 128-bit hash of 32 hexadecimal digits");

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != 32) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)) return false;
        if (!ulong.TryParse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low)) return false;
        hash = new Hash128(high, low);
        return true;
    }

    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
