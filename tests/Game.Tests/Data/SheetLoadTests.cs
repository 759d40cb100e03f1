using Stopwatch = System.Diagnostics.Stopwatch;
using Arena.Content.Data;
using Arena.Engine.Timing;
using Arena.Game.Actions;
using Arena.Game.Data;
using Arena.Game.Remote;
using Arena.Game.Tests.Remote;

namespace Arena.Game.Tests.Data;

/// <summary>
/// One start-up of the game-data manager against the loopback table server: a fresh loop at 0.02 s
/// frames, a data folder, the built-in configuration with templates of its own, and the log.
/// </summary>
sealed class SheetRun : IDisposable
{
    /// <summary>
    /// The index into this array is the table number used throughout: Files, Bundled and the url
    /// fields set in AddManager follow the same order, so a reordering here has to be made there
    /// too.
    /// </summary>
    public static readonly string[] Paths = ["/enemy-stats", "/hero-stats", "/enemy-actions", "/hero-actions"];

    static readonly string[] Files = ["enemy-stats.json", "hero-stats.json", "enemy-actions.json", "hero-actions.json"];

    readonly TempDataDir data = new();

    public SheetRun()
    {
        Debug.StderrEnabled = false;
        // The instances are static and outlive a run. A manager that finds another one registered
        // removes itself, so a leftover here would make the next test's manager vanish.
        SheetDataManager.Instance = null;
        RemoteConfigHandler.Instance = null;
        Host = new HeadlessHost(0.02f);
        Log = new LogCapture();
        Actions = new BuiltInActions();
        Editor = new GameDataConfigSO
        {
            name = "GameDataConfig",
            enemyDataStatSO = BuiltInStats.CreateEnemyStats(),
            playerDataStatSO = BuiltInStats.CreateHeroStats(),
            weaponDataSO = new Arena.Game.Actors.WeaponDataSO(),
            characterActionDataHolderSO = Actions.CreateHolder(),
        };
        // Every path starts with its bundled reply. A test that calls Serve again for a path
        // replaces that reply, so it has to name just the tables it changes.
        for (int i = 0; i < Paths.Length; i++) Server.Serve(Paths[i], Bundled(i));
    }

    public TableServer Server { get; } = new();
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public BuiltInActions Actions { get; }
    public GameDataConfigSO Editor { get; }
    public string DataFolder => data.Path;

    /// <summary>The bundled reply of table <paramref name="index"/> (enemy statistics, hero statistics, enemy actions, hero actions).</summary>
    public static string Bundled(int index) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "tables", Files[index]));

    /// <summary>
    /// The callback runs after the config and urls are set and before the caller steps the loop
    /// again, which is why a test can still swap getData or requestTimeout in it.
    /// </summary>
    public SheetDataManager AddManager(Action<SheetDataManager>? setUp = null)
    {
        var manager = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
        manager.gameData = Editor;
        manager.source = new SheetSourceDataSO
        {
            url1 = Server.Url(Paths[0]),
            urlPlayerData = Server.Url(Paths[1]),
            urlEnemyAction = Server.Url(Paths[2]),
            urlPlayerAction = Server.Url(Paths[3]),
        };
        setUp?.Invoke(manager);
        return manager;
    }

    /// <summary>Steps until the manager is ready; replies come in real time, so the bound is a time.</summary>
    public void StepUntilReady(SheetDataManager manager) =>
        Assert.True(Host.StepUntil(() => manager.isReady, 20), "the game data never became ready");

    /// <summary>
    /// Errors that carry the same prefix are included too, so a test that compares the whole list
    /// must expect them or filter them out.
    /// </summary>
    public string[] SheetLines => [.. Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("SHEET: ", StringComparison.Ordinal))];

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Server.Dispose();
        SheetDataManager.Instance = null;
        RemoteConfigHandler.Instance = null;
        data.Dispose();
    }
}

public class SheetLoadTests
{
    /// <summary>
    /// The order is part of the check: enemy statistics, hero statistics, then actions. The action
    /// data logs a closing line but no opening one.
    /// </summary>
    static readonly string[] AppliedLines =
    [
        "SHEET: Init dataEnemyConfig", "SHEET: done Init dataEnemyConfig",
        "SHEET: Init dataPlayerConfig", "SHEET: done Init dataPlayerConfig",
        "SHEET: done Init action data",
    ];

