using Arena.Engine.Storage;

namespace Arena.Tests;

/// <summary>A temporary data folder (settings store, logs) for one test, removed afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "arena-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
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
