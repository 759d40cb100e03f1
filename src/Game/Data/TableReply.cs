using System.Text.Json;

namespace Arena.Game.Data;

/// <summary>
/// The body a spreadsheet endpoint answers with: a JSON array with one object per tab, each holding
/// its cells under "GoogleSheetData" (other keys are ignored).
/// </summary>
public static class TableReply
{
    static readonly JsonSerializerOptions Options = new();

    /// <summary>
    /// Parses a whole reply, or throws <see cref="FormatException"/> naming where it went wrong;
    /// nothing of a rejected reply is kept.
    /// </summary>
    public static GSheetData[] Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        GSheetData[]? tabs;
        try
        {
            tabs = JsonSerializer.Deserialize<GSheetData[]>(json, Options);
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } path && !e.Message.Contains("Path:") ? $" (at {path})" : "";
            throw new FormatException($"Table reply rejected: {e.Message}{where}", e);
        }
        if (tabs is null) throw new FormatException("Table reply rejected: the body is null, not an array of tabs.");
        int missing = Array.FindIndex(tabs, tab => tab is null);
        if (missing >= 0) throw new FormatException($"Table reply rejected: tab {missing} is null, not an object.");
        return tabs;
    }
}
