using System.Globalization;
using Arena.Game.Data;

namespace Arena.Game.Frame;

public static partial class GameUtility
{
    /// <summary>
    /// Turns a tab's cell table into rows of cell texts, every row as wide as the table. A missing
    /// table or a null cell throws <see cref="SheetFormatException"/> and no rows are returned.
    /// </summary>
    public static List<RowData> SetUp(object?[,]? cells)
    {
        if (cells is null) throw new SheetFormatException(null, null, "the tab has no \"GoogleSheetData\" cell table");
        var rows = new List<RowData>(cells.GetLength(0));
        for (int r = 0; r < cells.GetLength(0); r++)
        {
            var row = new RowData();
            for (int c = 0; c < cells.GetLength(1); c++) row.list.Add(CellText(cells[r, c], r, c));
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The same over rows of their own lengths.</summary>
    public static List<RowData> SetUp(IReadOnlyList<IReadOnlyList<object?>>? rows) => SetUp(rows, null);

    /// <summary>The same, handing each cell's text to <paramref name="eachCell"/> as it is added.</summary>
    public static List<RowData> SetUp(IReadOnlyList<IReadOnlyList<object?>>? rows, Action<string>? eachCell)
    {
        if (rows is null) throw new SheetFormatException(null, null, "the tab has no rows");
        var result = new List<RowData>(rows.Count);
        for (int r = 0; r < rows.Count; r++)
        {
            if (rows[r] is not { } cells) throw new SheetFormatException(r, null, "the row is missing");
            var row = new RowData();
            for (int c = 0; c < cells.Count; c++)
            {
                string text = CellText(cells[c], r, c);
                eachCell?.Invoke(text);
                row.list.Add(text);
            }
            result.Add(row);
        }
        return result;
    }

    /// <summary>
    /// A cell's text: strings as they stand, numbers in the invariant culture (2.5, 10, -3) whatever
    /// the player's language, booleans as "True" and "False".
    /// </summary>
    public static string CellText(object? cell, int row, int column) => cell switch
    {
        null => throw new SheetFormatException(row, column, "the cell is null"),
        string text => text,
        bool flag => flag ? "True" : "False",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => cell.ToString() ?? "",
    };
}
