/*
 * Checks how sheet rows become action settings, hits and status effects, and how bad cells are
 * refused. Rows puts the header in front of the test's data, and ApplyData or ParseStatusEffects
 * reads the cells by position. A refused tab must raise SheetFormatException with the cell's place
 * and leave the action as it was, while an out-of-range reach is clamped and logged instead.
 */
using System.Globalization;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Data;

namespace Arena.Game.Tests.Actions;

public class ActionSheetTests
{
    /// <summary>
    /// The position gives the sheet column: range is D, damage E, effects F, speed G, rate H and
    /// cool-down I. The expected cell names in the tests depend on this order.
    /// </summary>
    static readonly string[] Header = ["name", "note", "count", "range", "damage", "effects", "speed", "rate", "cooldown", "rest"];

    /// <summary>Rows of cell texts, the header first.</summary>
    static List<RowData> Rows(params string[][] rows)
    {
        // The header takes sheet row 1, so the first row a test passes is row 2, as in "E2".
        var result = new List<RowData> { new() { list = [.. Header] } };
        foreach (string[] row in rows) result.Add(new RowData { list = [.. row] });
        return result;
    }

    /// <summary>
    /// The first word lists effect numbers, and each later word gives value and duration for the
    /// number at the same place: "2;5 10;3 20;4" yields 2 with 10 and 3, then 5 with 20 and 4.
    /// Without later words both are zero. A surplus third field or a surplus pair is ignored.
    /// </summary>
    [Theory]
    [InlineData("2", "2:0:0")]
    [InlineData("2;5", "2:0:0 5:0:0")]
    [InlineData("2;5 10;3 20;4", "2:10:3 5:20:4")]
    [InlineData("2;5 10;3;9 20;4", "2:10:3 5:20:4")]
    [InlineData("2 10;3 7;7", "2:10:3")]
    [InlineData("3 -2.5;1e1", "3:-2.5:10")]
    [InlineData("0 1;0", "0:1:0")]
    [InlineData("", "")]
    public void Status_cells_give_their_effects(string cell, string expected)
    {
        List<GameStatusEffect> effects = ActionSheet.ParseStatusEffects(cell, 1, 5);
        string actual = string.Join(" ", effects.Select(e => string.Create(CultureInfo.InvariantCulture, $"{(int)e.statusEffectName}:{e.value}:{e.duration}")));
        Assert.Equal(expected, actual);
        Assert.All(effects, e => Assert.Equal(0f, e.timeDelayBetweetTwoTime));
    }

    /// <summary>
    /// Pairs may be missing altogether but not in part: "2;5 10;3" leaves effect 5 without one and
    /// is refused. Stray spaces, fractional or negative effect numbers, non-finite numbers and
    /// negative durations are refused as well.
    /// </summary>
    [Theory]
    [InlineData("2;5 10;3")]
    [InlineData("2 10")]
    [InlineData("x")]
    [InlineData("2;;5")]
    [InlineData("2;")]
    [InlineData(" 2")]
    [InlineData("2 ")]
    [InlineData("2 a;3")]
    [InlineData("2 1;b")]
    [InlineData("2 1;NaN")]
    [InlineData("2 1;Infinity")]
    [InlineData("1.5")]
    [InlineData("-1")]
    [InlineData("2;-3")]
    [InlineData("-1 -2.5;1e1")]
    [InlineData("2 1;-0.5")]
    [InlineData(" ")]
    public void Malformed_status_cells_are_refused_naming_the_cell(string cell)
    {
        var e = Assert.Throws<SheetFormatException>(() => ActionSheet.ParseStatusEffects(cell, 3, 5));
        Assert.Equal((3, 5), (e.Row, e.Column));
    }

    [Fact]
    public void A_normal_attack_reads_reach_rate_and_hits_up_to_the_first_empty_damage()
    {
        // Spaces around the range are accepted and an empty speed reads as 0. The empty damage in
        // the third row ends the list, so the 999 below it is not read.
        var attack = new NormalAttackScriptable();
        attack.ApplyData(Rows(
            ["Bow", "", "", " 7.5 ", "120", "2;5 10;3 20;4", "", "60"],
            ["", "", "", "", "80", "", "30", ""],
            ["", "", "", "", "", "", "", ""],
            ["", "", "", "", "999", "", "1", ""]));

        Assert.Equal(7.5f, attack.range);
        Assert.Equal(60, attack.rateAttack);
        Assert.Equal([(120, 0, 2), (80, 30, 0)], attack.listHits!.Select(h => (h.damage, h.speed, h.listEffects.Count)));
    }

    [Fact]
    public void A_settings_row_without_damage_gives_no_hits()
    {
        var attack = new NormalAttackScriptable();
        attack.ApplyData(Rows(["", "", "", "4", "", "", "", "100"]));
        // The list is empty rather than null, which tells an applied tab without hits from an
        // untouched action.
        Assert.Empty(attack.listHits!);
        Assert.Equal(4f, attack.range);
    }

    [Theory]
    [InlineData("", 9f)]
    [InlineData("2.25", 2.25f)]
    public void A_skills_empty_cool_down_keeps_the_designers_value(string cell, float expected)
    {
        // The preset 9 shows whether the cell was applied: an empty one leaves it, 2.25 replaces
        // it.
        var skill = new AttackSkillScriptable { coolDownTime = 9f };
        skill.ApplyData(Rows(["", "", "", "3", "100", "", "", "100", cell]));
        Assert.Equal(expected, skill.coolDownTime);
    }

