using Arena.Game.Data;

namespace Arena.Game.Actors;

/// <summary>The enemies' statistics; the index is the enemy id (the spawner's template index).</summary>
public class EnemyDataStatSO : CharacterDataStatSO
{
    public const string SheetName = "Enemy statistics sheet";

    /// <summary>Critical damage in percent when a sheet leaves the cell blank: criticals then hit as hard as normal hits.</summary>
    public const int DefaultCritDamage = 100;

    public List<EnemyDataStat> stats = new();

    /// <summary>A new table sharing this table's entries.</summary>
    public override CharacterDataStatSO Clone() => new EnemyDataStatSO { name = name, stats = new List<EnemyDataStat>(stats) };

    /// <exception cref="ArgumentOutOfRangeException">An unknown id, or a level beyond the entry's bands.</exception>
    public override CharacterStat GetStat(int id, int level) => ScaledStat(stats, id, level, "enemy statistics");

    /// <summary>
    /// One tab per enemy. Row 1 holds the base record (columns 1 to 7: atk, hp, def, critRate,
    /// critDamage, atkSpeed, movementSpeed); every data row r holds in columns 9 to 11 the
    /// increments of levels 25(r−1)+1 to 25r.
    /// A tab without hit points, or with a negative attack, critical damage or movement speed (which
    /// would steer the fighter backwards), fails; a negative defence is kept and counts as none, an
    /// attack speed at or below 0 is kept and clamped where it is used.
    /// </summary>
    public override bool ApplyData(GSheetData[]? sheet)
    {
        if (!TryReadTabs(sheet, SheetName, ReadTab, out List<EnemyDataStat>? entries)) return false;
        if (entries is not null) stats = entries;
        return true;
    }

    static EnemyDataStat ReadTab(IReadOnlyList<RowData> rows, int tab)
    {
        var entry = new EnemyDataStat
        {
            stat = new CharacterStat
            {
                id = tab,
                atk = SheetCells.Int(rows, 1, 1, "atk", 0),
                hp = SheetCells.Int(rows, 1, 2, "hp", 1),
                def = SheetCells.Int(rows, 1, 3, "def"),
                critRate = SheetCells.Int(rows, 1, 4, "critRate"),
                critDamage = SheetCells.IsBlank(rows, 1, 5, "critDamage") ? DefaultCritDamage : SheetCells.Int(rows, 1, 5, "critDamage", 0),
                atkSpeed = SheetCells.Float(rows, 1, 6, "atkSpeed"),
                movementSpeed = SheetCells.Float(rows, 1, 7, "movementSpeed", 0f),
            },
        };
        for (int r = 1; r < rows.Count; r++)
        {
            entry.increasementData.Add(new StatIncreasementData(0, 0,
                SheetCells.Int(rows, r, 9, "attackInc"),
                SheetCells.Int(rows, r, 10, "hpInc"),
                SheetCells.Int(rows, r, 11, "defInc")));
        }
        return entry;
    }
}
