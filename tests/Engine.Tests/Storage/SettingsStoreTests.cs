using Arena.Engine.Logging;
using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        using var dir = new TempDataDir();
        PlayerPrefs.SetInt("SoundOn", 1);
        PlayerPrefs.SetString("Music", "calm");
        PlayerPrefs.SetFloat("Volume", 0.25f);

        PlayerPrefs.Reload();

        Assert.Equal(1, PlayerPrefs.GetInt("SoundOn"));
        Assert.Equal("calm", PlayerPrefs.GetString("Music"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("Volume"));
        Assert.True(PlayerPrefs.HasKey("Music"));
        PlayerPrefs.DeleteKey("Music");
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("Music"));
        Assert.Equal("dflt", PlayerPrefs.GetString("Music", "dflt"));
    }

    [Fact]
    public void ACrashMidWriteLeavesTheOldFileIntact()
    {
        using var dir = new TempDataDir();
        PlayerPrefs.SetInt("First2", 7);
        // What a write interrupted before its rename leaves behind: a half-written temp file.
        File.WriteAllText(Path.Combine(dir.Path, ".settings.json.0123.tmp"), "{\"ints\":{\"First2\":");

        PlayerPrefs.Reload();

        Assert.Equal(7, PlayerPrefs.GetInt("First2"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    public void ACorruptFileGivesDefaults_IsKeptAside_AndLogsOnce(string content)
    {
        using var dir = new TempDataDir();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        File.WriteAllText(file, content);
        using var log = new LogCapture();

        Assert.Equal(5, PlayerPrefs.GetInt("HDGraphics", 5));
        Assert.Equal(5, PlayerPrefs.GetInt("HDGraphics", 5));

        Assert.Single(log.Errors);
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
        PlayerPrefs.SetInt("HDGraphics", 1);
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("HDGraphics"));
    }

    [Fact]
    public void DataFolderComesFromTheCommandLineBeforeTheEnvironment()
    {
        Assert.Equal("/x/y", DataPaths.FromArgs(["--frames", "3", "--data-dir", "/x/y"]));
        Assert.Equal("/z", DataPaths.FromArgs(["--data-dir=/z"]));
        Assert.Null(DataPaths.FromArgs(["--frames", "3"]));
    }
}
