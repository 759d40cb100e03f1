/*
 * Checks how the endpoint settings are read from JSON: the bundled file must match the built-in
 * defaults, a file that can't be used gives way to those defaults as a whole, and a single bad
 * entry falls back alone. Each test writes its file into a temporary directory and captures the
 * log, since the error lines are part of what is checked.
 */
using Arena.Game.Frame;

namespace Arena.Game.Tests.Frame;

public sealed class EndpointConfigTests : IDisposable
{
    readonly TempDataDir dir = new();
    readonly LogCapture log = new();

    public EndpointConfigTests() => Debug.StderrEnabled = false;

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    string Write(string json)
    {
        var path = Path.Combine(dir.Path, "endpoints.json");
        File.WriteAllText(path, json);
        return path;
    }

    static string FileAddress(params string[] parts) => new Uri(Path.Combine([AppContext.BaseDirectory, .. parts])).AbsoluteUri;

    /// <summary>
    /// The order is fixed and the expected lists rely on it. The bundle base comes last, so a test
    /// can cut it off with [..5] and treat the rest as files.
    /// </summary>
    static string[] Addresses(EndpointConfig c) => [c.remoteValues, c.enemyStats, c.heroStats, c.enemyActions, c.heroActions, c.dataBundleBase];

    [Fact]
    public void The_bundled_file_names_the_bundled_files_beside_the_executable()
    {
        var config = EndpointConfig.Load();

        Assert.Empty(log.Lines);
        Assert.Equal(
            [FileAddress("config", "remote-values.json"), FileAddress("tables", "enemy-stats.json"), FileAddress("tables", "hero-stats.json"),
             FileAddress("tables", "enemy-actions.json"), FileAddress("tables", "hero-actions.json"), ""],
            Addresses(config));
        // The bundle base is left out because its default is empty and names no file.
        Assert.All(Addresses(config)[..5], a => Assert.True(File.Exists(new Uri(a).LocalPath), a));
        Assert.Equal(Addresses(EndpointConfig.Defaults()), Addresses(config));
    }

    /// <summary>
    /// A null text stands for a file that does not exist; the other two rows are cut-off JSON and
    /// valid JSON whose root is an array.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("{\"remoteValues\": ", "is not valid JSON")]
    [InlineData("[\"file:x.json\"]", "is not a JSON object")]
    public void A_missing_or_malformed_file_gives_one_line_and_the_bundled_defaults(string? json, string reason)
    {
        string path = json == null ? Path.Combine(dir.Path, "absent.json") : Write(json);

        var config = EndpointConfig.Load(path);

        Assert.Contains(reason, Assert.Single(log.Errors));
        Assert.Equal(Addresses(EndpointConfig.Defaults()), Addresses(config));
    }

    [Fact]
    public void Each_bad_entry_falls_back_alone_and_no_address_is_logged()
    {
        // The comment and the trailing comma are deliberate: the file must still load with both.
        // The entries mix two good addresses, a relative one, an unsupported scheme, a number, an
        // empty text and an unknown name.
        var path = Write("""
            {
              // a user's override
              "remoteValues": "https://values.arena.invalid/v1?key=s3cret",
              "enemyStats": "gopher://tables.arena.invalid/e?key=s3cret",
              "heroStats": 7,
              "enemyActions": "",
              "heroActions": "file:/opt/arena/hero-actions.json",
              "dataBundleBase": "file:bundles",
              "remoteValue": "https://typo.arena.invalid/?key=s3cret",
            }
            """);

        // The second argument is the base for relative addresses, so "file:bundles" becomes the
        // bundles folder inside the temporary directory.
        var config = EndpointConfig.Load(path, dir.Path);
        var defaults = EndpointConfig.Defaults(dir.Path);

        Assert.Equal(
            ["https://values.arena.invalid/v1?key=s3cret", defaults.enemyStats, defaults.heroStats, defaults.enemyActions,
             new Uri("/opt/arena/hero-actions.json").AbsoluteUri, new Uri(Path.Combine(dir.Path, "bundles")).AbsoluteUri],
            Addresses(config));
        // One error each for enemyStats, heroStats, enemyActions and the unknown remoteValue; the
        // good entries add none.
        Assert.Equal(4, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("\"enemyStats\"") && e.Contains("using the bundled default"));
        Assert.Contains(log.Errors, e => e.Contains("\"heroStats\""));
        Assert.Contains(log.Errors, e => e.Contains("\"enemyActions\""));
        Assert.Contains(log.Errors, e => e.Contains("unknown entry \"remoteValue\""));
        // The messages may name the entry but not repeat its address, which can carry a key.
        Assert.DoesNotContain(log.Messages, m => m.Contains("s3cret", StringComparison.Ordinal) || m.Contains("arena.invalid", StringComparison.Ordinal));
    }

    [Fact]
    public void Absolute_file_addresses_and_an_empty_bundle_base_are_kept()
    {
        var values = new Uri(Path.Combine(dir.Path, "values.json")).AbsoluteUri;

        var config = EndpointConfig.Load(Write($$"""{"remoteValues": "{{values}}", "dataBundleBase": ""}"""));

        Assert.Empty(log.Lines);
        Assert.Equal(values, config.remoteValues);
        // Empty is a valid value here and logs nothing, whereas an empty enemyActions is an error.
        Assert.Equal("", config.dataBundleBase);
    }
}
