/*
 * Tests that a settings value is on disk once its writer has acknowledged it, even if the process
 * is killed. A Writer starts a child process, waits for its "ready" line, sends "go" and collects
 * the "ack" lines. Acknowledged gathers those counts, and AssertHolds compares them with the
 * settings file read as plain JSON, independently of the store's own reader. One test kills
 * writers over and over on several folders in parallel; the other runs two writers on one folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Arena.Engine.Storage;
using Xunit.Abstractions;

namespace Arena.Engine.Tests.Storage;

/// <summary>
/// Runs the settings store in child processes (tests/SettingsWriter) that are killed mid-write, and
/// two at once on one data folder: what a writer acknowledged is always on disk afterwards.
/// </summary>
public sealed class SettingsCrashTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Fixes the sequence of waits before the kills; process timing still varies from run to run.
    /// </summary>
    const int Seed = 21_0200;
    /// <summary>
    /// Shared out over the lanes: 200 kills over 4 lanes make 50 starts on each folder.
    /// </summary>
    const int Kills = 200;
    const int Lanes = 4;

    readonly string scratch = Path.Combine(Path.GetTempPath(), "arena-crash-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Clean-up is best effort, so a file still held by a dying child does not fail a test that
        // has passed.
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>One writer process: its "ready" count, and the stderr lines it wrote.</summary>
    sealed class Writer : IDisposable
    {
        readonly Process process;
        /// <summary>
        /// Read in the background from the start, so a child that writes many errors cannot block
        /// on a full pipe while the test waits on its standard output.
        /// </summary>
        readonly Task<string> stderr;

        /// <summary>
        /// Returns only after the child has reported ready. It then waits for Go, so a test can
        /// inspect the folder in between.
        /// </summary>
        public Writer(string folder, string key, long? writes = null)
        {
            // The path of the writer program is stored in this test assembly's metadata under that
            // key; Single fails if it is absent or doubled.
            var dll = typeof(SettingsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "SettingsWriterAssembly").Value!;
            // Prefers the dotnet host named by the environment, and otherwise takes the one on the
            // search path.
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(folder);
            info.ArgumentList.Add(key);
            // Without a number the argument is left out, and the tests end such a writer by
            // killing it.
            if (writes is long n) info.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
            // Keeps the child from inheriting a data folder set for the test run; it gets its
            // folder by argument.
            info.Environment.Remove(DataPaths.EnvironmentVariable);
            process = Process.Start(info)!;
            stderr = process.StandardError.ReadToEndAsync();
            // A null line means the output closed before "ready"; the child's error text then
            // explains why.
            var ready = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the writer ended before it was ready: " + stderr.Result);
            Assert.StartsWith("ready ", ready);
            Ready = int.Parse(ready["ready ".Length..], CultureInfo.InvariantCulture);
        }

        public int Ready { get; }

        public void Go() => process.StandardInput.WriteLine("go");

        /// <summary>Reads acknowledgements until one is at least <paramref name="count"/>.</summary>
        public void WaitForAck(int count)
        {
            // Lines read here are consumed, so a later End or Kill does not return them.
            while (process.StandardOutput.ReadLine() is { } line)
                if (int.Parse(line["ack ".Length..], CultureInfo.InvariantCulture) >= count) return;
            throw new InvalidOperationException("the writer ended early: " + stderr.Result);
        }

        /// <summary>Kills the process by its id; returns the counts it acknowledged since the last read, and its stderr.</summary>
        public (List<int> Acks, string Errors) Kill()
        {
            process.Kill();
            // Output written before the kill is still in the pipe, so it can be collected
            // afterwards.
            return End();
        }

        public (List<int> Acks, string Errors) End()
        {
            // Reading to the end comes before waiting for the exit; the other way round, a child
            // with a full pipe could never finish.
            var rest = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the writer did not end");
            var acks = new List<int>();
            // Only whole lines count: a line cut by the kill was never acknowledged.
            var lines = rest.Split('\n');
            // The piece after the last line break is dropped. "ack 12\nack 1" yields only 12, as
            // the second line may be the start of 13; output that ends in a line break loses just
            // an empty piece.
            foreach (var line in lines.Take(lines.Length - 1))
                if (line.StartsWith("ack ", StringComparison.Ordinal)) acks.Add(int.Parse(line[4..], CultureInfo.InvariantCulture));
            return (acks, stderr.Result);
        }

        public int ExitCode => process.ExitCode;

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }

    /// <summary>The file parsed as plain JSON: the integer under "ints" and the texts under "strings".</summary>
    static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) ReadFile(string folder)
    {
        var path = Path.Combine(folder, SettingsStore.FileName);
        // A writer killed before its first save leaves no file, which counts as empty and not as
        // an error.
        if (!File.Exists(path)) return (new(), new());
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var ints = doc.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        var strings = doc.RootElement.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        return (ints, strings);
    }

    /// <summary>The highest acknowledged count, and per slot the highest acknowledged number that went into it (0: none).</summary>
    sealed class Acknowledged
    {
        public int Count;
        public readonly int[] Slots = new int[16];

        public void Add(IEnumerable<int> acks)
        {
            foreach (int i in acks)
            {
                Count = Math.Max(Count, i);
                // A number goes to the slot of its remainder by 16: 35 goes to slot 3, replacing
                // 19 there. Max makes the result independent of the order of adding.
                Slots[i % 16] = Math.Max(Slots[i % 16], i);
            }
        }
    }

    static void AssertHolds(string folder, Acknowledged acked, string context)
    {
        var (ints, strings) = ReadFile(folder);
        // At least, not equal: a save may have reached the disk just before the kill, with its
        // acknowledgement still unsent. An absent count reads as 0.
        Assert.True(ints.GetValueOrDefault("count") >= acked.Count, $"{context}: the file holds count {ints.GetValueOrDefault("count")}, {acked.Count} was acknowledged");
        for (int s = 0; s < 16; s++)
        {
            // With nothing acknowledged for this slot, the file may lack it.
            if (acked.Slots[s] == 0) continue;
            var slot = "count.slot" + s.ToString(CultureInfo.InvariantCulture);
            Assert.True(strings.TryGetValue(slot, out var text) && int.Parse(text, CultureInfo.InvariantCulture) >= acked.Slots[s],
                $"{context}: {slot} holds '{text}', {acked.Slots[s]} was acknowledged");
        }
    }

    /// <summary>
    /// Finds both temp files of unfinished saves and copies set aside as corrupt; either one after
    /// a start means that the clean-up or a save went wrong.
    /// </summary>
    static string[] Leftovers(string folder) =>
        Directory.GetFiles(folder, "." + SettingsStore.FileName + ".*.tmp").Concat(Directory.GetFiles(folder, SettingsStore.FileName + ".corrupt*")).ToArray();

    [Fact]
    public void Killed_writers_never_lose_an_acknowledged_value_nor_leave_a_temp_file_after_the_next_start()
    {
        output.WriteLine($"seed {Seed}: {Kills} kills over {Lanes} data folders");
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() =>
        {
            var folder = Path.Combine(scratch, "lane" + lane.ToString(CultureInfo.InvariantCulture));
            // Each lane has its own generator, since one shared between threads would be neither
            // thread-safe nor repeatable.
            var random = new System.Random(Seed + lane);
            var acked = new Acknowledged();
            int killedMidWrite = 0;
            for (int kill = 0; kill < Kills / Lanes; kill++)
            {
                var context = $"lane {lane}, start {kill}";
                using var writer = new Writer(folder, "count");
                // These three checks run between "ready" and "go", when the store has loaded and
                // tidied the folder but the writer is not yet writing.
                Assert.True(writer.Ready >= acked.Count, $"{context}: the store read {writer.Ready}, {acked.Count} was acknowledged");
                Assert.Empty(Leftovers(folder));
                AssertHolds(folder, acked, context);
                writer.Go();
                // The first write comes some 50 ms after "go" (start-up work); the kill lands anywhere from before it to well into the writes.
                Thread.Sleep(random.Next(0, 120));
                var (acks, errors) = writer.Kill();
                Assert.DoesNotContain("[error]", errors);
                // A temp file is allowed right after a kill; the next start must remove it. The
                // tally is only printed, to show how many kills struck during a save.
                if (Directory.GetFiles(folder, "." + SettingsStore.FileName + ".*.tmp").Length > 0) killedMidWrite++;
                acked.Add(acks);
                AssertHolds(folder, acked, context + " after the kill");
            }
            // The loop checks the result of a kill at the following start, so the last kill needs
            // one extra start.
            using (var last = new Writer(folder, "count"))
            {
                Assert.True(last.Ready >= acked.Count);
                Assert.Empty(Leftovers(folder));
            }
            return (acked.Count, killedMidWrite);
        })).ToArray();
        Task.WaitAll(lanes);
        output.WriteLine($"acknowledged counts reached: {string.Join(", ", lanes.Select(l => l.Result.Count))}; kills that left a temp file behind: {lanes.Sum(l => l.Result.killedMidWrite)}");
        // Guards against an empty success: a lane whose writers all died before their first
        // acknowledgement would have proved nothing.
        Assert.All(lanes, l => Assert.True(l.Result.Count > 0));
    }

    [Fact]
    public void A_second_game_on_the_folder_says_it_is_in_use_and_saves_nothing()
    {
        var folder = Path.Combine(scratch, "shared");
        using var first = new Writer(folder, "count");
        first.Go();
        // Twenty acknowledgements show that the first writer is up and saving before the second
        // one starts.
        first.WaitForAck(20);

        // The limit of 300 lets the second writer finish by itself, so its exit code can be
        // checked.
        using (var second = new Writer(folder, "second", writes: 300))
        {
            Assert.True(second.Ready == 0);
            second.Go();
            var (secondAcks, secondErrors) = second.End();
            Assert.Equal(0, second.ExitCode);
            // The second game still runs normally: its writes are acknowledged although none
            // reaches the file, as checked at the end.
            Assert.Equal(300, secondAcks.Count);
            var line = Assert.Single(secondErrors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("[error]", StringComparison.Ordinal));
            Assert.Contains($"'{Path.GetFullPath(folder)}' is in use", line);
        }

        // The first writer must keep saving after the second has come and gone.
        first.WaitForAck(first.Ready + 400);
        var (acks, errors) = first.Kill();
        Assert.DoesNotContain("[error]", errors);
        var acked = new Acknowledged();
        // WaitForAck already consumed the lines up to 400, so they are put back by hand and joined
        // with those read at the kill.
        acked.Add(Enumerable.Range(1, 400).Concat(acks));
        AssertHolds(folder, acked, "the first game");
        var (ints, strings) = ReadFile(folder);
        // The prefix covers the second writer's count as well as slot names built from its key.
        Assert.DoesNotContain(ints.Keys.Concat(strings.Keys), k => k.StartsWith("second", StringComparison.Ordinal));
        Assert.DoesNotContain("in use", File.ReadAllText(Path.Combine(folder, "arena.log")));
    }
}
