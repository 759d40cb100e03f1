using System.Globalization;
using System.Text.RegularExpressions;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Game.Frame;
using Arena.Tests;
using Xunit.Abstractions;

namespace Arena.Game.Tests.Data;

/// <summary>
/// Generated table replies through the reply parser and the statistics and action appliers: nothing
/// throws out of them, a table is either wholly the new data or wholly the previous data, and no
/// record handed out carries a non-finite number, hit points below 1 or a negative attack.
/// </summary>
public sealed class SheetFuzzTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly LogCapture log = new();

    public SheetFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        Debug.StderrEnabled = false;
    }

    public void Dispose() => log.Dispose();

    /// <summary>How the cases of one run ended.</summary>
    sealed class Tally
    {
        public int Tried, RejectedReplies, RejectedTabs, Applied;
        public override string ToString() =>
            $"{Tried} replies: {RejectedReplies} rejected whole, {RejectedTabs} rejected by the applier, {Applied} applied";
    }

    static List<string> Row(params string[] cells) => [.. cells];

    /// <summary>Row 1 of a statistics tab: name, atk, hp, def, critRate, critDamage, atkSpeed, movementSpeed.</summary>
    static List<string> BaseCells(System.Random random) =>
        Row(Fuzz.Json("fighter"), Fuzz.Whole(random, 0, 500), Fuzz.Whole(random, 1, 5000), Fuzz.Whole(random, -20, 200),
            Fuzz.Whole(random, 0, 100), Fuzz.Whole(random, 0, 300), Fuzz.Decimal(random, 0.2, 3), Fuzz.Decimal(random, 0.5, 12));

    static List<List<string>> EnemyTab(System.Random random)
    {
        var header = Row([.. SheetFixture.EnemyHeader.Select(h => Fuzz.Json((string)h!))]);
        var rows = new List<List<string>> { header };
        int bands = random.Next(1, 5);
        for (int b = 0; b < bands; b++)
        {
            var head = b == 0 ? BaseCells(random) : Row([.. Enumerable.Repeat("\"\"", 8)]);
            rows.Add([.. head, Fuzz.Json($"{25 * b + 1}-{25 * b + 25}"), Fuzz.Whole(random, -5, 40), Fuzz.Whole(random, -50, 400), Fuzz.Whole(random, -5, 20)]);
        }
        return rows;
    }

    static List<List<string>> HeroTab(System.Random random)
    {
        var header = Row([.. SheetFixture.HeroHeader.Select(h => Fuzz.Json((string)h!))]);
        return [header, [.. BaseCells(random), Fuzz.Whole(random, -5, 40), Fuzz.Whole(random, -50, 400), Fuzz.Whole(random, -5, 20)]];
    }

    static string Snapshot(CharacterDataStatSO table) => table switch
    {
        EnemyDataStatSO e => string.Join("\n", e.stats.Select(s => s.stat + " | " + string.Join(";", s.increasementData.Select(i => $"{i.attackInc},{i.hpInc},{i.defInc}")))),
        PlayerDataStatSO p => string.Join("\n", p.stats.Select(s => s.stat + $" | {s.increasementData.attackInc},{s.increasementData.hpInc},{s.increasementData.defInc}")),
        _ => throw new ArgumentException("unknown table"),
    };

    static void AssertSound(CharacterDataStatSO table, int count, string context)
    {
        var records = table switch
        {
            EnemyDataStatSO e => e.stats.Select(s => s.stat),
            PlayerDataStatSO p => p.stats.Select(s => s.stat),
            _ => [],
        };
        foreach (var record in records)
            Assert.True(record.hp >= 1 && record.atk >= 0 && record.critDamage >= 0 && float.IsFinite(record.atkSpeed) && float.IsFinite(record.movementSpeed), $"{context}: the table holds {record}");
        for (int id = 0; id < count; id++)
        {
            var levels = table is EnemyDataStatSO e ? new[] { 1, 2, 25 * e.stats[id].increasementData.Count } : [1, 2, 100, 100_000];
            foreach (int level in levels)
            {
                var stat = table.GetStat(id, level);
                Assert.True(stat.hp >= 1 && stat.atk >= 0 && stat.def >= 0 && stat.critDamage >= 0, $"{context}: id {id} level {level} hands out {stat}");
                Assert.True(float.IsFinite(stat.atkSpeed) && float.IsFinite(stat.movementSpeed), $"{context}: id {id} level {level} hands out {stat}");
            }
        }
    }

    static readonly Regex TabLine = new(@"^(Enemy|Hero) statistics sheet, tab \d+, (cell [A-Z]+\d+ \(row \d+, column \d+\)|the whole tab): .+; nothing of this sheet was applied, the previous values stay in use\.$");

    Tally RunStatistics(int seed, Func<System.Random, List<List<string>>> makeTab, Func<CharacterDataStatSO> makeTable, Func<CharacterDataStatSO, int> count)
    {
        var random = new System.Random(seed);
        var tally = new Tally();
        var table = makeTable();
        for (int i = 0; i < Fuzz.Cases; i++)
        {
            var context = $"seed {seed}, case {i}";
            var tabs = Enumerable.Range(0, random.Next(1, 4)).Select(_ => makeTab(random)).ToList();
            Fuzz.Break(random, tabs);
            var json = Fuzz.Reply(random, tabs);
            tally.Tried++;
            GSheetData[] sheet;
            try
            {
                sheet = TableReply.Parse(json);
            }
            catch (FormatException e)
            {
                Assert.StartsWith("Table reply rejected", e.Message);
                tally.RejectedReplies++;
                continue;
            }
            string before = Snapshot(table);
            log.Clear();
            bool applied = table.ApplyData(sheet);
            string after = Snapshot(table);
            if (!applied)
            {
                Assert.True(before == after, $"{context}: a rejected sheet changed the table");
                var line = Assert.Single(log.Errors);
                Assert.Matches(TabLine, line);
                tally.RejectedTabs++;
            }
            else
            {
                var fresh = makeTable();
                fresh.ApplyData(sheet);
                Assert.True((sheet.Length == 0 ? before : Snapshot(fresh)) == after, $"{context}: the table is not wholly the new data");
                Assert.Empty(log.Errors);
                tally.Applied++;
            }
            AssertSound(table, count(table), context);
        }
        return tally;
    }

    [Theory]
    [InlineData("enemy", 2101)]
    [InlineData("hero", 2102)]
    public void Generated_statistics_replies_of_each_side_apply_wholly_or_not_at_all(string side, int seed)
    {
        var tally = side == "hero"
            ? RunStatistics(seed, HeroTab, () => new PlayerDataStatSO(), t => ((PlayerDataStatSO)t).stats.Count)
            : RunStatistics(seed, EnemyTab, () => new EnemyDataStatSO(), t => ((EnemyDataStatSO)t).stats.Count);
        output.WriteLine($"seed {seed}: {tally}");
        Assert.True(tally.Applied > 500 && tally.RejectedTabs > 500 && tally.RejectedReplies > 500, tally.ToString());
    }

    /// <summary>An action tab (a skill's or a normal attack's): header, then hit rows (name, -, -, range, damage, effects, speed, rate, cool-down, rest).</summary>
    static List<List<string>> ActionTab(System.Random random)
    {
        var rows = new List<List<string>> { Row([.. "name,,,range,damage,effects,speed,rate,cooldown,rest".Split(',').Select(Fuzz.Json)]) };
        int hits = random.Next(1, 5);
        for (int h = 0; h < hits; h++)
        {
            string effects = random.Next(3) switch
            {
                0 => "\"\"",
                1 => Fuzz.Json($"{random.Next(0, 6)};{random.Next(0, 6)}"),
                _ => Fuzz.Json($"{random.Next(0, 6)} {random.Next(-20, 50)};{random.Next(0, 9)}"),
            };
            rows.Add(Row(Fuzz.Json("hit"), "\"\"", "\"\"", h == 0 ? Fuzz.Decimal(random, 0, 60) : "\"\"", Fuzz.Whole(random, 0, 400), effects,
                random.Next(3) == 0 ? "\"\"" : Fuzz.Whole(random, 0, 30), h == 0 ? Fuzz.Whole(random, 0, 100) : "\"\"",
                h == 0 && random.Next(3) > 0 ? Fuzz.Decimal(random, 0, 20) : "\"\"", "\"\""));
        }
        if (random.Next(4) == 0) rows.Add(Row([.. Enumerable.Repeat("\"\"", 10)]));
        return rows;
    }

    static List<ComboHit> Hits(ActionScriptableObject action) =>
        (action is AttackSkillScriptable skill ? skill.listHits : ((NormalAttackScriptable)action).listHits) ?? [];

    static string Snapshot(ActionScriptableObject action) =>
        FormattableString.Invariant($"{action.range} {action.rateAttack} {(action as AttackSkillScriptable)?.coolDownTime} | ") +
        string.Join(";", Hits(action).Select(h => FormattableString.Invariant($"{h.damage},{h.speed},[{string.Join(" ", h.listEffects.Select(e => $"{(int)e.statusEffectName}:{e.value}:{e.duration}"))}]")));

    [Fact]
    public void Generated_action_tabs_fill_a_template_wholly_or_leave_it_as_it_was()
    {
        const int seed = 2103;
        var random = new System.Random(seed);
        var tally = new Tally();
        ActionScriptableObject[] templates = [new AttackSkillScriptable { range = 4f, rateAttack = 60, coolDownTime = 3f }, new NormalAttackScriptable { range = 2f, rateAttack = 80 }];
        for (int i = 0; i < Fuzz.Cases; i++)
        {
            var context = $"seed {seed}, case {i}";
            var template = templates[i % 2];
            var tabs = new List<List<List<string>>> { ActionTab(random) };
            Fuzz.Break(random, tabs);
            tally.Tried++;
            List<RowData> rows;
            try
            {
                rows = GameUtility.SetUp(TableReply.Parse(Fuzz.Reply(random, tabs)).FirstOrDefault()?.GoogleSheetData);
            }
            catch (FormatException)
            {
                tally.RejectedReplies++;
                continue;
            }
            string before = Snapshot(template);
            float previousCoolDown = (template as AttackSkillScriptable)?.coolDownTime ?? 0f;
            try
            {
                template.ApplyData(rows);
            }
            catch (SheetFormatException e)
            {
                Assert.True(before == Snapshot(template), $"{context}: a rejected tab changed the template");
                Assert.Matches(@"^Hero actions, tab 0, (cell [A-Z]+\d+ \(row \d+, column \d+\)|row \d+|the whole tab): .+$", e.Describe("Hero actions", 0));
                tally.RejectedTabs++;
                continue;
            }
            ActionScriptableObject fresh = template is AttackSkillScriptable ? new AttackSkillScriptable { coolDownTime = previousCoolDown } : new NormalAttackScriptable();
            fresh.ApplyData(rows);
            Assert.True(Snapshot(fresh) == Snapshot(template), $"{context}: the template is not wholly the new data");
            Assert.InRange(template.range, 0f, Limits.MaxRadius);
            if (template is AttackSkillScriptable applied) Assert.True(float.IsFinite(applied.coolDownTime) && applied.coolDownTime >= 0f, context);
            foreach (var hit in Hits(template))
            {
                Assert.True(hit.damage >= 0 && hit.speed >= 0, context);
                Assert.All(hit.listEffects, e => Assert.True((int)e.statusEffectName >= 0 && float.IsFinite(e.value) && float.IsFinite(e.duration) && e.duration >= 0f, context));
            }
            tally.Applied++;
        }
        output.WriteLine($"seed {seed}: {tally}");
        Assert.True(tally.Applied > 500 && tally.RejectedTabs > 500 && tally.RejectedReplies > 500, tally.ToString());
    }

    [Fact]
    public void Generated_status_effect_cells_give_sound_effects_or_fail_naming_their_cell()
    {
        const int seed = 2104;
        var random = new System.Random(seed);
        int accepted = 0, rejected = 0;
        string Number() => random.Next(4) switch
        {
            0 => Fuzz.OddText(random),
            1 => random.Next(-100, 100).ToString(CultureInfo.InvariantCulture),
            _ => (random.NextDouble() * 40 - 5).ToString("0.##", CultureInfo.InvariantCulture),
        };
        string Id() => random.Next(5) == 0 ? Fuzz.OddText(random) : random.Next(-2, 12).ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Fuzz.Cases; i++)
        {
            var ids = string.Join(random.Next(8) == 0 ? ";;" : ";", Enumerable.Range(0, random.Next(1, 4)).Select(_ => Id()));
            var pairs = Enumerable.Range(0, random.Next(0, 4)).Select(_ => random.Next(6) == 0 ? Number() : Number() + ";" + Number() + (random.Next(6) == 0 ? ";" + Number() : ""));
            var cell = random.Next(20) == 0 ? Fuzz.OddText(random) : string.Join(random.Next(10) == 0 ? "  " : " ", [ids, .. pairs]);
            int row = random.Next(1, 40), column = random.Next(0, 12);
            try
            {
                var effects = ActionSheet.ParseStatusEffects(cell, row, column);
                Assert.All(effects, e => Assert.True((int)e.statusEffectName >= 0 && float.IsFinite(e.value) && float.IsFinite(e.duration) && e.duration >= 0f, $"seed {seed}, case {i}: \"{cell}\""));
                accepted++;
            }
            catch (SheetFormatException e)
            {
                Assert.Equal(row, e.Row);
                Assert.Equal(column, e.Column);
                rejected++;
            }
        }
        output.WriteLine($"seed {seed}: {Fuzz.Cases} status-effect cells: {accepted} accepted, {rejected} rejected naming their cell");
        Assert.True(accepted > 1000 && rejected > 1000);
    }
}
