/*
 * Gives engine tests a throwaway data folder and a behaviour that logs its own lifecycle hooks.
 */
using Arena.Engine.Logging;
using Arena.Engine.Scene;
using Arena.Engine.Storage;

namespace Arena.Engine.Tests;

/// <summary>A temporary data folder for one test, removed afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "arena-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        // The folder has to exist and be the data root before preferences reload, so that the
        // reload happens with the test's own folder in place.
        DataPaths.SetRoot(Path);
        PlayerPrefs.Reload();
    }

    public string Path { get; }

    public void Dispose()
    {
        PlayerPrefs.Reload();
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class HookRecorder : Behaviour
{
    /// <summary>
    /// A new recorder starts with its own list; assign one list to several recorders to see their
    /// hooks in call order, told apart by Label.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    void Note(string hook) => Journal.Add($"{Label}.{hook}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
