using Arena.Game.Data;

namespace Arena.Game.Actors;

/// <summary>The hero's statistics; the hero asks for id 0.</summary>
public class PlayerDataStatSO : CharacterDataStatSO
{
    public const string SheetName = "Hero statistics sheet";

    public List<PlayerStatData> stats = new();

    /// <summary>A new table sharing this table's entries.</summary>
    public override CharacterDataStatSO Clone() => new PlayerDataStatSO { name = name, stats = new List<PlayerStatData>(stats) };

    /// <exception cref="ArgumentOutOfRangeException">An unknown id.</exception>
    public override CharacterStat GetStat(int id, int level) => ScaledStat(stats, id, level, "hero statistics");

    /// <summary>
    /// One tab per hero; only row 1 is read: columns 1 to 7 the base record (atk, hp, def, critRate,
    /// critDamage, atkSpeed, movementSpeed), columns 8 to 10 the increments of every level.
    /// A tab without hit points, or with a negative attack, critical damage or movement speed (which
    /// would steer the fighter backwards), fails; a negative defence is kept and counts as none, an
    /// attack speed at or below 0 is kept and clamped where it is used.
    /// </summary>
    public override bool ApplyData(GSheetData[]? sheet)
    {
        if (!TryReadTabs(sheet, SheetName, ReadTab, out List<PlayerStatData>? entries)) return false;
        if (entries is not null) stats = entries;
        return true;
    }

    static PlayerStatData ReadTab(IReadOnlyList<RowData> rows, int tab) => new()
    {
        stat = new CharacterStat
        {
            id = tab,
            atk = SheetCells.Int(rows, 1, 1, "atk", 0),
            hp = SheetCells.Int(rows, 1, 2, "hp", 1),
            def = SheetCells.Int(rows, 1, 3, "def"),
            critRate = SheetCells.Int(rows, 1, 4, "critRate"),
            critDamage = SheetCells.Int(rows, 1, 5, "critDamage", 0),
            atkSpeed = SheetCells.Float(rows, 1, 6, "atkSpeed"),
            movementSpeed = SheetCells.Float(rows, 1, 7, "movementSpeed", 0f),
        },
        increasementData = new StatIncreasementData(0, 100,
            SheetCells.Int(rows, 1, 8, "attackInc"),
            SheetCells.Int(rows, 1, 9, "hpInc"),
            SheetCells.Int(rows, 1, 10, "defInc")),
    };
}
