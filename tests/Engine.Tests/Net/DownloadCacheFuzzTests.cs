/*
 * Feeds DownloadCache thousands of generated cache folders, sound, missing or damaged, and checks
 * what a request does with each. Every round makes new content and a new hash, writes a version
 * folder through Put, requests it, then compares the bytes, the download count, the logged errors
 * and the rewritten info file. BrokenInfo and Damaged supply the damage. All randomness comes from
 * one seeded generator, so adding or reordering a draw changes the cases that follow it.
 */
using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Arena.Engine.Net;
using Arena.Tests;
using Xunit.Abstractions;

namespace Arena.Engine.Tests.Net;

/// <summary>
/// Generated damage to a cached version's info and data files: a sound copy is served from disk,
/// anything else is named in one line, downloaded again and stored soundly; the bytes handed out
/// are always the real content.
/// </summary>
public sealed class DownloadCacheFuzzTests : IDisposable
{
    const string Address = "https://bundles.test/ANDROID/1.0/gameconfig";
    /// <summary>
    /// Must equal the last path segment of Address, because the test builds the version folder from
    /// it and the cache has to look in the same place.
    /// </summary>
    const string Name = "gameconfig";

    readonly ITestOutputHelper output;
    readonly LogCapture log = new();
    // Each re-download is stored with two flushed writes; in memory they cost nothing, so 10,000 cases stay quick.
    readonly ScratchFolder scratch = new("arena-cache-fuzz", inMemory: true);

