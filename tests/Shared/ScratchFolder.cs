namespace Arena.Tests;

/// <summary>A folder of one test's own under the temporary folder, removed with all it holds afterwards.</summary>
sealed class ScratchFolder : IDisposable
{
    /// <param name="kind">The parent folder's name, so that leftovers tell which tests left them.</param>
    public ScratchFolder(string kind)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), kind, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A sub-folder, made.</summary>
    public string Folder(string name) => Directory.CreateDirectory(System.IO.Path.Combine(Path, name)).FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
