using System.Globalization;

namespace Arena.Game.Data;

/// <summary>
/// Reads typed values out of sheet rows. Numbers are read in the invariant culture (a designer's
/// "2.5" means the same on every machine) and non-finite values are refused. Every failure is a
/// <see cref="SheetFormatException"/> naming the cell and the field it was meant for.
/// </summary>
public static class SheetCells
{
    public static string Text(IReadOnlyList<RowData> rows, int row, int column, string field)
    {
        if (row >= rows.Count) throw new SheetFormatException(row, null, $"the tab has {rows.Count} rows, {field} needs row {row}");
        List<string> cells = rows[row].list;
        if (column >= cells.Count)
            throw new SheetFormatException(row, column, $"the row has {cells.Count} columns, {field} needs column {column}");
        return cells[column];
    }

    /// <summary>
    /// True only for the empty text. A cell of nothing but white space is a slip, not an empty cell:
    /// taking it as empty would silently cut a hit list short, so it fails the tab.
    /// </summary>
    public static bool IsBlank(IReadOnlyList<RowData> rows, int row, int column, string field)
    {
        string text = Text(rows, row, column, field);
        if (text.Length == 0) return true;
        if (string.IsNullOrWhiteSpace(text))
            throw new SheetFormatException(row, column, $"{field} holds only white space; leave the cell empty or give a value");
        return false;
    }

    /// <summary>A 32-bit decimal integer with an optional sign and surrounding white space.</summary>
    public static int Int(IReadOnlyList<RowData> rows, int row, int column, string field)
    {
        string text = Text(rows, row, column, field);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        throw new SheetFormatException(row, column, $"{field} must be a whole number, found \"{text}\"");
    }

    /// <summary>An integer that can only be a mistake below <paramref name="min"/> (a negative damage, no hit points).</summary>
    public static int Int(IReadOnlyList<RowData> rows, int row, int column, string field, int min) =>
        AtLeast(Int(rows, row, column, field), min, row, column, field);

    /// <summary>A finite 32-bit float in decimal notation (sign, fraction and exponent allowed).</summary>
    public static float Float(IReadOnlyList<RowData> rows, int row, int column, string field)
    {
        string text = Text(rows, row, column, field);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
            return value;
        throw new SheetFormatException(row, column, $"{field} must be a finite decimal number, found \"{text}\"");
    }

    /// <summary>A float that can only be a mistake below <paramref name="min"/> (a negative speed or time).</summary>
    public static float Float(IReadOnlyList<RowData> rows, int row, int column, string field, float min) =>
        AtLeast(Float(rows, row, column, field), min, row, column, field);

    public static int AtLeast(int value, int min, int row, int column, string field) =>
        value >= min
            ? value
            : throw new SheetFormatException(row, column, $"{field} must be at least {min.ToString(CultureInfo.InvariantCulture)}, found {value.ToString(CultureInfo.InvariantCulture)}");

    public static float AtLeast(float value, float min, int row, int column, string field) =>
        value >= min
            ? value
            : throw new SheetFormatException(row, column, $"{field} must be at least {min.ToString(CultureInfo.InvariantCulture)}, found {value.ToString(CultureInfo.InvariantCulture)}");
}
