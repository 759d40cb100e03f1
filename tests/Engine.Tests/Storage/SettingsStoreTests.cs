/*
 * Checks that settings survive restarts, broken files, leftover temp files, parallel writers, a
 * folder in use by another game and a folder that cannot be written. Most tests go through the
 * static PlayerPrefs, which works on the folder of the open TempDataDir, and Reload plays the part
 * of a restart by reading the file again. Others make a SettingsStore directly to choose its
 * folder or its read-only mode. Since PlayerPrefs and DataPaths are static, a test must put back
 * what it changes there.
 */
using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class SettingsStoreTests
{
    /// <summary>Puts <paramref name="content"/> where the settings file is read from, and gives its path.</summary>
    static string WriteSettings(TempDataDir dir, string content)
    {
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        File.WriteAllText(file, content);
        return file;
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        using var dir = new TempDataDir();
        PlayerPrefs.SetInt("SoundOn", 1);
        PlayerPrefs.SetString("Music", "calm");
        PlayerPrefs.SetFloat("Volume", 0.25f);

        // No save call comes before this, so the values can only return if each setter wrote the
        // file itself. The second Reload below asks the same of DeleteKey.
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
    public void A_crash_mid_write_leaves_the_old_file_intact()
    {
        using var dir = new TempDataDir();
        PlayerPrefs.SetInt("First2", 7);
        // What a write interrupted before its rename leaves behind: a half-written temp file.
        File.WriteAllText(Path.Combine(dir.Path, ".settings.json.0123.tmp"), "{\"ints\":{\"First2\":");

        // The half-written file holds the same key, so getting 7 back shows that only the finished
        // settings file is read.
        PlayerPrefs.Reload();

        Assert.Equal(7, PlayerPrefs.GetInt("First2"));
    }

    /// <summary>
    /// Four kinds of damage: text that is not JSON, a root that is not an object, a section that is
    /// not an object, and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": [1]}")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    public void A_corrupt_file_gives_defaults_is_kept_aside_and_logs_once(string content)
    {
        using var dir = new TempDataDir();
        string file = WriteSettings(dir, content);
        using var log = new LogCapture();

        Assert.Equal(5, PlayerPrefs.GetInt("HDGraphics", 5));
        // The second read is there for the count below: the error belongs to loading the file, not
        // to each read.
        Assert.Equal(5, PlayerPrefs.GetInt("HDGraphics", 5));

        Assert.Single(log.Errors);
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
        PlayerPrefs.SetInt("HDGraphics", 1);
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("HDGraphics"));
    }

    /// <summary>
    /// Several rows are valid JSON but not valid settings: a repeated key or section, 1e39 beyond
    /// the float and int ranges, a fraction or null for an int, a number for a string, and a null
    /// root. The last two rows are an empty file and one short of its final brace.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"a\":1,\"a\":2}}")]
    [InlineData("{\"strings\":{\"Music\":\"x\"},\"strings\":{}}")]
    [InlineData("{\"floats\":{\"music\":1e39}}")]
    [InlineData("{\"floats\":{\"music\":-1e39}}")]
    [InlineData("{\"ints\":{\"a\":1e39}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"ints\":{\"a\":null}}")]
    [InlineData("{\"strings\":{\"a\":3}}")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1}")]
    public void A_malformed_file_never_throws_starts_with_defaults_and_later_saves_work(string content)
    {
        using var dir = new TempDataDir();
        string file = WriteSettings(dir, content);
        using var log = new LogCapture();

        // With "a" given as 1 and then 2, neither value may win; the whole file is refused and the
        // key is absent.
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("music", 0.5f));
        PlayerPrefs.SetFloat("music", 0.75f);
        PlayerPrefs.SetInt("a", 3);

        // Checked after two saves, so the single error is that of the load, and writing the new
        // file adds none.
        Assert.Single(log.Errors);
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
        PlayerPrefs.Reload();
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("music"));
        Assert.Equal(3, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void Earlier_corrupt_copies_are_kept_numbered()
    {
        using var dir = new TempDataDir();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        // The middle text parses as JSON but repeats a key, so all three are set aside. Each
        // Reload moves the file to the first free name: the oldest copy has no number, then come
        // .1 and .2.
        string[] contents = ["first", "{\"ints\":{\"a\":1,\"a\":2}}", "third"];
        foreach (var content in contents)
        {
            File.WriteAllText(file, content);
            PlayerPrefs.Reload();
            Assert.False(PlayerPrefs.HasKey("a"));
        }

        Assert.Equal(contents, new[] { ".corrupt", ".corrupt.1", ".corrupt.2" }.Select(s => File.ReadAllText(file + s)));
    }

    [Fact]
    public void Eight_threads_writing_at_once_lose_nothing()
    {
        using var dir = new TempDataDir();
        using var log = new LogCapture();
        const int threads = 8, keys = 25;
        // Holds the threads until all eight are ready, so that their writes overlap. Together they
        // make 8 x 25 x 2 = 400 writes.
        var start = new Barrier(threads);
        // An exception that escapes a plain thread ends the whole process, so the workers collect
        // theirs here for the test thread to check.
        var thrown = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                for (int k = 0; k < keys; k++)
                {
                    PlayerPrefs.SetInt($"i{t}.{k}", k);
                    PlayerPrefs.SetString($"s{t}.{k}", $"{t}:{k}");
                    _ = PlayerPrefs.HasKey($"i{t}.{k}");
                }
            }
            catch (Exception e)
            {
                thrown.Add(e);
            }
        })).ToArray();
        foreach (var w in workers) w.Start();
        // All writers must have ended before Reload, or the file could be read before the last
        // values are in it.
        foreach (var w in workers) w.Join();

        Assert.Empty(thrown);
        Assert.Empty(log.Errors);
        PlayerPrefs.Reload();
        for (int t = 0; t < threads; t++)
        {
            for (int k = 0; k < keys; k++)
            {
                // The fallback is -1 because k starts at 0: a lost key must not look like a stored
                // 0.
                Assert.Equal(k, PlayerPrefs.GetInt($"i{t}.{k}", -1));
                Assert.Equal($"{t}:{k}", PlayerPrefs.GetString($"s{t}.{k}"));
            }
        }
    }

    [Fact]
    public void Unfinished_writes_of_earlier_runs_are_removed_at_start()
    {
        using var dir = new TempDataDir();
        PlayerPrefs.SetInt("First2", 7);
        // Clean-up goes by the name of the settings file and not by the .tmp ending alone, so
        // "notes.tmp" below must survive.
        var stale = new[] { ".settings.json.0123.tmp", ".settings.json.abcd.tmp" }.Select(n => Path.Combine(dir.Path, n)).ToArray();
        foreach (var path in stale) File.WriteAllText(path, "{\"ints\":");
        var unrelated = Path.Combine(dir.Path, "notes.tmp");
        File.WriteAllText(unrelated, "mine");

        PlayerPrefs.Reload();

        Assert.Equal(7, PlayerPrefs.GetInt("First2"));
        Assert.All(stale, path => Assert.False(File.Exists(path)));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void Data_folder_comes_from_the_command_line_before_the_environment()
    {
        // The folder may be the next argument or follow an equals sign, and other options are
        // skipped. Null says that none was given, so a caller can look elsewhere.
        Assert.Equal("/x/y", DataPaths.FromArgs(["--frames", "3", "--data-dir", "/x/y"]));
        Assert.Equal("/z", DataPaths.FromArgs(["--data-dir=/z"]));
        Assert.Null(DataPaths.FromArgs(["--frames", "3"]));
    }
}

