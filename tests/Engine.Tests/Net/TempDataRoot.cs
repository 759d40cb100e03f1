using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Net;

/// <summary>Points the data folder at a fresh temporary folder for one test, and removes it afterwards.</summary>
sealed class TempDataRoot : IDisposable
{
    public TempDataRoot()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "arena-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataPaths.SetRoot(Path);
    }

    public string Path { get; }

    /// <summary>Every file under the folder, relative, sorted.</summary>
    public string[] Files() =>
        Directory.GetFiles(Path, "*", SearchOption.AllDirectories).Select(f => System.IO.Path.GetRelativePath(Path, f)).Order().ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
