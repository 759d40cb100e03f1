using Arena.Engine.Logging;
using Arena.Engine.Scene;
using Arena.Game.Data;
using Arena.Game.Frame;

namespace Arena.Game.Actors;

/// <summary>
/// A statistics table: per fighter id a base record and level increments. Runtime copies come from
/// <see cref="Clone"/>; a copy is filled from its sheet by <see cref="ApplyData"/>.
/// </summary>
public class CharacterDataStatSO : DataAsset
{
    /// <summary>The record of level 0, whatever the id (the table is not consulted).</summary>
    public static CharacterStat DefaultStat() => new(1, 0, 0, 250, 20, 0, 0, 7f, 1f);

    public virtual CharacterDataStatSO Clone() => new() { name = name };

    public virtual CharacterStat GetStat(int id, int level) => level == 0 ? DefaultStat() : new CharacterStat();

    /// <summary>
    /// Fills the table from the tabs of its sheet, all or nothing: returns false after one error line
    /// naming the tab and cell when any tab is faulty, and the table stays as it was. No tabs at all
    /// also leave it as it was.
    /// </summary>
    public virtual bool ApplyData(GSheetData[]? sheet) => true;

    /// <summary>
    /// Level scaling: the entry's base record plus (level − 1) times its band's increments, saturated
    /// at the 32-bit range; the result has at least 1 hit point and no negative attack or defence.
    /// </summary>
    protected static CharacterStat ScaledStat<TEntry>(List<TEntry> stats, int id, int level, string table) where TEntry : DataStat
    {
        if (level == 0) return DefaultStat();
        if (id < 0 || id >= stats.Count)
            throw new ArgumentOutOfRangeException(null, $"the {table} have {stats.Count} entries");
        TEntry entry = stats[id];
        var stat = new CharacterStat(entry.stat);
        if (entry.GetIncreasementData(level) is { } increments) stat.Apply(level, increments);
        // Negative increments may take a value below what a fighter can have: a fighter is born alive,
        // and an attack or defence below 0 would heal or break the intake formula's divisor.
        stat.hp = Math.Max(stat.hp, 1);
        stat.atk = Math.Max(stat.atk, 0);
        stat.def = Math.Max(stat.def, 0);
        return stat;
    }

    /// <summary>
    /// Reads every tab into a scratch list. <paramref name="entries"/> is null when there was nothing to
    /// read or a tab failed; only a complete list is handed back, so a faulty sheet changes nothing.
    /// </summary>
    protected static bool TryReadTabs<TEntry>(GSheetData[]? sheet, string table,
        Func<IReadOnlyList<RowData>, int, TEntry> readTab, out List<TEntry>? entries)
    {
        entries = null;
        if (sheet is null || sheet.Length == 0) return true;
        var scratch = new List<TEntry>(sheet.Length);
        for (int tab = 0; tab < sheet.Length; tab++)
        {
            try
            {
                List<RowData> rows = GameUtility.SetUp(sheet[tab]?.GoogleSheetData);
                if (rows.Count < 2)
                    throw new SheetFormatException(null, null, $"the tab needs a header row and at least one data row but has {rows.Count} rows");
                scratch.Add(readTab(rows, tab));
            }
            catch (SheetFormatException e)
            {
                Debug.LogError($"{e.Describe(table, tab)}; nothing of this sheet was applied, the previous values stay in use.");
                return false;
            }
        }
        entries = scratch;
        return true;
    }
}
