namespace Arena.Tests;

/// <summary>A folder of one test's own under the temporary folder, removed with all it holds afterwards.</summary>
sealed class ScratchFolder : IDisposable
{
    /// <param name="kind">The parent folder's name, so that leftovers tell which tests left them.</param>
    /// <param name="inMemory">Under the memory-backed /dev/shm where there is one, for tests that write thousands of files.</param>
    public ScratchFolder(string kind, bool inMemory = false)
    {
        string root = inMemory && Directory.Exists("/dev/shm") ? "/dev/shm" : System.IO.Path.GetTempPath();
        Path = System.IO.Path.Combine(root, kind, Guid.NewGuid().ToString("N"));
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
