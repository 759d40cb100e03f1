using Arena.Game.Data;

namespace Arena.Game.Tests.Data;

/// <summary>Builds parsed tabs straight from rows of cells.</summary>
static class SheetFixture
{
    public static GSheetData Tab(params object?[][] rows)
    {
        int width = rows.Length == 0 ? 0 : rows[0].Length;
        var cells = new object?[rows.Length, width];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < width; c++)
                cells[r, c] = rows[r][c];
        return new GSheetData { GoogleSheetData = cells };
    }

    public static readonly object?[] EnemyHeader =
        ["name", "atk", "hp", "def", "critRate", "critDamage", "atkSpeed", "movementSpeed", "levels", "attackInc", "hpInc", "defInc"];

    public static readonly object?[] HeroHeader =
        ["name", "atk", "hp", "def", "critRate", "critDamage", "atkSpeed", "movementSpeed", "attackInc", "hpInc", "defInc"];

    /// <summary>An enemy tab: the base record in row 1, then one band row per (atk, hp, def) increment.</summary>
    public static GSheetData EnemyTab(object?[] baseCells, params (object? Atk, object? Hp, object? Def)[] bands)
    {
        var rows = new List<object?[]> { EnemyHeader };
        for (int b = 0; b < bands.Length; b++)
        {
            object?[] head = b == 0 ? baseCells : ["", "", "", "", "", "", "", ""];
            rows.Add([.. head, $"{25 * b + 1}-{25 * b + 25}", bands[b].Atk, bands[b].Hp, bands[b].Def]);
        }
        return Tab([.. rows]);
    }
}
