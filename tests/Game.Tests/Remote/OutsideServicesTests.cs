/*
 * Runs the outside services as the game assembles them, with the bundled configuration files
 * instead of values made up by the test. The first test loads a scene that calls
 * OutsideServices.Build and follows start-up through to the parsed remote values. The others apply
 * the editor defaults, good and broken, to a bare RemoteConfigHandler and check the address that
 * its prefab gives the client. Static service state is reset before and after each test, because
 * it would otherwise carry over to the next one.
 */
using System.Reflection;
using Arena.Content.Remote;
using Arena.Engine.Services;
using Arena.Game.Frame;
using Arena.Game.Remote;

namespace Arena.Game.Tests.Remote;

public sealed class OutsideServicesTests : IDisposable
{
    readonly TempDataDir data = new();

    public OutsideServicesTests()
    {
        Debug.StderrEnabled = false;
        ServicesRun.ResetStatics();
    }

    public void Dispose()
    {
        ServicesRun.ResetStatics();
        data.Dispose();
    }

    /// <summary>The version the game's own assemblies carry, which the running game reports.</summary>
    static string GameVersion =>
        typeof(OutsideServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];

    [Fact]
    public void The_loading_objects_fetch_the_bundled_values_and_the_handler_outlives_the_scene()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost(
        [
            new SceneDefinition("LoadingScene", () =>
            {
                new GameObject("MasterControl").AddComponent<MasterControl>();
                OutsideServices.Build();
            }),
            new SceneDefinition("Next", () => { }),
        ]);

        // The property pattern is false for a null Instance too, so the wait also covers the
        // frames before the handler exists.
        Assert.True(host.StepUntil(() => RemoteConfigHandler.Instance is { isReady: true }));
        var handler = RemoteConfigHandler.Instance!;

        string bundled = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "config", "remote-values.json"));
        // The range drops the three characters of "BU:" and leaves the bare version table.
        var table = Assert.Single(log.Messages, m => m.StartsWith("BU:", StringComparison.Ordinal))[3..];
        // The table must occur word for word in the bundled file, which shows where the values
        // came from.
        Assert.Contains(table, bundled);
        Assert.Equal(["FIRE BASE INITIALIZING", "FIREBASE INITIALIZED Available", "LAST: Success", "BU:" + table], log.Messages);
        // The bundled table needs an entry for the version the assemblies carry, so raising the
        // game's version without adding one fails here.
        Assert.Contains(handler.bundleData.data, d => d.version == GameVersion);
        Assert.NotEmpty(handler.testDevices!);
        Assert.True(handler.eventEndDay > new DateTime(2026, 1, 1));

        // Changing the scene destroys what belongs to the loading scene: the handler has to
        // survive this, the FirebaseManager does not.
        host.Loop.Scenes.LoadScene("Next");
        host.Step(3);
        Assert.True(handler.IsAlive());
        Assert.False(FirebaseManager.Instance.IsAlive());
    }

    [Fact]
    public void The_bundled_editor_defaults_are_all_well_formed()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var handler = new GameObject("RemoteConfigHandler").AddComponent<RemoteConfigHandler>();

        OutsideServices.ApplyDefaults(handler, Path.Combine(AppContext.BaseDirectory, OutsideServices.DefaultsPath));

        // An empty log means that each default was read and accepted without complaint.
        Assert.Empty(log.Lines);
        Assert.True(RemoteValueFormats.TryParseVersionTable(handler.defaultAssetBundle, out var table, out _));
        Assert.Contains(table.data, d => d.version == GameVersion);
        Assert.True(RemoteValueFormats.TryParseTextArray(handler.defaultTestDevice, out _, out _));
        Assert.True(RemoteValueFormats.TryParseTicks(handler.defaultEventEnd, out _, out _));
        // The server addresses are only checked for their https scheme; nothing is contacted.
        Assert.All([handler.defaultTimeServer, handler.defaultLbGetAPI, handler.defaultLbPostAPI], a => Assert.StartsWith("https://", a));
    }

    /// <summary>
    /// With null no file is written at all, which gives the same "cannot read" as JSON that breaks
    /// off. The last two cases are valid JSON with a value of the wrong type, and the error must
    /// name the key.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("{\"defaultTimeServer\": ", "cannot read")]
    [InlineData("\"text\"", "is not a JSON object")]
    [InlineData("{\"defaultLatestVersion\": \"3\"}", "\"defaultLatestVersion\"")]
    [InlineData("{\"defaultTimeServer\": 4}", "\"defaultTimeServer\"")]
    public void Broken_editor_defaults_give_one_line_and_stay_empty(string? json, string reason)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        var handler = new GameObject("RemoteConfigHandler").AddComponent<RemoteConfigHandler>();
        var path = Path.Combine(data.Path, "defaults.json");
        if (json != null) File.WriteAllText(path, json);

        OutsideServices.ApplyDefaults(handler, path);

        Assert.Contains(reason, Assert.Single(log.Errors));
        // A broken file leaves the string empty and the numbers at 0 instead of stopping the
        // caller with an exception.
        Assert.Equal(("", 0, 0), (handler.defaultTimeServer, handler.defaultLatestVersion, handler.defaultNotification));
    }

    [Fact]
    public void Making_the_handler_points_the_client_at_the_configured_source()
    {
        using var host = new HeadlessHost();

        // Instantiating the prefab is enough to set the address; no frame is stepped.
        GameObject.Instantiate(OutsideServices.RemoteConfigHandlerPrefab);

        Assert.Equal(EndpointConfig.Current.remoteValues, RemoteConfig.Instance.sourceAddress);
    }
}
