/*
 * Checks the way from a reply's JSON to rows of text: TableReply.Parse turns the body into tabs,
 * and GameUtility.SetUp turns one tab's cells into RowData. Faults surface at two stages: a
 * malformed body throws FormatException from Parse, while a null cell or a tab without cells
 * passes Parse and throws SheetFormatException from SetUp. Rows and columns are counted from zero
 * everywhere except in spreadsheet cell names.
 */
using System.Globalization;
using Arena.Game.Data;
using Arena.Game.Frame;

namespace Arena.Game.Tests.Data;

public class SheetTests
{
    /// <summary>
    /// Wraps the given rows as the single tab of a reply and runs both stages, so a case needs to
    /// spell out just its cells.
    /// </summary>
    static List<string> Texts(string tabJson, int row = 0)
    {
        GSheetData[] tabs = TableReply.Parse($"[{{\"GoogleSheetData\": {tabJson}}}]");
        return GameUtility.SetUp(tabs[0].GoogleSheetData)[row].list;
    }

    /// <summary>
    /// Whole numbers beyond the range of long, such as 9223372036854775808, must keep every digit,
    /// which a double could not do for 12345678901234567890. Equal values spelled differently, such
    /// as 10.0 and 1e1, must both give "10".
    /// </summary>
    [Theory]
    [InlineData("\"  padded \"", "  padded ")]
    [InlineData("\"\"", "")]
    [InlineData("42", "42")]
    [InlineData("-3", "-3")]
    [InlineData("2.5", "2.5")]
    [InlineData("10.0", "10")]
    [InlineData("1e1", "10")]
    [InlineData("-0.125", "-0.125")]
    [InlineData("12345678901234", "12345678901234")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("-98765432109876543210123", "-98765432109876543210123")]
    [InlineData("9223372036854775808", "9223372036854775808")]
    [InlineData("-9223372036854775808", "-9223372036854775808")]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    public void Cells_become_invariant_texts_whatever_the_culture(string cell, string expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 2.5 as "2,5", so a conversion that used the current culture
            // would fail here.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal([expected], Texts($"[[{cell}]]"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_number_and_a_string_of_the_same_digits_give_the_same_text()
    {
        GSheetData[] tabs = TableReply.Parse("""[{"GoogleSheetData": [["id", "atk"], [0, "12"]], "SheetName": "Hero"}]""");
        List<RowData> rows = GameUtility.SetUp(tabs[0].GoogleSheetData);
        // The heading row is not stripped; it stays as row 0 and the data starts at row 1.
        Assert.Equal(["id", "atk"], rows[0].list);
        Assert.Equal(["0", "12"], rows[1].list);
    }

    [Theory]
    [InlineData("[]", 0)]
    [InlineData("[[], []]", 2)]
    public void Empty_tables_give_empty_rows(string table, int rowCount)
    {
        GSheetData[] tabs = TableReply.Parse($"[{{\"GoogleSheetData\": {table}}}]");
        List<RowData> rows = GameUtility.SetUp(tabs[0].GoogleSheetData);
        Assert.Equal(rowCount, rows.Count);
        Assert.All(rows, r => Assert.Empty(r.list));
    }

    /// <summary>
    /// The expected position is that of the null itself: in [[1, 2], [3, null]] it is row 1, column
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("[[null, 1], [2, 3]]", 0, 0)]
    [InlineData("[[1, 2], [3, null]]", 1, 1)]
    public void A_null_cell_fails_the_conversion_and_names_the_cell(string table, int row, int column)
    {
        GSheetData[] tabs = TableReply.Parse($"[{{\"GoogleSheetData\": {table}}}]");
        var e = Assert.Throws<SheetFormatException>(() => GameUtility.SetUp(tabs[0].GoogleSheetData));
        Assert.Equal((row, column), (e.Row, e.Column));
    }

    [Fact]
    public void A_tab_without_cells_parses_but_does_not_convert()
    {
        GSheetData[] tabs = TableReply.Parse("""[{"Other": 1}, {"GoogleSheetData": null}]""");
        // A missing property and an explicit null both end up as null cells.
        Assert.All(tabs, t => Assert.Null(t.GoogleSheetData));
        Assert.Throws<SheetFormatException>(() => GameUtility.SetUp(tabs[0].GoogleSheetData));
    }

    /// <summary>
    /// Row 0 sets the width the other rows must match, and 1e400 is valid JSON but exceeds what a
    /// double can hold. One bad tab or cell rejects the entire reply.
    /// </summary>
    [Theory]
    [InlineData("""[{"GoogleSheetData": [["a", "b"], ["c"]]}]""", "Row 1 has 1 cells but row 0 has 2")]
    [InlineData("""[{"GoogleSheetData": [["a"], "b"]}]""", "Row 1 is not an array")]
    [InlineData("""[{"GoogleSheetData": [[{"x": 1}]]}]""", "not a string, number or boolean")]
    [InlineData("""[{"GoogleSheetData": [[1e400]]}]""", "out of range")]
    [InlineData("""{"GoogleSheetData": []}""", "Table reply rejected")]
    [InlineData("""[{"GoogleSheetData": []}, null]""", "tab 1 is null")]
    [InlineData("null", "body is null")]
    [InlineData("[{", "Table reply rejected")]
    public void Malformed_replies_are_rejected_as_a_whole(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => TableReply.Parse(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Ragged_rows_report_which_tab()
    {
        var e = Assert.Throws<FormatException>(() => TableReply.Parse("""[{"GoogleSheetData": [[1]]}, {"GoogleSheetData": [[1], [2, 3]]}]"""));
        // The first tab is sound and the second is ragged, so the path in the message must carry
        // index 1.
        Assert.Contains("$[1]", e.Message);
    }

    [Fact]
    public void The_list_form_keeps_each_rows_own_length()
    {
        // This overload takes rows directly and, unlike Parse, accepts uneven lengths.
        List<RowData> rows = GameUtility.SetUp(new List<IReadOnlyList<object?>> { new object?[] { "a", 1L }, new object?[] { true } });
        Assert.Equal(["a", "1"], rows[0].list);
        Assert.Equal(["True"], rows[1].list);
    }

    [Fact]
    public void A_row_text_ends_every_cell_with_a_tab()
    {
        var row = new RowData();
        Assert.Equal("", row.ToString());
        // The empty first cell still contributes its tab, so two cells give two tabs.
        row.list.AddRange(["", "x"]);
        Assert.Equal("\tx\t", row.ToString());
    }

    /// <summary>
    /// Letters run on after Z as in a spreadsheet: column 26 becomes AA, and row 9 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "A1")]
    [InlineData(1, 6, "G2")]
    [InlineData(9, 26, "AA10")]
    public void Cells_are_named_as_a_spreadsheet_names_them(int row, int column, string expected) =>
        Assert.Equal(expected, SheetFormatException.CellName(row, column));

    [Fact]
    public void A_wide_whole_number_survives_writing_the_tab_back_out()
    {
        GSheetData[] tabs = TableReply.Parse("""[{"GoogleSheetData": [[12345678901234567890, 7, "x"]]}]""");
        string json = System.Text.Json.JsonSerializer.Serialize(tabs);
        // The wide number must come out unquoted with all its digits while "x" keeps its quotes,
        // so that parsing the output again gives the same texts.
        Assert.Contains("[[12345678901234567890,7,\"x\"]]", json);
        Assert.Equal(["12345678901234567890", "7", "x"], GameUtility.SetUp(TableReply.Parse(json)[0].GoogleSheetData)[0].list);
    }
}