    /// <summary>The bundled hero table with the hero's attack set to <paramref name="atk"/>.</summary>
    static string HeroTable(string atk) => SheetRun.Bundled(1).Replace("[\"Hero\", 40,", $"[\"Hero\", {atk},");

    /// <summary>
    /// Replace returns the text unchanged when the pattern is absent, so the bundled row has to
    /// keep exactly these cells, spacing included. If it drifts, the range stays 1.6 and the
    /// assertions on 2.5 fail.
    /// </summary>
    static string EnemyActionsWithRange(string range) =>
        SheetRun.Bundled(2).Replace("[\"EnemySkill\", \"a plain skill: in reach the enemy stands\", \"\", 1.6,",
            $"[\"EnemySkill\", \"a plain skill: in reach the enemy stands\", \"\", {range},");

    /// <summary>Serves the hero table with attack <paramref name="heroAtk"/> and the enemy actions with reach 2.5.</summary>
    static void ServeHeroAndEnemyActions(SheetRun run, string heroAtk)
    {
        run.Server.Serve(SheetRun.Paths[1], HeroTable(heroAtk));
        run.Server.Serve(SheetRun.Paths[2], EnemyActionsWithRange("2.5"));
    }

    [Fact]
    public void The_served_tables_are_the_game_data_in_use_and_the_editor_tables_stay_as_they_were()
    {
        using var run = new SheetRun();
        ServeHeroAndEnemyActions(run, "77");
        SheetDataManager manager = run.AddManager();
        var editorHero = run.Editor.playerDataStatSO!;
        var editorEnemy = run.Editor.enemyDataStatSO!;

        // The manager waits 500 ms and one frame before it asks.
        run.Host.Step(25);
        Assert.All(SheetRun.Paths, p => Assert.Equal(0, run.Server.Requests(p)));
        run.StepUntilReady(manager);

        Assert.Same(manager, SheetDataManager.Instance);
        Assert.Equal(AppliedLines, run.SheetLines);
        Assert.Empty(run.Log.Errors);
        Assert.False(manager.isOffline);
        Assert.All(SheetRun.Paths, p => Assert.Equal(1, run.Server.Requests(p)));

        GameDataConfigSO inUse = manager.gameData!;
        Assert.NotSame(run.Editor, inUse);
        Assert.NotSame(editorHero, inUse.playerDataStatSO);
        Assert.NotSame(editorEnemy, inUse.enemyDataStatSO);
        Assert.Same(run.Editor.weaponDataSO, inUse.weaponDataSO);
        Assert.Same(run.Editor.characterActionDataHolderSO, inUse.characterActionDataHolderSO);

        Assert.Equal(77, inUse.playerDataStatSO!.GetStat(0, 1).atk);
        Assert.Equal(40, editorHero.GetStat(0, 1).atk);
        Assert.Equal(editorEnemy.GetStat(BuiltInStats.BossId, 3).hp, inUse.enemyDataStatSO!.GetStat(BuiltInStats.BossId, 3).hp);
        // The templates are filled in place.
        Assert.Equal(2.5f, run.Actions.EnemySkill.range);
        Assert.Single(manager.dataPlayer);
        Assert.Equal(run.Actions.EnemyActions.Length, manager.dataEnemyAction.Length);
    }

    /// <summary>
    /// The three ways a fetch can fail: an error status, no answer within the time limit, and a
    /// body that arrives but does not parse as a table reply.
    /// </summary>
    public enum Fault { NotFound, TimeOut, Unparsable }

