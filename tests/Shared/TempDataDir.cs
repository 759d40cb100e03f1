using Arena.Engine.Storage;

namespace Arena.Tests;

/// <summary>A temporary data folder (settings store, logs) for one test, removed afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    readonly ScratchFolder folder = new("arena-tests");

    public TempDataDir()
    {
        DataPaths.SetRoot(Path);
        PlayerPrefs.Reload();
    }

    public string Path => folder.Path;

    public void Dispose()
    {
        PlayerPrefs.Reload();
        folder.Dispose();
    }
}
