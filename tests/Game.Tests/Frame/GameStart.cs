using System.Diagnostics;
using Arena.Game.Frame;

namespace Arena.Game.Tests.Frame;

/// <summary>Runs the game from its loading scene into the arena.</summary>
static class GameStart
{
    /// <summary>
    /// Steps through the loading flow (with a network, so its wait is one tick) until the arena is the
    /// active scene. The bundled tables are read from files in real time, so the bound is a time; nothing sleeps.
    /// </summary>
    public static void OpenArena(HeadlessHost host, double seconds = 30)
    {
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        try
        {
            var clock = Stopwatch.StartNew();
            while (SceneManager.GetActiveScene().name != InGameUtility.HOME_SCENE)
            {
                Assert.True(clock.Elapsed.TotalSeconds < seconds, "the arena did not open");
                host.Step();
            }
            host.Step();
        }
        finally
        {
            Application.OverrideReachability(null);
        }
    }
}