    [Theory]
    [InlineData(Fault.NotFound, 1)]
    [InlineData(Fault.TimeOut, 3)]
    [InlineData(Fault.Unparsable, 0)]
    public void A_failed_table_is_tried_three_times_then_every_built_in_table_stays_and_the_flag_is_raised(Fault fault, int table)
    {
        using var run = new SheetRun();
        string path = SheetRun.Paths[table];
        switch (fault)
        {
            case Fault.NotFound: run.Server.Serve(path, "no such sheet", 404); break;
            case Fault.TimeOut: run.Server.Hold(path); break;
            case Fault.Unparsable: run.Server.Serve(path, "<html>sign in</html>"); break;
        }
        // A changed table beside the failed one must not be applied either.
        run.Server.Serve(SheetRun.Paths[table == 1 ? 0 : 1], HeroTable("77"));
        SheetDataManager manager = run.AddManager(m => m.requestTimeout = TimeSpan.FromMilliseconds(300));

        run.StepUntilReady(manager);

        Assert.True(manager.isOffline);
        Assert.Equal(3, run.Server.Requests(path));
        Assert.Same(run.Editor, manager.gameData);
        Assert.Equal(40, manager.gameData!.playerDataStatSO!.GetStat(0, 1).atk);
        Assert.Equal(1.6f, run.Actions.EnemySkill.range);
        Assert.DoesNotContain(run.SheetLines, l => l.StartsWith("SHEET: Init", StringComparison.Ordinal) || l.StartsWith("SHEET: done", StringComparison.Ordinal));
        Assert.Equal(3, run.Log.Errors.Count);
        Assert.Contains("try 1 of 3", run.Log.Errors[0]);
        Assert.EndsWith("trying again in 1 s.", run.Log.Errors[0]);
        Assert.EndsWith("trying again in 2 s.", run.Log.Errors[1]);
        Assert.Contains("try 3 of 3", run.Log.Errors[2]);
        Assert.EndsWith("the built-in tables stay in use.", run.Log.Errors[2]);
        string cause = fault switch { Fault.NotFound => "404", Fault.TimeOut => "timed out", _ => "rejected" };
        Assert.All(run.Log.Errors, e => Assert.Contains(cause, e));
    }

    [Fact]
    public void The_tries_are_a_second_then_two_seconds_apart_in_game_time()
    {
        using var run = new SheetRun();
        var tries = new List<double>();
        SheetDataManager manager = run.AddManager(m => m.getData = (url, _, _) =>
        {
            if (url.EndsWith(SheetRun.Paths[0], StringComparison.Ordinal)) tries.Add(Time.time);
            return Task.FromException<string>(new HttpRequestException("refused"));
        });

        run.Host.Step(400);

        Assert.True(manager.isReady);
        Assert.Equal(3, tries.Count);
        // From its first frame (0.02 s): 500 ms and a frame, then a second, then two.
        Assert.Equal(0.54, tries[0], 3);
        Assert.Equal(1.0, tries[1] - tries[0], 3);
        Assert.Equal(2.0, tries[2] - tries[1], 3);
    }

    [Fact]
    public void A_broken_cell_keeps_that_table_alone_built_in_without_a_retry()
    {
        using var run = new SheetRun();
        ServeHeroAndEnemyActions(run, "\"strong\"");
        SheetDataManager manager = run.AddManager();

        run.StepUntilReady(manager);

        Assert.False(manager.isOffline);
        Assert.All(SheetRun.Paths, p => Assert.Equal(1, run.Server.Requests(p)));
        Assert.Equal(40, manager.gameData!.playerDataStatSO!.GetStat(0, 1).atk);
        Assert.Equal(2.5f, run.Actions.EnemySkill.range);
        Assert.Equal(
            ["SHEET: Init dataEnemyConfig", "SHEET: done Init dataEnemyConfig", "SHEET: Init dataPlayerConfig", "SHEET: done Init action data"],
            run.SheetLines.Where(l => !l.Contains("strong")));
        string error = Assert.Single(run.Log.Errors);
        Assert.Contains("strong", error);
        Assert.Contains("row 1", error);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_leaves_the_first_one_as_it_was()
    {
        using var run = new SheetRun();
        SheetDataManager first = run.AddManager();
        run.StepUntilReady(first);
        GameDataConfigSO inUse = first.gameData!;

        SheetDataManager second = run.AddManager();
        run.Host.Step(60);

        Assert.False(second.IsAlive());
        Assert.Same(first, SheetDataManager.Instance);
        Assert.Same(inUse, first.gameData);
        Assert.All(SheetRun.Paths, p => Assert.Equal(1, run.Server.Requests(p)));
    }
}
