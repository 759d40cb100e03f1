/*
 * Runs the real loading scene with table addresses that refuse every request, and checks that the
 * game falls back to its built-in tables and still reaches the arena. The test steps the host by
 * hand, swaps the addresses in before the manager reads them, and collects the loader's label
 * texts on the way. Reachability is overridden globally, so it is reset in a finally block.
 */
using Arena.Content.Data;
using Arena.Content.Scenes;
using Arena.Game.Data;
using Arena.Game.Frame;
using Arena.Game.Tests.Remote;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Arena.Game.Tests.Frame;

/// <summary>The game's own loading scene into its arena.</summary>
public class LoadingSceneTests
{
    [Fact]
    public void With_dead_table_addresses_the_arena_still_opens_with_the_built_in_tables_after_the_label_showed_offline_data()
    {
        using var data = new TempDataDir();
        Debug.StderrEnabled = false;
        using var log = new LogCapture();
        using var host = new HeadlessHost(GameScenes.BuildList);
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        try
        {
            // The manager and the loader can be looked up only once the first scene has been
            // stepped.
            host.Step();
            SheetDataManager manager = SheetDataManager.Instance!;
            GameLoader loader = GameObject.FindObjectOfType<GameLoader>()!;
            // Nothing listens on this port: every request is refused. The manager reads its addresses after 500 ms.
            string dead = $"http://127.0.0.1:{LoopbackHttp.DeadPort()}/";
            manager.source = new SheetSourceDataSO { url1 = dead + "e", urlPlayerData = dead + "h", urlEnemyAction = dead + "ea", urlPlayerAction = dead + "ha" };

            var labels = new HashSet<string>();
            var clock = Stopwatch.StartNew();
            // Running out of time only ends the loop; the scene check below is what then fails.
            while (SceneManager.GetActiveScene().name != InGameUtility.HOME_SCENE && clock.Elapsed.TotalSeconds < 30)
            {
                host.Step();
                // The loader goes away with its scene, so its label is read only while it is
                // alive.
                if (loader.IsAlive()) labels.Add(loader.text!.text);
            }
            host.Step();

            Assert.Equal(InGameUtility.HOME_SCENE, SceneManager.GetActiveScene().name);
            Assert.True(manager.isOffline);
            Assert.Contains(GameLoader.OfflineText + "...", labels);
            Assert.Equal(3, log.Errors.Count(e => e.StartsWith("SHEET: download failed", StringComparison.Ordinal)));
            // Equal counts mean that no error came from anywhere but the sheet code.
            Assert.Equal(log.Errors.Count, log.Errors.Count(e => e.StartsWith("SHEET: ", StringComparison.Ordinal)));
            Assert.Equal(BuiltInStats.CreateHeroStats().GetStat(BuiltInStats.HeroId, 1).hp, Player.Instance!.baseStat.hp);
        }
        finally
        {
            Application.OverrideReachability(null);
        }
    }
}
