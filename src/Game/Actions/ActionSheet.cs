using System.Globalization;
using Arena.Engine.Logging;
using Arena.Game.Combat;
using Arena.Game.Data;

namespace Arena.Game.Actions;

/// <summary>
/// Reads an action's tab of an action sheet. Row 0 is a header; row 1 holds the action's settings
/// and its first hit; every further row is one more hit until column 4 (the damage) is empty.
/// Columns: 3 reach, 4 damage (percent of attack), 5 status effects, 6 speed, 7 rate, 8 cool-down
/// (skills), 9 rest time (kinds that rest). Numbers are read in the invariant culture; every fault is
/// a <see cref="SheetFormatException"/> naming the cell. Values that can only be slips fail too: a
/// negative damage would heal, a negative speed fly backwards, a negative duration never start.
/// </summary>
public static class ActionSheet
{
    public const int RangeColumn = 3;
    public const int DamageColumn = 4;
    public const int EffectsColumn = 5;
    public const int SpeedColumn = 6;
    public const int RateColumn = 7;
    public const int CoolDownColumn = 8;
    public const int RestColumn = 9;

    /// <summary>A cut-back value: its cell and what was cut, for the line that reports it.</summary>
    public readonly record struct ClampNote(int Row, int Column, string Text);

    [ThreadStatic] static List<ClampNote>? held;

    /// <summary>
    /// Until <see cref="ReleaseNotes"/>, cut-back values are collected instead of logged, so a reader
    /// that applies all or nothing can report them only when the values are really used.
    /// </summary>
    public static List<ClampNote> HoldNotes() => held = [];

    public static void ReleaseNotes() => held = null;

    static void Note(int row, int column, string text)
    {
        if (held != null) held.Add(new ClampNote(row, column, text));
        else Debug.LogError($"Action sheet cell {SheetFormatException.CellName(row, column)}: {text}");
    }

    /// <summary>A count from a cell, clamped to 0 … <see cref="Limits.MaxCount"/> with one error line naming the cell.</summary>
    public static int ClampCount(int value, int row, int column, string field)
    {
        int clamped = Limits.ClampCount(value, field, out string? note);
        if (note != null) Note(row, column, note);
        return clamped;
    }

    /// <summary>The reach of row 1, clamped to 0 … <see cref="Limits.MaxRadius"/> with one error line.</summary>
    public static float ReadRange(IReadOnlyList<RowData> rows) =>
        ClampRadius(SheetCells.Float(rows, 1, RangeColumn, "range"), 1, RangeColumn, "range");

    /// <summary>A radius from a cell, clamped to 0 … <see cref="Limits.MaxRadius"/> with one error line naming the cell.</summary>
    public static float ClampRadius(float value, int row, int column, string field)
    {
        float clamped = Limits.ClampRadius(value, field, out string? note);
        if (note != null) Note(row, column, note);
        return clamped;
    }

    /// <summary>The hits from row 1 on, up to the first row whose damage cell is empty.</summary>
    public static List<ComboHit> ReadHits(IReadOnlyList<RowData> rows)
    {
        var hits = new List<ComboHit>();
        for (int r = 1; r < rows.Count; r++)
        {
            if (SheetCells.IsBlank(rows, r, DamageColumn, "damage")) break;
            List<GameStatusEffect> effects = ParseStatusEffects(SheetCells.Text(rows, r, EffectsColumn, "status effects"), r, EffectsColumn);
            bool noSpeed = SheetCells.IsBlank(rows, r, SpeedColumn, "speed");
            int damage = SheetCells.Int(rows, r, DamageColumn, "damage", 0);
            int speed = noSpeed ? 0 : SheetCells.Int(rows, r, SpeedColumn, "speed", 0);
            hits.Add(new ComboHit(damage, effects, speed));
        }
        return hits;
    }

    /// <summary>
    /// A status-effect cell. "2;5" gives kinds 2 and 5 without value or duration; "2;5 10;3 20;4"
    /// gives kind 2 with value 10 for 3 s and kind 5 with value 20 for 4 s (a pair's parts after the
    /// second, and pairs after the last id, are ignored). An empty cell gives none. Kinds are 0 (none)
    /// or a positive status id; a negative id or a negative duration fails the cell. A value may be
    /// negative: a slowing or weakening effect is one a designer could mean.
    /// </summary>
    public static List<GameStatusEffect> ParseStatusEffects(string cell, int row, int column)
    {
        var effects = new List<GameStatusEffect>();
        if (cell.Length == 0) return effects;
        string[] tokens = cell.Split(' ');
        string[] ids = tokens[0].Split(';');
        if (tokens.Length == 1)
        {
            foreach (string id in ids) effects.Add(new GameStatusEffect(ParseKind(id, row, column)));
            return effects;
        }
        if (tokens.Length - 1 < ids.Length)
            throw new SheetFormatException(row, column, $"status effects \"{cell}\" name {ids.Length} kinds but give {tokens.Length - 1} value;duration pairs");
        for (int j = 0; j < ids.Length; j++)
        {
            BattleEffectType kind = ParseKind(ids[j], row, column);
            string[] parts = tokens[j + 1].Split(';');
            if (parts.Length < 2)
                throw new SheetFormatException(row, column, $"status effects \"{cell}\": the pair \"{tokens[j + 1]}\" must be value;duration");
            float value = ParseNumber(parts[0], cell, "value", row, column);
            float duration = ParseNumber(parts[1], cell, "duration", row, column);
            if (duration < 0f)
                throw new SheetFormatException(row, column, $"status effects \"{cell}\": the duration \"{parts[1]}\" must not be negative");
            effects.Add(new GameStatusEffect(kind, duration, value, 0f));
        }
        return effects;
    }

    static BattleEffectType ParseKind(string id, int row, int column)
    {
        if (int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind))
        {
            if (kind >= 0) return (BattleEffectType)kind;
            throw new SheetFormatException(row, column, $"status id \"{id}\" is not a status kind (kinds are 0 or a positive id)");
        }
        throw new SheetFormatException(row, column, $"status id \"{id}\" must be a whole number");
    }

    static float ParseNumber(string text, string cell, string what, int row, int column)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)) return value;
        throw new SheetFormatException(row, column, $"status effects \"{cell}\": the {what} \"{text}\" must be a finite decimal number");
    }
}
