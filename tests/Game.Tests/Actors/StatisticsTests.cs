/*
 * Tests the statistics tables from sheet cells to finished fighter records. ApplyData reads a set
 * of tabs and either replaces the whole list or, at the first bad cell, logs one error and leaves
 * the list as it was; GetStat then computes a record for an id and level. Enemies scale with
 * increments that change every 25 levels, the hero with a single increment. The tab builders and
 * headers come from SheetFixture, and the built-in tables serve both as known starting content and
 * as the reference for the bundled JSON.
 */
using System.Globalization;
using Arena.Content.Data;
using Arena.Game.Data;
using static Arena.Game.Tests.Data.SheetFixture;

namespace Arena.Game.Tests.Actors;

public class StatisticsTests
{
    // Base atk 10; band 0 adds 2 a level, band 1 adds 5 (levels 26–50).
    static GSheetData BandedEnemy(object? critDamage = null) =>
        EnemyTab(["Grunt", 10, 100, 5, 3, critDamage ?? "", 1.5, 4, ], (2, 10, 1), (5, 20, 2));

    /// <summary>
    /// Asserts that the tabs were accepted, so a later failure concerns GetStat and not the
    /// parsing. An entry's id is the position of its tab, counted from zero.
    /// </summary>
    static EnemyDataStatSO Enemies(params GSheetData[] tabs)
    {
        var table = new EnemyDataStatSO();
        Assert.True(table.ApplyData(tabs));
        return table;
    }

    /// <summary>
    /// A band's increment applies to every step from level 1. Level 25 gives 10 + 24 * 2 = 58
    /// attack, and level 26 jumps to 10 + 25 * 5 = 135 because the second band replaces the first
    /// and does not build on it.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 100, 5)]
    [InlineData(25, 58, 340, 29)]
    [InlineData(26, 135, 600, 55)]
    [InlineData(50, 255, 1080, 103)]
    public void Enemy_levels_scale_by_their_own_band_only(int level, int atk, int hp, int def)
    {
        CharacterStat stat = Enemies(BandedEnemy(), BandedEnemy()).GetStat(1, level);
        Assert.Equal((atk, hp, def), (stat.atk, stat.hp, stat.def));
        // These values do not scale with level. The record's level field stays 0 whatever level
        // was asked for.
        Assert.Equal((1, 0, 3, 1.5f, 4f), (stat.id, stat.level, stat.critRate, stat.atkSpeed, stat.movementSpeed));
    }

    /// <summary>
    /// Two bands cover levels 1 to 50, so 51 is the first level without data. It fails instead of
    /// reusing the last band.
    /// </summary>
    [Theory]
    [InlineData(51)]
    [InlineData(-30)]
    public void Enemy_levels_past_the_last_band_fail(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Enemies(BandedEnemy()).GetStat(0, level));

    /// <summary>
    /// Level 0 is answered before the id is looked up, so even id 9 in an empty table gets the
    /// default record. From level 1 on, an unknown id throws in the enemy table.
    /// </summary>
    [Fact]
    public void Level_zero_gives_the_default_record_even_for_unknown_ids()
    {
        string expected = new CharacterStat(1, 0, 0, 250, 20, 0, 0, 7f, 1f).ToString();
        Assert.Equal(expected, Enemies(BandedEnemy()).GetStat(9, 0).ToString());
        Assert.Equal(expected, new PlayerDataStatSO().GetStat(9, 0).ToString());
        Assert.Equal(expected, new CharacterDataStatSO().GetStat(9, 0).ToString());
        Assert.Equal(new CharacterStat().ToString(), new CharacterDataStatSO().GetStat(0, 3).ToString());
        Assert.Throws<ArgumentOutOfRangeException>(() => Enemies(BandedEnemy()).GetStat(1, 1));
    }

    [Theory]
    [InlineData("", 100)]
    [InlineData(130, 130)]
    [InlineData("175", 175)]
    public void Enemy_critical_damage_comes_from_the_sheet_or_defaults_to_100(object cell, int expected) =>
        Assert.Equal(expected, Enemies(BandedEnemy(cell)).GetStat(0, 1).critDamage);

