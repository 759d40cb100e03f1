using System.Text.Json.Serialization;

namespace Arena.Game.Data;

/// <summary>
/// One tab of a table reply. Cells are <see cref="string"/>, <see cref="long"/> or
/// <see cref="System.Numerics.BigInteger"/> (integral numbers),
/// <see cref="double"/> (numbers with a fraction or exponent), <see cref="bool"/>, or null.
/// </summary>
public class GSheetData
{
    /// <summary>Row-major cell table; null when the tab object had no such key.</summary>
    [JsonInclude]
    [JsonPropertyName("GoogleSheetData")]
    [JsonConverter(typeof(SheetCellTableConverter))]
    public object?[,]? GoogleSheetData;
}
