/*
 * Converts between a JSON array of rows and a rectangular object table. Reading collects the rows
 * in a list first, since their number is unknown until the closing bracket, and row 0 fixes the
 * width that later rows must match. The cell reader picks the .NET type from the token, and for
 * numbers from the way they are spelled. Writing walks the table row by row and restores the same
 * nested arrays.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Arena.Game.Data;

/// <summary>
/// Reads a tab's "GoogleSheetData": an array of rows, each an array of scalar cells, all rows of
/// one length. Whole numbers become <see cref="long"/>, or <see cref="BigInteger"/> when wider than
/// 64 bits. Ragged rows, non-array rows, nested cells and numbers beyond double range are rejected
/// with a message naming the row and column.
/// </summary>
public sealed class SheetCellTableConverter : JsonConverter<object?[,]>
{
    /// <summary>
    /// Without this the serializer would deal with null itself, and the null branches of Read and
    /// Write would not be reached.
    /// </summary>
    public override bool HandleNull => true;

    public override object?[,]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("\"GoogleSheetData\" must be an array of rows.");

        var rows = new List<object?[]>();
        var cells = new List<object?>();
        // Ends on the table's own closing bracket, the token a converter must leave the reader on.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int r = rows.Count;
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException($"Row {r} is not an array of cells.");
            // One buffer serves all rows; ToArray below copies it, so clearing it leaves stored
            // rows intact.
            cells.Clear();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                cells.Add(ReadCell(ref reader, r, cells.Count));
            if (rows.Count > 0 && cells.Count != rows[0].Length)
                throw new JsonException(
                    $"Row {r} has {cells.Count} cells but row 0 has {rows[0].Length}; every row of a tab must have the same number of cells.");
            rows.Add(cells.ToArray());
        }

        // No rows give a 0 by 0 table, while two empty rows give 2 by 0.
        int width = rows.Count == 0 ? 0 : rows[0].Length;
        var table = new object?[rows.Count, width];
        for (int r = 0; r < rows.Count; r++)
            for (int c = 0; c < width; c++)
                table[r, c] = rows[r][c];
        return table;
    }

    static object? ReadCell(ref Utf8JsonReader reader, int row, int column)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String: return reader.GetString();
            case JsonTokenType.True: return true;
            case JsonTokenType.False: return false;
            case JsonTokenType.Null: return null;
            case JsonTokenType.Number:
                // ValueSpan holds the number only when its bytes are contiguous; a number split
                // across buffer segments is copied together first.
                ReadOnlySpan<byte> raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
                // Spelling decides, not value: 3 becomes a long, but 3.0 and 3e0 become doubles.
                bool integral = raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
                if (integral && reader.TryGetInt64(out long whole)) return whole;
                // Wide whole numbers pass this check too, which limits the BigInteger below to 309
                // digits. The finite test matters because an overflowing number can parse as
                // infinity.
                if (!reader.TryGetDouble(out double number) || !double.IsFinite(number))
                    throw new JsonException($"The number in row {row}, column {column} is out of range.");
                // A whole number wider than 64 bits keeps its digits; as a double it would read 1.2345678901234567E+19.
                return integral ? BigInteger.Parse(Encoding.ASCII.GetString(raw), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) : number;
            default:
                throw new JsonException($"The cell in row {row}, column {column} is not a string, number or boolean.");
        }
    }

    public override void Write(Utf8JsonWriter writer, object?[,]? value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        for (int r = 0; r < value.GetLength(0); r++)
        {
            writer.WriteStartArray();
            for (int c = 0; c < value.GetLength(1); c++)
            {
                // The serializer would write a BigInteger as an object of its properties, so its
                // digits go out raw.
                if (value[r, c] is BigInteger wide) writer.WriteRawValue(wide.ToString(CultureInfo.InvariantCulture));
                else JsonSerializer.Serialize(writer, value[r, c], options);
            }
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }
}
