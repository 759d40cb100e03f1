using System.Globalization;
using Arena.Engine.Logging;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Data;

namespace Arena.Game.Tests.Actions;

public class ActionSheetTests
{
    static readonly string[] Header = ["name", "note", "count", "range", "damage", "effects", "speed", "rate", "cooldown", "rest"];

    /// <summary>Rows of cell texts, the header first.</summary>
    static List<RowData> Rows(params string[][] rows)
    {
        var result = new List<RowData> { new() { list = [.. Header] } };
        foreach (string[] row in rows) result.Add(new RowData { list = [.. row] });
        return result;
    }

    [Theory]
    [InlineData("2", "2:0:0")]
    [InlineData("2;5", "2:0:0 5:0:0")]
    [InlineData("2;5 10;3 20;4", "2:10:3 5:20:4")]
    [InlineData("2;5 10;3;9 20;4", "2:10:3 5:20:4")]
    [InlineData("2 10;3 7;7", "2:10:3")]
    [InlineData("-1 -2.5;1e1", "-1:-2.5:10")]
    [InlineData("", "")]
    public void StatusCellsGiveTheirEffects(string cell, string expected)
    {
        List<GameStatusEffect> effects = ActionSheet.ParseStatusEffects(cell, 1, 5);
        string actual = string.Join(" ", effects.Select(e => string.Create(CultureInfo.InvariantCulture, $"{(int)e.statusEffectName}:{e.value}:{e.duration}")));
        Assert.Equal(expected, actual);
        Assert.All(effects, e => Assert.Equal(0f, e.timeDelayBetweetTwoTime));
    }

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
    public void MalformedStatusCellsAreRefusedNamingTheCell(string cell)
    {
        var e = Assert.Throws<SheetFormatException>(() => ActionSheet.ParseStatusEffects(cell, 3, 5));
        Assert.Equal((3, 5), (e.Row, e.Column));
    }

    [Fact]
    public void ANormalAttackReadsReachRateAndHitsUpToTheFirstEmptyDamage()
    {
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
    public void ASettingsRowWithoutDamageGivesNoHits()
    {
        var attack = new NormalAttackScriptable();
        attack.ApplyData(Rows(["", "", "", "4", "", "", "", "100"]));
        Assert.Empty(attack.listHits!);
        Assert.Equal(4f, attack.range);
    }

    [Theory]
    [InlineData("", 9f)]
    [InlineData("2.25", 2.25f)]
    public void ASkillsEmptyCoolDownKeepsTheDesignersValue(string cell, float expected)
    {
        var skill = new AttackSkillScriptable { coolDownTime = 9f };
        skill.ApplyData(Rows(["", "", "", "3", "100", "", "", "100", cell]));
        Assert.Equal(expected, skill.coolDownTime);
    }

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

    [Theory]
    [MemberData(nameof(FaultyTabs))]
    public void AFaultyTabChangesNothing(string[][] rows)
    {
        var skill = new AttackSkillScriptable { range = 6f, rateAttack = 70, coolDownTime = 4f };
        Assert.Throws<SheetFormatException>(() => skill.ApplyData(Rows(rows)));
        Assert.Equal((6f, 70, 4f), (skill.range, skill.rateAttack, skill.coolDownTime));
        Assert.Null(skill.listHits);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void NumbersReadTheSameInEveryCulture(string culture)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var skill = new AttackSkillScriptable();
            skill.ApplyData(Rows(["", "", "", "2.5", "100", "3 1.5;0.25", "", "100", "1.75"]));
            Assert.Equal((2.5f, 1.75f), (skill.range, skill.coolDownTime));
            Assert.Equal((1.5f, 0.25f), (skill.listHits![0].listEffects[0].value, skill.listHits[0].listEffects[0].duration));
            Assert.Throws<SheetFormatException>(() => skill.ApplyData(Rows(["", "", "", "2,5", "100", "", "", "100", ""])));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("-2", 0f)]
    [InlineData("80", 50f)]
    public void AReachOutsideTheArenaIsClampedWithOneErrorLine(string cell, float expected)
    {
        using var log = new LogCapture();
        var attack = new NormalAttackScriptable();
        attack.ApplyData(Rows(["", "", "", cell, "", "", "", "100"]));
        Assert.Equal(expected, attack.range);
        Assert.Single(log.Errors, line => line.Contains("D2"));
    }
}