    /// <summary>
    /// The last three cells of the row are the increments. Level 200 gives 40 + 199 * 4 = 836
    /// attack, so toLevel = 100 is stored but does not limit the scaling.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 800, 60)]
    [InlineData(200, 40 + 199 * 4, 800 + 199 * 60, 60 + 199 * 5)]
    public void The_hero_scales_by_one_increment_at_every_level(int level, int atk, int hp, int def)
    {
        var hero = new PlayerDataStatSO();
        Assert.True(hero.ApplyData([Tab(HeroHeader, ["Hero", 40, 800, 60, 15, 150, 1, 7, 4, 60, 5])]));
        CharacterStat stat = hero.GetStat(0, level);
        Assert.Equal((atk, hp, def, 15, 150), (stat.atk, stat.hp, stat.def, stat.critRate, stat.critDamage));
        Assert.Equal(100, hero.stats[0].increasementData.toLevel);
    }

    [Fact]
    public void Negative_defence_counts_as_none()
    {
        // Level 10 works out to 5 + 9 * -3 = -22, which is raised to 0.
        CharacterStat stat = Enemies(EnemyTab(["Soft", 10, 100, 5, 0, "", 1, 4], (1, 1, -3))).GetStat(0, 10);
        Assert.Equal(0, stat.def);
    }

    /// <summary>
    /// A null or empty set of tabs counts as success with nothing to do; the same list object must
    /// remain.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void No_tabs_leave_the_table_as_it_was(int? length)
    {
        EnemyDataStatSO table = BuiltInStats.CreateEnemyStats();
        List<EnemyDataStat> before = table.stats;
        Assert.True(table.ApplyData(length is null ? null : new GSheetData[length.Value]));
        Assert.Same(before, table.stats);
    }

    /// <summary>
    /// Each entry pairs a broken tab with text its error must contain. Row and column numbers count
    /// from zero with the header as row 0, whereas the cell name follows spreadsheet style: row 1,
    /// column 6 is G2, and row 2, column 10 is K3. Each further band of an enemy takes a row of its
    /// own.
    /// </summary>
    public static TheoryData<GSheetData, string> BrokenTabs => new()
    {
        { EnemyTab(["Bad", 10, 100, 5, 3, "", "fast", 4], (2, 10, 1)), "cell G2 (row 1, column 6): atkSpeed must be a finite decimal number, found \"fast\"" },
        { EnemyTab(["Bad", 10, 100, 5, 3, "", "NaN", 4], (2, 10, 1)), "cell G2" },
        { EnemyTab(["Bad", 10, 100, 5, 3, "", 1, "Infinity"], (2, 10, 1)), "cell H2" },
        { EnemyTab(["Bad", 10, 100, 5, 3, "", 1, 4], (2, 10, 1), (2, "", 1)), "cell K3 (row 2, column 10): hpInc must be a whole number" },
        { EnemyTab(["Bad", 10.5, 100, 5, 3, "", 1, 4], (2, 10, 1)), "cell B2" },
        { Tab(EnemyHeader), "the whole tab: the tab needs a header row and at least one data row" },
        { Tab(["name", "atk"], ["Short", 1]), "row 1, column 2" },
        { Tab(EnemyHeader, ["Null", 10, 100, 5, 3, "", 1, 4, "", null, 1, 1]), "cell J2" },
        { new GSheetData(), "no \"GoogleSheetData\"" },
        { EnemyTab(["Spaces", 10, 100, 5, 3, " ", 1, 4], (2, 10, 1)), "cell F2 (row 1, column 5): critDamage holds only white space" },
        { EnemyTab(["Deathless", 10, 0, 5, 3, "", 1, 4], (2, 10, 1)), "cell C2 (row 1, column 2): hp must be at least 1, found 0" },
        { EnemyTab(["Deathless", 10, -5, 5, 3, "", 1, 4], (2, 10, 1)), "cell C2" },
        { EnemyTab(["Healer", -1, 100, 5, 3, "", 1, 4], (2, 10, 1)), "cell B2 (row 1, column 1): atk must be at least 0, found -1" },
        { EnemyTab(["CritHealer", 10, 100, 5, 3, -50, 1, 4], (2, 10, 1)), "cell F2 (row 1, column 5): critDamage must be at least 0" },
        { EnemyTab(["Backwards", 10, 100, 5, 3, "", 1, -4], (2, 10, 1)), "cell H2 (row 1, column 7): movementSpeed must be at least 0, found -4" },
        { EnemyTab(["Backwards", 10, 100, 5, 3, "", 1, -0.5], (2, 10, 1)), "cell H2" },
    };

