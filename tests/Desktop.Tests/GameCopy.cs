namespace Arena.Desktop.Tests;

/// <summary>A copy of the built game whose configuration beside the executable a test may change.</summary>
public sealed class GameCopy : IDisposable
{
    public GameCopy()
    {
        var source = Path.GetDirectoryName(GameProcess.DesktopAssembly)!;
        Folder = Path.Combine(Path.GetTempPath(), "arena-desktop-copy", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Bundled = File.ReadAllText(Endpoints);
    }

    public string Folder { get; }
    public string Assembly => Path.Combine(Folder, Path.GetFileName(GameProcess.DesktopAssembly));
    public string Endpoints => Path.Combine(Folder, "config", "endpoints.json");

    /// <summary>The endpoints file as built.</summary>
    public string Bundled { get; }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Tests that start the copy of the game: each gets its own data and temporary folders, and the
/// copy's endpoints file is as built before and after each test.
/// </summary>
public abstract class GameCopyTests : IClassFixture<GameCopy>, IDisposable
{
    protected readonly GameCopy copy;
    protected readonly string temp;
    protected readonly string data;
    readonly ScratchFolder scratch = new("arena-desktop-tests");

    protected GameCopyTests(GameCopy copy)
    {
        this.copy = copy;
        File.WriteAllText(copy.Endpoints, copy.Bundled);
        temp = scratch.Folder("tmp");
        data = scratch.Folder("data");
    }

    public void Dispose()
    {
        File.WriteAllText(copy.Endpoints, copy.Bundled);
        scratch.Dispose();
        GC.SuppressFinalize(this);
    }
}
