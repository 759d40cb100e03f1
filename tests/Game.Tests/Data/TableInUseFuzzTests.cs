/*
 * Starts SheetDataManager once per generated case with four replies served from memory, and
 * compares the tables it ends up using with a reference run. Reply changes a copy of the bundled
 * cells, the manager runs on the headless host until its flag is raised, and the same replies are
 * then parsed and applied to fresh built-in tables. Snapshot turns tables into text, so the check
 * is string equality with either the reference result or the state before the start. Both runs
 * write to one log capture, so its lines are copied out and cleared between them.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Arena.Content.Data;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Tests;
using Xunit.Abstractions;

namespace Arena.Game.Tests.Data;

/// <summary>
/// Generated replies for the four tables, served through the game-data manager's request seam and
/// stepped on the headless loop: whatever comes, the manager raises its flag, each table in use is
/// wholly the new one or wholly the built-in one, nothing handed out is unplayable, and every
/// rejected table is one error line that says where.
/// </summary>
public sealed class TableInUseFuzzTests : IDisposable
{
    /// <summary>
    /// One generator feeds all cases in turn, so a case depends on the draws before it: replaying
    /// case 7 means running cases 0 to 6 first with this seed.
    /// </summary>
    const int Seed = 2108;

    /// <summary>
    /// The position is the table number used throughout: 0 and 1 are statistics, 2 and 3 are
    /// actions, and Bundled, TableNames and the replies keep the same order. This field has to stay
    /// above Bundled, because static initialisers run in textual order and Bundled reads it.
    /// </summary>
    static readonly string[] Files = ["enemy-stats.json", "hero-stats.json", "enemy-actions.json", "hero-actions.json"];

    /// <summary>The bundled replies as tabs of raw JSON cells, the ground the cases are broken from.</summary>
    static readonly List<List<List<string>>>[] Bundled = [.. Files.Select(Cells)];

    readonly ITestOutputHelper output;
    readonly LogCapture log = new();

    public TableInUseFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        Debug.StderrEnabled = false;
        SheetDataManager.Instance = null;
    }

    public void Dispose()
    {
        log.Dispose();
        SheetDataManager.Instance = null;
    }

    /// <summary>
    /// Raw text keeps the quotes and escapes of a string cell, so Plain can write cells back by
    /// joining them. The lists are filled before the document is disposed, because its elements
    /// can't be read afterwards.
    /// </summary>
    static List<List<List<string>>> Cells(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tables", file)));
        return [.. doc.RootElement.EnumerateArray().Select(tab =>
            tab.GetProperty("GoogleSheetData").EnumerateArray().Select(row => row.EnumerateArray().Select(c => c.GetRawText()).ToList()).ToList())];
    }

    /// <summary>
    /// Rebuilds the tab, row and cell lists and shares only the immutable strings. Without it, a
    /// cell broken in one case would stay broken in Bundled for the cases after it.
    /// </summary>
    static List<List<List<string>>> Copy(List<List<List<string>>> tabs) => [.. tabs.Select(t => t.Select(r => r.ToList()).ToList())];

    /// <summary>
    /// Cells are already JSON, so a row holding 12 and "a" becomes [12,"a"] without escaping. A
    /// broken cell goes in as it stands and can make the whole reply invalid.
    /// </summary>
    static string Plain(List<List<List<string>>> tabs) =>
        "[" + string.Join(",", tabs.Select((t, i) => "{\"name\": \"tab " + i.ToString(CultureInfo.InvariantCulture) + "\", \"GoogleSheetData\": [" +
            string.Join(",", t.Select(r => "[" + string.Join(",", r) + "]")) + "]}")) + "]";

    /// <summary>One table's reply: mostly the bundled one with sound changes and a few broken cells, now and then broken whole.</summary>
    static string Reply(System.Random random, int table)
    {
        var tabs = Copy(Bundled[table]);
        // A sound change, so a table that applies differs from the built-in one.
        if (table < 2)
            foreach (var tab in tabs)
                if (tab.Count > 1 && tab[1].Count > 1) tab[1][1] = Fuzz.Whole(random, 0, 500);
        // Cells are broken in about one reply in three. Adding, removing or moving a random draw
        // here changes the cases that follow.
        if (random.Next(3) == 0) Fuzz.Break(random, tabs);
        // About one reply in ten goes through Fuzz.Reply, with any broken cells already in it.
        return random.Next(10) == 0 ? Fuzz.Reply(random, tabs) : Plain(tabs);
    }

    /// <summary>
    /// A start with a reply rejected whole adds to RejectedReplies only. Any other start adds three
    /// to the two table counts together, since the two action replies count as one unit: with one
    /// table rejected it adds 1 and 2.
    /// </summary>
    sealed class Tally
    {
        public int Cases, RejectedReplies, RejectedTables, AppliedTables;
        public override string ToString() =>
            $"{Cases} starts: {RejectedReplies} with a reply rejected whole (every table built-in), {RejectedTables} tables rejected with one line, {AppliedTables} tables applied";
    }

    [Fact]
    public void Generated_replies_leave_every_table_wholly_new_or_wholly_built_in_and_the_flag_raised()
    {
        var random = new System.Random(Seed);
        var tally = new Tally();
        using var host = new HeadlessHost(0.25f);
        for (int i = 0; i < Fuzz.Cases; i++)
        {
            string context = $"seed {Seed}, case {i}";
            string[] replies = [.. Enumerable.Range(0, 4).Select(t => Reply(random, t))];
            var actions = new BuiltInActions();
            var config = new GameDataConfigSO
            {
                enemyDataStatSO = BuiltInStats.CreateEnemyStats(),
                playerDataStatSO = BuiltInStats.CreateHeroStats(),
                weaponDataSO = new WeaponDataSO(),
                characterActionDataHolderSO = actions.CreateHolder(),
            };
            // Taken as text before the manager exists, so a change made in place to one of these
            // tables still shows up in the comparison.
            string[] before = [Snapshot(config.enemyDataStatSO), Snapshot(config.playerDataStatSO), Snapshot(config.characterActionDataHolderSO)];

            log.Clear();
            SheetDataManager.Instance = null;
            var manager = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
            manager.gameData = config;
            manager.source = new SheetSourceDataSO { url1 = "t0", urlPlayerData = "t1", urlEnemyAction = "t2", urlPlayerAction = "t3" };
            // The digit in the address picks the reply: "t2"[1] - '0' is 2, the enemy actions. The
            // task is already complete, so no network or timing is involved.
            manager.getData = (url, _, _) => Task.FromResult(replies[url[1] - '0']);
            Assert.True(host.RunUntil(() => manager.isReady, 100), $"{context}: the flag was never raised");
            GameDataConfigSO inUse = manager.gameData!;
            // Copied now, because the capture is cleared before the reference run writes its own
            // lines.
            string[] errors = [.. log.Errors];
            GameObject.Destroy(manager.gameObject);
            host.Step();

            tally.Cases++;
            // Parsing the replies separately tells which outcome to expect; null stands for a
            // reply rejected whole.
            GSheetData[]?[] parsed = [.. replies.Select(TryParse)];
            // One unreadable reply out of four is enough to keep all the built-in tables,
            // including those whose own reply was good.
            if (parsed.Any(p => p is null))
            {
                tally.RejectedReplies++;
                Assert.True(manager.isOffline, context);
                Assert.Same(config, inUse);
                Assert.True(before.SequenceEqual([Snapshot(inUse.enemyDataStatSO), Snapshot(inUse.playerDataStatSO), Snapshot(inUse.characterActionDataHolderSO)]), $"{context}: a rejected reply changed a table");
                Assert.Equal(3, errors.Length);
                // The log is expected to name the first bad table in index order: with replies 1
                // and 3 unreadable, all three lines must name the hero statistics.
                int table = Array.FindIndex(parsed, p => p is null);
                Assert.All(errors, e => Assert.Contains($"download failed (try", e));
                Assert.All(errors, e => Assert.Contains($"the {TableNames[table]} reply: Table reply rejected", e));
                continue;
            }

            // A table rejected for its contents doesn't count as offline; only a reply rejected
            // whole does.
            Assert.False(manager.isOffline, context);
            log.Clear();
            var fresh = new BuiltInActions();
            CharacterDataStatSO enemy = BuiltInStats.CreateEnemyStats(), hero = BuiltInStats.CreateHeroStats();
            CharacterActionDataHolderSO holder = fresh.CreateHolder();
            // The reference run. The array is evaluated from left to right, so its error lines
            // come out as enemy statistics, hero statistics, actions, and the manager's lines must
            // match that order too. Both action replies go in together and are accepted or
            // rejected together.
            bool[] applies = [enemy.ApplyData(parsed[0]), hero.ApplyData(parsed[1]), holder.ApplyData(parsed[2], parsed[3])];
            string[] expected = [Snapshot(enemy), Snapshot(hero), Snapshot(holder)];
            string[] now = [Snapshot(inUse.enemyDataStatSO), Snapshot(inUse.playerDataStatSO), Snapshot(inUse.characterActionDataHolderSO)];
            string[] rejections = [.. log.Errors];
            for (int t = 0; t < 3; t++)
            {
                // With applies at true, false, true, tables 0 and 2 must equal the reference and
                // table 1 its earlier snapshot. A mix of old and new rows equals neither text and
                // fails.
                Assert.True(now[t] == (applies[t] ? expected[t] : before[t]), $"{context}: {Units[t]} is neither wholly the new table nor wholly the built-in one");
                if (applies[t]) tally.AppliedTables++;
                else tally.RejectedTables++;
            }
            Assert.True(rejections.SequenceEqual(errors), $"{context}: expected the lines [{string.Join(" | ", rejections)}], got [{string.Join(" | ", errors)}]");
            // Out-of-range ranges and counts are cut back with a line of their own, and only when the templates take them.
            string[] rejected = [.. errors.Where(e => !ClampLine.IsMatch(e))];
            // When the action sheets are rejected, no cut-back line may be present, so filtering
            // such lines out must leave the count unchanged.
            Assert.True(applies[2] || rejected.Length == errors.Length, $"{context}: a cut-back value of rejected action sheets was reported as used");
            // One line per rejected table: applies at false, true, false calls for exactly two
            // lines once the cut-back ones are left out.
            Assert.True(applies.Count(a => !a) == rejected.Length, $"{context}: {rejected.Length} lines for {applies.Count(a => !a)} rejected tables: {string.Join(" | ", rejected)}");
            foreach (string e in rejected) Assert.True(RejectionLine.IsMatch(e), $"{context}: the line does not say where: {e}");
            AssertPlayable(inUse, context);
        }
        output.WriteLine($"seed {Seed}: {tally}");
        // These floors keep the test from passing on cases that hardly reach one of the three
        // outcomes. Changing the seed, the case count or the draws moves the totals.
        Assert.True(tally.RejectedReplies > 500 && tally.RejectedTables > 1000 && tally.AppliedTables > 5000, tally.ToString());
    }

    static readonly string[] TableNames = ["enemy statistics", "hero statistics", "enemy actions", "hero actions"];

    /// <summary>
    /// Three names for four replies, because the enemy and hero action sheets are judged as one
    /// unit.
    /// </summary>
    static readonly string[] Units = ["the enemy statistics table", "the hero statistics table", "the action templates"];

    /// <summary>
    /// Matches for example "Enemy statistics sheet, tab 2, cell C5 (row 5, column 3): " followed by
    /// a reason. There is no end anchor, and Singleline lets the reason begin with a line break.
    /// </summary>
    static readonly Regex RejectionLine = new(
        @"^((Enemy|Hero) statistics sheet, tab \d+|SHEET: (enemy|hero) action sheet, tab \d+ \(template ""[^""]*""\)), (cell [A-Z]+\d+ \(row \d+, column \d+\)|row \d+|the whole tab): .+",
        RegexOptions.Singleline);

    /// <summary>
    /// Covers action sheets only, with a lower bound of 0, and is anchored at both ends. A line
    /// that misses this form is counted as a rejection.
    /// </summary>
    static readonly Regex ClampLine = new(@"^SHEET: (enemy|hero) action sheet, tab \d+ \(template ""[^""]*""\), cell [A-Z]+\d+ \(row \d+, column \d+\): .+ is outside 0 to \d+; [\d.]+ is used\.$");

    /// <summary>
    /// Only FormatException means a rejected reply; another exception type passes through and fails
    /// the test.
    /// </summary>
    static GSheetData[]? TryParse(string reply)
    {
        try
        {
            return TableReply.Parse(reply);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    static void AssertPlayable(GameDataConfigSO config, string context)
    {
        foreach (CharacterDataStatSO table in new[] { config.enemyDataStatSO!, config.playerDataStatSO! })
        {
            // The two table types keep differently typed rows, so the count has to be read through
            // the concrete type. For an enemy with two bands the levels tried are 1, 2 and twice
            // LevelsPerBand.
            int count = table is EnemyDataStatSO e ? e.stats.Count : ((PlayerDataStatSO)table).stats.Count;
            for (int id = 0; id < count; id++)
                // An enemy's levels end with its last band; the hero's go on.
                foreach (int level in table is EnemyDataStatSO enemy ? new[] { 1, 2, EnemyDataStat.LevelsPerBand * enemy.stats[id].increasementData.Count } : [1, 2, 100, 100_000])
                {
                    CharacterStat stat = table.GetStat(id, level);
                    Assert.True(stat.hp >= 1 && stat.atk >= 0 && stat.def >= 0 && stat.critDamage >= 0 && float.IsFinite(stat.atkSpeed) && float.IsFinite(stat.movementSpeed),
                        $"{context}: {table.GetType().Name} id {id} level {level} hands out {stat}");
                }
        }
        var holder = config.characterActionDataHolderSO!;
        foreach (ActionScriptableObject action in holder.enemyActions.Concat(holder.playerActions))
            foreach (FieldInfo field in Fields(action.GetType()))
            {
                // Reflection brings a newly added public field into the check without a change
                // here, provided it is a float or a sequence of hits; other kinds are passed over.
                object? value = field.GetValue(action);
                if (value is float f) Assert.True(float.IsFinite(f), $"{context}: {action.name}.{field.Name} is {f}");
                if (value is IEnumerable<ComboHit> hits)
                    foreach (ComboHit hit in hits)
                    {
                        Assert.True(hit.damage >= 0 && hit.speed >= 0, $"{context}: {action.name}.{field.Name} holds a hit of {hit.damage} at {hit.speed}");
                        // An effect's value may be negative as long as it is finite, while its
                        // duration must also be zero or more.
                        Assert.All(hit.listEffects, s => Assert.True(float.IsFinite(s.value) && float.IsFinite(s.duration) && s.duration >= 0f, $"{context}: {action.name} holds an effect {s.value} for {s.duration}"));
                    }
            }
    }

    /// <summary>
    /// Reflection promises no field order, so sorting by name is what makes two snapshots
    /// comparable.
    /// </summary>
    static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal);

    /// <summary>
    /// Enemy rows list one attack, hp and defence triple per band, hero rows a single triple. A
    /// null table reaches the last arm and throws.
    /// </summary>
    static string Snapshot(CharacterDataStatSO? table) => table switch
    {
        EnemyDataStatSO e => string.Join("\n", e.stats.Select(s => s.stat + " | " + string.Join(";", s.increasementData.Select(i => $"{i.attackInc},{i.hpInc},{i.defInc}")))),
        PlayerDataStatSO p => string.Join("\n", p.stats.Select(s => s.stat + $" | {s.increasementData.attackInc},{s.increasementData.hpInc},{s.increasementData.defInc}")),
        _ => throw new ArgumentException("unknown table"),
    };

    /// <summary>Every number, text and hit of every template, field by field.</summary>
    static string Snapshot(CharacterActionDataHolderSO? holder)
    {
        var text = new StringBuilder();
        foreach (ActionScriptableObject action in holder!.enemyActions.Concat(holder.playerActions))
        {
            text.Append(action.name).Append(':');
            foreach (FieldInfo field in Fields(action.GetType()))
            {
                object? value = field.GetValue(action);
                // Numbers and enumerations take the first arm and are written the same in any
                // culture. A null or a field of another kind gives null and is left out, so a
                // difference there goes unseen by the comparison.
                string? shown = value switch
                {
                    IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
                    string or bool => value.ToString(),
                    IEnumerable<ComboHit> hits => string.Join(";", hits.Select(h => FormattableString.Invariant(
                        $"{h.damage},{h.speed},[{string.Join(" ", h.listEffects.Select(e => $"{(int)e.statusEffectName}:{e.value}:{e.duration}:{e.timeDelayBetweetTwoTime}"))}]"))),
                    _ => null,
                };
                if (shown != null) text.Append(' ').Append(field.Name).Append('=').Append(shown);
            }
            text.Append('\n');
        }
        return text.ToString();
    }
}