    public DownloadCacheFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        Debug.StderrEnabled = false;
    }

    public void Dispose()
    {
        log.Dispose();
        scratch.Dispose();
    }

    /// <summary>
    /// The finished info file is compared with this text character for character, so key order and
    /// spacing have to match what the cache writes.
    /// </summary>
    static string Info(long length, uint crc) => string.Create(CultureInfo.InvariantCulture, $"{{\"length\":{length},\"crc\":{crc}}}");

    /// <summary>An info file that cannot describe <paramref name="content"/>.</summary>
    static string BrokenInfo(System.Random random, byte[] content, uint crc)
    {
        string good = Info(content.Length, crc);
        // Cutting always loses the closing brace, the added length is at least 1, and the XOR
        // value is never 0, so those variants can't equal the good text. Others use a wrong type,
        // a missing key, a negative or fractional number, or one too large: 4294967296 is one more
        // than a uint can hold.
        return random.Next(14) switch
        {
            0 => good[..random.Next(good.Length)],
            1 => Info(content.Length + random.Next(1, 1000), crc),
            2 => Info(content.Length, crc ^ (uint)random.Next(1, int.MaxValue)),
            3 => $"{{\"length\":\"{content.Length}\",\"crc\":{crc}}}",
            4 => $"{{\"length\":{content.Length},\"crc\":\"{crc}\"}}",
            5 => $"{{\"crc\":{crc}}}",
            6 => $"{{\"length\":{content.Length}}}",
            7 => $"{{\"length\":-1,\"crc\":{crc}}}",
            8 => $"{{\"length\":1e400,\"crc\":{crc}}}",
            9 => $"{{\"length\":{content.Length},\"crc\":-5}}",
            10 => $"{{\"length\":{content.Length},\"crc\":4294967296}}",
            11 => new[] { "[]", "null", "7", "\"info\"", "", "{" }[random.Next(6)],
            12 => $"{{\"length\":{content.Length}.5,\"crc\":{crc}}}",
            _ => Fuzz.OddText(random),
        };
    }

    /// <summary>
    /// Whichever branch runs, the result differs from content: a cut is at least one byte short,
    /// the added text ends in x and so is never empty, and the XOR byte is 1 to 255. The
    /// replacement ends in an exclamation mark, while content ends in a closing brace. Works on a
    /// copy, as one branch edits in place.
    /// </summary>
    static byte[] Damaged(System.Random random, byte[] content)
    {
        var bytes = content.ToArray();
        switch (random.Next(4))
        {
            case 0: return bytes[..random.Next(bytes.Length)];
            case 1: return [.. bytes, .. Encoding.UTF8.GetBytes(Fuzz.OddText(random) + "x")];
            case 2: bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256); return bytes;
            default: return Encoding.UTF8.GetBytes(Fuzz.OddText(random) + "!");
        }
    }

    [Fact]
    public async Task Damaged_cached_versions_are_downloaded_again_and_only_real_content_is_handed_out()
    {
        const int seed = 2107;
        var random = new System.Random(seed);
        // The download delegate reads this variable when it runs, so each round must set it before
        // making its request. The delegate returns a copy, which keeps content usable for the
        // comparison.
        byte[] served = [];
        int downloads = 0;
        var cache = new DownloadCache(scratch.Path, (_, _, _) =>
        {
            downloads++;
            return Task.FromResult(served.ToArray());
        });
        int fromCache = 0, downloaded = 0;
        for (int i = 0; i < Fuzz.Cases; i++)
        {
            var context = $"seed {seed}, case {i}";
            var content = Encoding.UTF8.GetBytes("{\"table\":" + Fuzz.Json(Fuzz.OddText(random)) + "}");
            uint crc = Crc32.HashToUInt32(content);
            served = content;
            // Two numbers padded to 16 hex digits give the 32 digits that Hash128.Parse demands.
            var hash = Hash128.Parse(random.NextInt64().ToString("x16", CultureInfo.InvariantCulture) + random.NextInt64().ToString("x16", CultureInfo.InvariantCulture));
            var version = Path.Combine(scratch.Path, Name, hash.ToString());
            // 0 asks for no checksum, so in about half the rounds the cache has just the info file
            // to judge the data by.
            uint asked = random.Next(2) == 0 ? 0 : crc;
            int kind = random.Next(7);
            switch (kind)
            {
                case 0: break;
                case 1: Put(version, content, Info(content.Length, crc)); break;
                case 2: Put(version, content, null); break;
                case 3: Put(version, content, BrokenInfo(random, content, crc)); break;
                case 4: Put(version, Damaged(random, content), Info(content.Length, crc)); break;
                case 5:
                    // A damaged copy whose info matches it: only the checksum asked for can tell.
                    var damaged = Damaged(random, content);
                    Put(version, damaged, Info(damaged.Length, Crc32.HashToUInt32(damaged)));
                    asked = crc;
                    break;
                default:
                    // A folder stands where the info file belongs. It can't be read as a file, and
                    // it has to be replaced, since the info text is read from that path below.
                    Put(version, content, null);
                    Directory.CreateDirectory(Path.Combine(version, "info.json"));
                    break;
            }
            bool sound = kind == 1;
            // BrokenInfo may return arbitrary text. Should it happen to equal the good info, the
            // copy is sound and must be served from disk.
            if (kind == 3 && File.ReadAllText(Path.Combine(version, "info.json")) == Info(content.Length, crc)) sound = true;
            log.Clear();
            int before = downloads;

            using var request = cache.Request(Address, hash, asked);
            var bundle = await request;

            Assert.NotNull(bundle);
            Assert.True(content.AsSpan().SequenceEqual(bundle.Bytes), $"{context}: handed out bytes that are not the content");
            Assert.Equal(sound ? 0 : 1, downloads - before);
            Assert.Equal(sound, request.fromCache);
            // Nothing on disk (kind 0) is an ordinary miss and logs no error, and neither does a
            // sound copy. Every other kind logs exactly one.
            Assert.True((kind == 0 || sound ? 0 : 1) == log.Errors.Count, $"{context}: {string.Join(" / ", log.Errors)}");
            Assert.True(cache.IsVersionCached(Name, hash), context);
            Assert.Equal(Info(content.Length, crc), File.ReadAllText(Path.Combine(version, "info.json")));
            bundle.Unload();
            // Removes the version once its bundle is unloaded, so files don't pile up over the
            // rounds.
            Directory.Delete(version, recursive: true);
            if (sound) fromCache++;
            else downloaded++;
        }
        output.WriteLine($"seed {seed}: {Fuzz.Cases} cached versions: {fromCache} sound and served from disk, {downloaded} missing or damaged and downloaded again");
    }

    /// <summary>
    /// Writes a version folder the way the cache lays it out, a data file beside info.json. A null
    /// info leaves that file out, as if storing had stopped halfway.
    /// </summary>
    static void Put(string version, byte[] data, string? info)
    {
        Directory.CreateDirectory(version);
        File.WriteAllBytes(Path.Combine(version, "data"), data);
        if (info != null) File.WriteAllText(Path.Combine(version, "info.json"), info);
    }
}
