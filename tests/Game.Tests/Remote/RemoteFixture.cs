using Stopwatch = System.Diagnostics.Stopwatch;
using Arena.Engine.Services;
using Arena.Game.Frame;
using Arena.Game.Remote;

namespace Arena.Game.Tests.Remote;

/// <summary>Writes through to the settings store and keeps their order.</summary>
sealed class RecordingStore : IRemoteValueStore
{
    public List<(string Key, object Value)> Writes { get; } = new();

    public string GetString(string key, string defaultValue) => PlayerPrefsValueStore.Instance.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Writes.Add((key, value));
        PlayerPrefsValueStore.Instance.SetString(key, value);
    }

    public void SetInt(string key, int value)
    {
        Writes.Add((key, value));
        PlayerPrefsValueStore.Instance.SetInt(key, value);
    }
}

/// <summary>
/// One run of the game's outside services: a fresh loop, data folder, service stand-ins and log.
/// Disposing ends the run; the data folder is shared when handed in, as across a restart.
/// </summary>
sealed class ServicesRun : IDisposable
{
    readonly TempDataDir? ownData;

    public ServicesRun(TempDataDir? data = null)
    {
        ownData = data == null ? new TempDataDir() : null;
        Debug.StderrEnabled = false;
        ResetStatics();
        Host = new HeadlessHost();
        Log = new LogCapture();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }

    public static void ResetStatics()
    {
        FirebaseManager.Instance = null;
        FirebaseManager.onInit.Clear();
        RemoteConfigHandler.Instance = null;
        MasterControl.Instance = null;
        RemoteConfig.Instance.Reset();
        RemoteConfig.Instance.fetchTimeout = TimeSpan.FromSeconds(10);
        DependencyCheck.Reset();
    }

    public FirebaseManager AddManager() => new GameObject("FirebaseManager").AddComponent<FirebaseManager>();

    public bool StepUntil(Func<bool> condition) => Host.StepUntil(condition);

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        ResetStatics();
        ownData?.Dispose();
    }
}

static class HostExtensions
{
    /// <summary>
    /// Steps frames until the condition holds. Replies from outside (files, loopback HTTP) arrive
    /// in real time, so the bound is a time rather than a frame count; nothing sleeps meanwhile.
    /// </summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            host.Step();
        }
        return true;
    }
}