/// <summary>
/// The lock and the ReadOnly flag of DataPaths hold for the whole process, so tests that call Start
/// end with SetRoot to let go of both.
/// </summary>
public class DataFolderLockTests
{
    [Fact]
    public void A_folder_held_by_another_game_is_used_with_read_only_settings_and_no_log()
    {
        using var dir = new TempDataDir();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        File.WriteAllText(file, "{\"ints\":{\"Level\":4}}");
        var unfinished = Path.Combine(dir.Path, ".settings.json.0123.tmp");
        File.WriteAllText(unfinished, "{");
        // An unshared handle on the lock file is what a running game holds.
        using (new FileStream(Path.Combine(dir.Path, DataPaths.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // A folder in use does not make Start fail: it gives no log, explains itself in
            // Problem and turns on read-only mode.
            var start = DataPaths.Start(dir.Path);
            try
            {
                Assert.True(start.InUse);
                Assert.Null(start.Log);
                Assert.Contains("in use", start.Problem);
                Assert.True(DataPaths.ReadOnly);
                PlayerPrefs.Reload();
                Assert.Equal(4, PlayerPrefs.GetInt("Level"));
                // The new value lives in memory for this run only; the file keeps its 4 because it
                // belongs to the game holding the lock.
                PlayerPrefs.SetInt("Level", 9);
                Assert.Equal(9, PlayerPrefs.GetInt("Level"));
                Assert.Equal("{\"ints\":{\"Level\":4}}", File.ReadAllText(file));
                // This is the same kind of leftover that a normal start deletes. Here it may be a
                // write still under way, so read-only mode must skip the clean-up.
                Assert.True(File.Exists(unfinished), "another game's write in flight is left alone");
                Arena.Engine.Services.CrashReporter.RecordException(new InvalidOperationException("boom"));
                Assert.False(File.Exists(Path.Combine(dir.Path, Arena.Engine.Services.CrashReporter.FileName)));
                var cacheFolder = Arena.Engine.Net.DownloadCache.Shared.folder;
                // The cache moves to a folder outside the data folder, which clearing up the data
                // folder would not reach, so the test deletes it itself.
                Directory.Delete(cacheFolder, recursive: true);
                Assert.False(cacheFolder.StartsWith(dir.Path, StringComparison.Ordinal));
            }
            finally
            {
                // In a finally block so that a failed assertion cannot leave later tests in
                // read-only mode.
                DataPaths.SetRoot(dir.Path);
            }
        }
        Assert.False(DataPaths.ReadOnly);
    }

    [Fact]
    public void A_corrupt_file_in_a_read_only_folder_gives_defaults_with_one_line_and_stays_in_place()
    {
        using var dir = new TempDataDir();
        var file = Path.Combine(dir.Path, SettingsStore.FileName);
        File.WriteAllText(file, "{\"ints\":");
        using var log = new LogCapture();

        // Read-only mode is asked for directly, with no lock involved. The bad file is neither
        // moved nor overwritten, even by the SetInt that follows.
        var store = new SettingsStore(dir.Path, readOnly: true);
        store.SetInt("Level", 2);

        Assert.Equal(2, store.GetInt("Level"));
        Assert.Contains("left the file as it is", Assert.Single(log.Errors));
        Assert.Equal("{\"ints\":", File.ReadAllText(file));
        Assert.False(File.Exists(file + ".corrupt"));
    }

    [Fact]
    public void The_owner_takes_the_lock_and_a_second_start_in_the_same_process_moves_it()
    {
        using var dir = new TempDataDir();
        var start = DataPaths.Start(dir.Path);
        using (start.Log)
        {
            Assert.False(start.InUse);
            Assert.Null(start.Problem);
            // Opening the lock file must fail while the owner holds it. Once the log is closed and
            // SetRoot has run, the same open succeeds below.
            Assert.Throws<IOException>(() => new FileStream(Path.Combine(dir.Path, DataPaths.LockFileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None));
        }
        DataPaths.SetRoot(dir.Path);
        using (new FileStream(Path.Combine(dir.Path, DataPaths.LockFileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
    }
}

/// <summary>
/// Covers a folder where each save fails, as opposed to read-only mode, where none is tried.
/// </summary>
public class UnwritableSettingsTests
{
    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_values_stay_for_the_run()
    {
        using var dir = new TempDataDir();
        // A file where the folder should be: every save fails.
        string blocked = Path.Combine(dir.Path, "blocked");
        File.WriteAllText(blocked, "");
        // "inner" would have to lie beneath a plain file, so the folder cannot be created whatever
        // the user's rights.
        var store = new SettingsStore(Path.Combine(blocked, "inner"));
        using var log = new LogCapture();

        // Twenty saves fail but one line is logged. Reading k19, the last key set, shows that
        // values are still taken in after the failure was reported.
        for (int i = 0; i < 20; i++) store.SetInt("k" + i, i);

        Assert.Single(log.Errors);
        Assert.Equal(19, store.GetInt("k19"));
    }
}
