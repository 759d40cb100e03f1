using System.Text;

namespace Arena.Game.Data;

/// <summary>One row of a sheet tab: the cell texts in column order.</summary>
public class RowData
{
    public List<string> list = new();

    /// <summary>Every cell followed by a tab character; an empty row gives the empty text.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (string cell in list) text.Append(cell).Append('\t');
        return text.ToString();
    }
}
