/*
 * Drives RemoteConfig through its cycle of defaults, fetch and activation, with local JSON files
 * standing at file addresses in place of a server. Fetched values stay hidden until ActivateAsync
 * is called, and a value reports whether it came from the source, the defaults or neither. The
 * failure tests check that a bad fetch leaves the readable values as they were. The config is an
 * instance field, and xUnit builds a new class instance per test, so no values carry over.
 */
using Arena.Engine.Services;

namespace Arena.Engine.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    readonly TempDataDir root = new();
    readonly RemoteConfig config = new();

    public void Dispose() => root.Dispose();

    string Source(string json)
    {
        // The random part gives each call its own file, so a test may use several sources in one
        // folder.
        var path = Path.Combine(root.Path, "remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        return new Uri(path).AbsoluteUri;
    }

    /// <summary>
    /// The defaults mix types on purpose: the integer 3 must read back as the text "3".
    /// </summary>
    Task Defaults() => config.SetDefaultsAsync(new Dictionary<string, object> { ["LatestVersion"] = 3, ["AssetBundle"] = "{\"data\":[]}", ["TimeServer"] = "t" });

    [Fact]
    public async Task Defaults_until_activated_then_fetched_values()
    {
        await Defaults();
        config.sourceAddress = Source("""{"LatestVersion": 7, "AssetBundle": {"data": [{"version": "1.0"}]}, "TimeServerV2": "", "Flag": true}""");
        Assert.Equal(LastFetchStatus.Pending, config.LastFetchStatus);
        // Before a fetch the default is returned, with its origin marked as DefaultValue.
        Assert.Equal(new ConfigValue("3", ValueSource.DefaultValue), config.GetValue("LatestVersion"));

        await config.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Success, config.LastFetchStatus);
        // A successful fetch only stages the 7; the old 3 is served until activation.
        Assert.Equal("3", config.GetValue("LatestVersion").StringValue);

        Assert.True(await config.ActivateAsync());

        Assert.Equal(new ConfigValue("7", ValueSource.RemoteValue), config.GetValue("LatestVersion"));
        // A nested object comes back as its raw JSON text, spaces included, so callers can parse
        // it themselves.
        Assert.Equal("""{"data": [{"version": "1.0"}]}""", config.GetValue("AssetBundle").StringValue);
        Assert.Equal("true", config.GetValue("Flag").StringValue);
        // An empty remote text is a real value, not a missing one.
        Assert.Equal("", config.GetValue("TimeServerV2").StringValue);
        // The source has no TimeServer, so activation leaves its default in place and does not
        // wipe the set.
        Assert.Equal("t", config.GetValue("TimeServer").StringValue);
        Assert.Equal(new ConfigValue("", ValueSource.StaticValue), config.GetValue("Unknown"));
        // Nothing was fetched since the last activation, so the second one reports false.
        Assert.False(await config.ActivateAsync());
    }

    [Theory]
    [InlineData("{\"LatestVersion\": ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData(null)]
    public async Task A_malformed_or_missing_source_fails_and_keeps_the_defaults(string? json)
    {
        await Defaults();
        // The null case points at a file that does not exist; the other cases exist but hold no
        // JSON object.
        config.sourceAddress = json == null ? new Uri(Path.Combine(root.Path, "absent.json")).AbsoluteUri : Source(json);

        var e = await Assert.ThrowsAsync<RemoteConfigException>(() => config.FetchAsync(TimeSpan.Zero));

        Assert.StartsWith("Remote configuration:", e.Message);
        Assert.Equal(LastFetchStatus.Failure, config.LastFetchStatus);
        // The failed fetch must have staged nothing, so there is nothing to activate.
        Assert.False(await config.ActivateAsync());
        Assert.Equal("3", config.GetValue("LatestVersion").StringValue);
    }

    [Fact]
    public async Task A_failed_fetch_keeps_earlier_activated_values()
    {
        config.sourceAddress = Source("""{"LatestVersion": "9"}""");
        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();
        // A missing address is enough to make the next fetch fail.
        config.sourceAddress = null;

        await Assert.ThrowsAsync<RemoteConfigException>(() => config.FetchAsync(TimeSpan.Zero));

        Assert.Equal("9", config.GetValue("LatestVersion").StringValue);
    }

    [Fact]
    public async Task A_recent_success_within_the_cache_age_is_not_fetched_again()
    {
        var path = Path.Combine(root.Path, "remote.json");
        File.WriteAllText(path, """{"A": "1"}""");
        config.sourceAddress = new Uri(path).AbsoluteUri;
        await config.FetchAsync(TimeSpan.Zero);
        File.WriteAllText(path, """{"A": "2"}""");

        // The last success is younger than an hour, so the changed file is not read and "1" is
        // what gets activated. The zero age further down forces the read that finds "2".
        await config.FetchAsync(TimeSpan.FromHours(1));
        await config.ActivateAsync();
        Assert.Equal("1", config.GetValue("A").StringValue);

        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();
        Assert.Equal("2", config.GetValue("A").StringValue);
    }
}
