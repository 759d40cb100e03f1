namespace Arena.Game.Data;

/// <summary>
/// A sheet tab that cannot be read. Carries the cell (0-based row and column) when one is to blame,
/// so the error line can point the designer at it.
/// </summary>
public sealed class SheetFormatException(int? row, int? column, string reason) : FormatException(reason)
{
    public int? Row { get; } = row;
    public int? Column { get; } = column;

    /// <summary>The error line for a tab of a named table, e.g. "… tab 2, cell G2 (row 1, column 6): …".</summary>
    public string Describe(string table, int tab) => $"{table}, tab {tab}, {Location}: {Message}";

    /// <summary>Where in the tab: "cell G2 (row 1, column 6)", "row 3" or "the whole tab".</summary>
    public string Location => Row is int r && Column is int c
        ? $"cell {CellName(r, c)} (row {r}, column {c})"
        : Row is int onlyRow ? $"row {onlyRow}" : "the whole tab";

    /// <summary>Spreadsheet notation: column 0 is A, 26 is AA; row 0 is 1.</summary>
    public static string CellName(int row, int column)
    {
        string letters = "";
        for (int n = column + 1; n > 0; n = (n - 1) / 26)
            letters = (char)('A' + (n - 1) % 26) + letters;
        return letters + (row + 1);
    }
}