    [Theory]
    [InlineData(2, 0, "cell C2 (row 1, column 2): hp must be at least 1")]
    [InlineData(1, -1, "cell B2 (row 1, column 1): atk must be at least 0")]
    [InlineData(5, -150, "cell F2 (row 1, column 5): critDamage must be at least 0")]
    [InlineData(7, -7, "cell H2 (row 1, column 7): movementSpeed must be at least 0, found -7")]
    public void A_hero_sheet_without_hit_points_or_with_a_healing_attack_or_backward_steering_keeps_the_built_in_hero(int column, int cell, string detail)
    {
        PlayerDataStatSO hero = BuiltInStats.CreateHeroStats();
        List<PlayerStatData> before = hero.stats;
        using var log = new LogCapture();

        // A valid row in which one cell is then spoiled, so the reported cell can only be the one
        // under test.
        object?[] row = ["Hero", 40, 800, 60, 15, 150, 1, 7, 4, 60, 5];
        row[column] = cell;
        Assert.False(hero.ApplyData([Tab(HeroHeader, row)]));

        Assert.Same(before, hero.stats);
        Assert.Contains(detail, Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData(1, 0, 1, 0)]
    [InlineData(10, 0, 1, 0)]
    [InlineData(100, 0, 1, 0)]
    public void A_designers_zero_attack_zero_defence_and_one_hit_point_stay_accepted(int level, int atk, int hp, int def)
    {
        // Four bands of 25 levels are needed for level 100 to be covered. Zero increments keep the
        // lowest accepted values unchanged at each tested level.
        CharacterStat stat = Enemies(EnemyTab(["Dummy", 0, 1, 0, 0, "", 0, 0], (0, 0, 0), (0, 0, 0), (0, 0, 0), (0, 0, 0))).GetStat(0, level);
        Assert.Equal((atk, hp, def), (stat.atk, stat.hp, stat.def));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void An_attack_speed_at_or_below_zero_is_accepted_and_left_to_the_clamp_where_it_is_used(float atkSpeed)
    {
        using var log = new LogCapture();
        CharacterStat stat = Enemies(EnemyTab(["Sluggish", 10, 100, 5, 3, "", atkSpeed, 4], (2, 10, 1))).GetStat(0, 1);
        Assert.Equal((atkSpeed, 4f), (stat.atkSpeed, stat.movementSpeed));
        Assert.Empty(log.Errors);
    }

    // Increments this large wrapped level 2 round to about -2.1 billion; they now stop at the 32-bit range.
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, 2, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, 25, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, 2, 0, 1, 0)]
    [InlineData(-20, -200, -20, 10, 0, 1, 0)]
    [InlineData(-1, -10, -1, 10, 1, 10, 0)]
    public void Level_scaling_saturates_and_never_gives_a_dead_or_healing_fighter(int atkInc, int hpInc, int defInc, int level, int atk, int hp, int def)
    {
        // Limits apply to the finished value: attack and defence end between 0 and the largest
        // int, hit points between 1 and that. With increments of -1, -10 and -1, level 10 gives 10
        // - 9 = 1, 100 - 90 = 10 and 5 - 9 = -4, of which only the defence is raised, to 0.
        CharacterStat stat = Enemies(EnemyTab(["Extreme", 10, 100, 5, 0, "", 1, 4], (atkInc, hpInc, defInc))).GetStat(0, level);
        Assert.Equal((atk, hp, def), (stat.atk, stat.hp, stat.def));
    }

    [Theory]
    [MemberData(nameof(BrokenTabs))]
    public void A_broken_tab_keeps_the_whole_table_and_names_tab_and_cell(GSheetData broken, string detail)
    {
        EnemyDataStatSO table = BuiltInStats.CreateEnemyStats();
        List<EnemyDataStat> before = table.stats;
        using var log = new LogCapture();

        // Two valid tabs precede the broken one to show that nothing is stored until all tabs have
        // been read. The error calls it tab 2 because tabs also count from zero.
        Assert.False(table.ApplyData([BandedEnemy(), BandedEnemy(), broken, BandedEnemy()]));

        Assert.Same(before, table.stats);
        // Reads a built-in value as well, since an unchanged list reference alone would not show
        // that the entries were left intact.
        Assert.Equal(2400, table.GetStat(BuiltInStats.BossId, 1).hp);
        string error = Assert.Single(log.Errors);
        Assert.StartsWith("Enemy statistics sheet, tab 2, ", error);
        Assert.Contains(detail, error);
    }

