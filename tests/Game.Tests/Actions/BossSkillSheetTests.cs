/*
 * Checks how the three boss skills and the minion's blast take their numbers from row 1 of a sheet
 * tab, and how a skill is copied from its template. The tests build a two-row tab in memory and
 * pass it to `ApplyData` on a fresh skill, then read the fields back. Bad input takes one of two
 * paths: a count or radius that is a number outside 0 to 50 is clamped and logged, while an
 * unreadable cell or a negative rest makes the call throw.
 */
using Arena.Game.Actions;
using Arena.Game.Data;

namespace Arena.Game.Tests.Actions;

/// <summary>The boss and minion skill rows: their extra columns, clamped counts and radii, and faulty cells.</summary>
public class BossSkillSheetTests
{
    /// <summary>A tab of a header and row 1: count, reach 30, damage 80, speed 12, rate 100, cool-down 6, then columns 9 to 12.</summary>
    static List<RowData> Tab(string count, string rest, string radius, string c11, string c12) =>
    [
        new() { list = ["name", "note", "count", "range", "damage", "effects", "speed", "rate", "cooldown", "rest", "radius", "c11", "c12"] },
        new() { list = ["Skill", "", count, "30", "80", "", "12", "100", "6", rest, radius, c11, c12] },
    ];

    [Fact]
    public void Each_kind_reads_its_own_columns_of_row_one()
    {
        var shoot = new SoulCollectorShootSoul();
        var air = new SoulCollectorAirSoulBomb();
        var summon = new SoulCollectorSummonSoul();
        var minion = new MinionSuicide();
        shoot.ApplyData(Tab("4", "1.5", "2.5", "0.75", ""));
        air.ApplyData(Tab("5", "1.25", "1.5", "0.9", "0.4"));
        summon.ApplyData(Tab("2", "3", "4.5", "", ""));
        // The minion's row has an empty count and rest and still applies, though an empty count
        // fails the shot's row in the faulty-cell test: a kind parses the cells it uses.
        minion.ApplyData(Tab("", "", "1.8", "", ""));

        Assert.Equal((4, 1.5f, 2.5f, 0.75f), (shoot.hit, shoot.timeRest, shoot.radius, shoot.timingRate));
        Assert.Equal((5, 1.25f, 1.5f, 0.9f, 0.4f, 5f), (air.hit, air.timeRest, air.radius, air.timeDrop, air.timeDelay, air.yPos));
        Assert.Equal((2, 3f, 4.5f), (summon.numOfSum, summon.timeRest, summon.radius));
        Assert.Equal(1.8f, minion.explosionRadius);
        Assert.All(new AttackSkillScriptable[] { shoot, air, summon, minion }, s => Assert.Equal((30f, 6f, 80, 12), (s.range, s.coolDownTime, s.listHits![0].damage, s.listHits[0].speed)));
    }

    /// <summary>
    /// Both ends of the range are valid, so 50 and 0 log nothing. With 200 and 80 the count and the
    /// radius are each out of range, which gives two lines for a single tab.
    /// </summary>
    [Theory]
    [InlineData("51", "3", 50, 3f, 1)]
    [InlineData("-4", "3", 0, 3f, 1)]
    [InlineData("200", "80", 50, 50f, 2)]
    [InlineData("7", "-1", 7, 0f, 1)]
    [InlineData("50", "50", 50, 50f, 0)]
    [InlineData("0", "0", 0, 0f, 0)]
    public void Counts_and_radii_outside_zero_to_fifty_are_clamped_with_one_line_each(string count, string radius, int hit, float blast, int lines)
    {
        using var log = new LogCapture();
        var shoot = new SoulCollectorShootSoul();
        var air = new SoulCollectorAirSoulBomb();
        var summon = new SoulCollectorSummonSoul();

        shoot.ApplyData(Tab(count, "1", radius, "1", ""));
        air.ApplyData(Tab(count, "1", radius, "1", "0.5"));
        summon.ApplyData(Tab(count, "1", radius, "", ""));

        Assert.Equal((hit, blast), (shoot.hit, shoot.radius));
        Assert.Equal((hit, blast), (air.hit, air.radius));
        Assert.Equal((hit, blast), (summon.numOfSum, summon.radius));
        // Three skills read the same two cells, so a row that costs one skill two lines gives six
        // here.
        Assert.Equal(lines * 3, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("is outside 0 to 50", e));
    }

    /// <summary>
    /// A rest of -1 is a fault, unlike a count of -4, which is clamped to 0.
    /// </summary>
    [Theory]
    [InlineData("x", "1", "2", "1")]
    [InlineData("", "1", "2", "1")]
    [InlineData("3", "-1", "2", "1")]
    [InlineData("3", "1", "wide", "1")]
    [InlineData("3", "1", "2", "NaN")]
    public void A_faulty_cell_fails_the_tab_and_leaves_the_template_as_it_was(string count, string rest, string radius, string lead)
    {
        var shoot = new SoulCollectorShootSoul();
        Assert.Throws<SheetFormatException>(() => shoot.ApplyData(Tab(count, rest, radius, lead, "")));
        // The row's reach of 30 is readable, yet range stays at 5: one faulty cell must keep the
        // good ones from being applied too.
        Assert.Equal((3, 2f, 3f, 1f, 5f), (shoot.hit, shoot.timeRest, shoot.radius, shoot.timingRate, shoot.range));
    }

    [Fact]
    public void A_copy_takes_the_templates_values_and_a_copy_of_another_kind_fails()
    {
        var template = new SoulCollectorAirSoulBomb { hit = 6, timeRest = 1f, yPos = 7f, timeDrop = 0.5f, timeDelay = 0.2f, radius = 2f, animName = "slam" };
        var copy = (SoulCollectorAirSoulBomb)template.InitNew(null!, 0);
        Assert.Equal((6, 1f, 7f, 0.5f, 0.2f, 2f, "slam"), (copy.hit, copy.timeRest, copy.yPos, copy.timeDrop, copy.timeDelay, copy.radius, copy.animName));
        // `Clone` casts its source to its own kind, so a template of another kind throws instead
        // of being copied in part.
        Assert.Throws<InvalidCastException>(() => new SoulCollectorShootSoul().Clone(template, 0));
    }
}
