using System.Net.NetworkInformation;
using System.Reflection;
using Arena.Engine.Storage;

namespace Arena.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Application-wide settings and facts. On desktop the screen-sleep setting is recorded only.</summary>
public static class Application
{
    static NetworkReachability? reachabilityOverride;

    /// <summary>Frames per second the window aims for; −1 means the backend's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Recorded for the game's sake; a desktop window does not dim the screen.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    public static string version { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public static string persistentDataPath => DataPaths.Root;

    public static bool isPlaying => GameLoop.HasCurrent;

    public static NetworkReachability internetReachability
    {
        get
        {
            if (reachabilityOverride is { } r) return r;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Fixes the reported reachability (tests, offline runs); null restores the real one.</summary>
    public static void OverrideReachability(NetworkReachability? value) => reachabilityOverride = value;

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;
}