    [Fact]
    public void Numbers_read_the_same_under_any_culture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German notation uses a comma for decimals and a point for grouping, so
            // culture-dependent parsing would misread "1.5". Surrounding spaces, a plus sign and
            // an exponent are accepted.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var hero = new PlayerDataStatSO();
            Assert.True(hero.ApplyData([Tab(HeroHeader, ["Hero", " 40 ", "+800", 60, 15, 150, "1.5", "7e0", 4, 60, 5])]));
            CharacterStat stat = hero.GetStat(0, 1);
            Assert.Equal((40, 800, 1.5f, 7f), (stat.atk, stat.hp, stat.atkSpeed, stat.movementSpeed));

            using var log = new LogCapture();
            // A decimal comma is rejected, not guessed at, and the table keeps the 1.5 from the
            // earlier load.
            Assert.False(hero.ApplyData([Tab(HeroHeader, ["Hero", 40, 800, 60, 15, 150, "1,5", 7, 4, 60, 5])]));
            Assert.Contains("found \"1,5\"", Assert.Single(log.Errors));
            Assert.Equal(1.5f, hero.GetStat(0, 1).atkSpeed);
        }
        finally
        {
            // Restored even when an assertion fails, so the German culture does not carry over
            // into other tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_clone_shares_entries_and_filling_it_leaves_the_original()
    {
        EnemyDataStatSO original = BuiltInStats.CreateEnemyStats();
        var clone = Assert.IsType<EnemyDataStatSO>(original.Clone());
        Assert.NotSame(original.stats, clone.stats);
        // Equal entries in different list objects: ApplyData on the clone swaps only the clone's
        // list, which is why the original still holds five.
        Assert.Equal(original.stats, clone.stats);

        Assert.True(clone.ApplyData([BandedEnemy()]));
        Assert.Single(clone.stats);
        Assert.Equal(5, original.stats.Count);
        Assert.IsType<PlayerDataStatSO>(new PlayerDataStatSO().Clone());
    }

    [Fact]
    public void A_records_clone_takes_the_fighting_values_and_keeps_id_and_level()
    {
        var own = new CharacterStat(7, 3, 0, 0, 0, 0, 0, 0, 0);
        own.Clone(new CharacterStat(1, 9, 11, 12, 13, 14, 15, 16f, 17f));
        // The target keeps its 7 and 3, and the other seven values come from the source.
        Assert.Equal(new CharacterStat(7, 3, 11, 12, 13, 14, 15, 16f, 17f).ToString(), own.ToString());

        var asset = new CharacterStatSO { stat = new CharacterStat(1, 2, 3, 4, 5, 6, 7, 8f, 9f) };
        CharacterStatSO copy = asset.InitNew(asset);
        Assert.NotSame(asset.stat, copy.stat);
        // InitNew copies into a fresh record, so id and level come out as 0 instead of the 1 and 2
        // of the source.
        Assert.Equal(new CharacterStat(0, 0, 3, 4, 5, 6, 7, 8f, 9f).ToString(), copy.stat.ToString());
    }

    /// <summary>
    /// Guards against the JSON tables and the values in BuiltInStats drifting apart; whoever
    /// changes one must change the other.
    /// </summary>
    [Fact]
    public void The_bundled_replies_fill_the_tables_with_the_built_in_values()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "tables");
        var enemies = new EnemyDataStatSO();
        var hero = new PlayerDataStatSO();
        using var log = new LogCapture();

        Assert.True(enemies.ApplyData(TableReply.Parse(File.ReadAllText(Path.Combine(folder, "enemy-stats.json")))));
        Assert.True(hero.ApplyData(TableReply.Parse(File.ReadAllText(Path.Combine(folder, "hero-stats.json")))));

        Assert.Empty(log.Errors);
        EnemyDataStatSO builtInEnemies = BuiltInStats.CreateEnemyStats();
        Assert.Equal(5, enemies.stats.Count);
        for (int id = 0; id < enemies.stats.Count; id++)
            foreach (int level in new[] { 1, 25, 26, 60, 100 })
                Assert.Equal(builtInEnemies.GetStat(id, level).ToString(), enemies.GetStat(id, level).ToString());
        Assert.Throws<ArgumentOutOfRangeException>(() => enemies.GetStat(BuiltInStats.BossId, 101));
        PlayerDataStatSO builtInHero = BuiltInStats.CreateHeroStats();
        foreach (int level in new[] { 1, 10, 100 })
            Assert.Equal(builtInHero.GetStat(0, level).ToString(), hero.GetStat(BuiltInStats.HeroId, level).ToString());
    }
}