    /// <summary>
    /// In order: no settings row, a missing cool-down cell, a range that is no number, an empty
    /// rate, an infinite cool-down, a broken effect cell in the second hit, and a second hit whose
    /// row stops before the speed.
    /// </summary>
    public static TheoryData<string[][]> FaultyTabs => new()
    {
        { [] },
        { [["", "", "", "3", "100", "", "", "100"]] },
        { [["", "", "", "wide", "100", "", "", "100", ""]] },
        { [["", "", "", "3", "100", "", "", "", ""]] },
        { [["", "", "", "3", "100", "", "", "100", "Infinity"]] },
        { [["", "", "", "3", "100", "", "", "100", ""], ["", "", "", "", "50", "2;", "", ""]] },
        { [["", "", "", "3", "100", "", "", "100", ""], ["", "", "", "", "50", ""]] },
    };

    // Values that can only be slips: a negative damage heals, a negative speed flies backwards, a
    // negative cool-down or duration never waits, and a cell of spaces is not an empty cell.
    public static TheoryData<string[][], string> SlipTabs => new()
    {
        { [["", "", "", "3", "-1", "", "", "100", ""]], "E2" },
        { [["", "", "", "3", "100", "", "-5", "100", ""]], "G2" },
        { [["", "", "", "3", "100", "", "", "100", "-0.5"]], "I2" },
        { [["", "", "", "3", "100", "2 4;-1", "", "100", ""]], "F2" },
        { [["", "", "", "3", "100", "-2", "", "100", ""]], "F2" },
        { [["", "", "", "3", "100", "", "", "100", ""], ["", "", "", "", "-20", "", "", ""]], "E3" },
        { [["", "", "", "3", "100", "", "", "100", ""], ["", "", "", "", " ", "", "", ""], ["", "", "", "", "50", "", "", ""]], "E3" },
        { [["", "", "", "3", "100", "", "  ", "100", ""]], "G2" },
        { [["", "", "", "3", "100", "", "", "100", " "]], "I2" },
    };

    [Theory]
    [MemberData(nameof(SlipTabs))]
    public void A_value_that_can_only_be_a_slip_fails_the_tab_naming_the_cell(string[][] rows, string cell)
    {
        // Starting values that differ from those in the rows would reveal a partly applied tab,
        // for example when the first hit is fine and the fault sits in row 3.
        var skill = new AttackSkillScriptable { range = 6f, rateAttack = 70, coolDownTime = 4f };
        var e = Assert.Throws<SheetFormatException>(() => skill.ApplyData(Rows(rows)));
        Assert.Equal(cell, SheetFormatException.CellName(e.Row!.Value, e.Column!.Value));
        Assert.Contains($"tab 3, cell {cell}", e.Describe("Enemy action sheet", 3));
        Assert.Equal((6f, 70, 4f), (skill.range, skill.rateAttack, skill.coolDownTime));
        Assert.Null(skill.listHits);
    }

    [Fact]
    public void Zero_damage_speed_and_cool_down_are_values_a_designer_can_mean()
    {
        var skill = new AttackSkillScriptable { coolDownTime = 4f };
        // A zero damage is a hit, unlike an empty cell, and a zero cool-down replaces the preset
        // 4. An effect's value may be negative; its duration may not.
        skill.ApplyData(Rows(["", "", "", "3", "0", "5 -10;0", "0", "0", "0"]));
        Assert.Equal(0f, skill.coolDownTime);
        ComboHit hit = Assert.Single(skill.listHits!);
        Assert.Equal((0, 0, -10f, 0f), (hit.damage, hit.speed, hit.listEffects[0].value, hit.listEffects[0].duration));
    }

    [Theory]
    [MemberData(nameof(FaultyTabs))]
    public void A_faulty_tab_changes_nothing(string[][] rows)
    {
        var skill = new AttackSkillScriptable { range = 6f, rateAttack = 70, coolDownTime = 4f };
        // The whole tab has to be read before anything is stored, because some of these rows fail
        // only in the second hit.
        Assert.Throws<SheetFormatException>(() => skill.ApplyData(Rows(rows)));
        Assert.Equal((6f, 70, 4f), (skill.range, skill.rateAttack, skill.coolDownTime));
        Assert.Null(skill.listHits);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void Numbers_read_the_same_in_every_culture(string culture)
    {
        // The culture belongs to the thread, so the finally block restores it even when an
        // assertion fails.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var skill = new AttackSkillScriptable();
            // Read by German rules, "2.5" would become 25, because the point separates groups
            // there.
            skill.ApplyData(Rows(["", "", "", "2.5", "100", "3 1.5;0.25", "", "100", "1.75"]));
            Assert.Equal((2.5f, 1.75f), (skill.range, skill.coolDownTime));
            Assert.Equal((1.5f, 0.25f), (skill.listHits![0].listEffects[0].value, skill.listHits[0].listEffects[0].duration));
            // A decimal comma is refused even in cultures that write numbers that way.
            Assert.Throws<SheetFormatException>(() => skill.ApplyData(Rows(["", "", "", "2,5", "100", "", "", "100", ""])));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The reach is held between 0 and 50, so -2 becomes 0 and 80 becomes 50. The tab is still
    /// applied, and exactly one error line names cell D2.
    /// </summary>
    [Theory]
    [InlineData("-2", 0f)]
    [InlineData("80", 50f)]
    public void A_reach_outside_the_arena_is_clamped_with_one_error_line(string cell, float expected)
    {
        using var log = new LogCapture();
        var attack = new NormalAttackScriptable();
        attack.ApplyData(Rows(["", "", "", cell, "", "", "", "100"]));
        Assert.Equal(expected, attack.range);
        Assert.Single(log.Errors, line => line.Contains("D2"));
    }
}
