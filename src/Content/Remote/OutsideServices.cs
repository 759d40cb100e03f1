using System.Text.Json;
using Arena.Engine.Scene;
using Arena.Engine.Services;
using Arena.Game.Frame;
using Arena.Game.Remote;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Content.Remote;

/// <summary>
/// The loading scene's outside-services objects: the start-up manager and the persistent
/// remote-values handler, whose in-app defaults come from "config/remote-defaults.json" beside
/// the executable (they hold addresses, so they are configuration). Making the handler points the
/// remote-configuration client at the source named in "config/endpoints.json".
/// </summary>
public static class OutsideServices
{
    public const string DefaultsPath = "config/remote-defaults.json";

    public static readonly Prefab FirebaseManagerPrefab = new("FirebaseManager", BuildFirebaseManager);
    public static readonly Prefab RemoteConfigHandlerPrefab = new("RemoteConfigHandler", BuildRemoteConfigHandler);

    /// <summary>Adds both objects to the scene being built.</summary>
    public static void Build()
    {
        GameObject.Instantiate(FirebaseManagerPrefab);
        GameObject.Instantiate(RemoteConfigHandlerPrefab);
    }

    static GameObject BuildFirebaseManager()
    {
        var go = new GameObject("FirebaseManager");
        go.AddComponent<FirebaseManager>();
        return go;
    }

    static GameObject BuildRemoteConfigHandler()
    {
        RemoteConfig.Instance.sourceAddress = EndpointConfig.Current.remoteValues;
        var go = new GameObject("RemoteConfigHandler");
        ApplyDefaults(go.AddComponent<RemoteConfigHandler>(), Path.Combine(AppContext.BaseDirectory, DefaultsPath));
        return go;
    }

    /// <summary>
    /// Sets the handler's in-app defaults from <paramref name="path"/>. A missing or malformed file,
    /// or an entry of the wrong kind, costs one error line and leaves those defaults empty (0).
    /// </summary>
    public static void ApplyDefaults(RemoteConfigHandler handler, string path)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogError($"Remote defaults: cannot read '{path}' ({e.GetType().Name}); the in-app defaults stay empty.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"Remote defaults: '{path}' is not a JSON object; the in-app defaults stay empty.");
                return;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!Apply(handler, entry))
                    Debug.LogError($"Remote defaults: \"{entry.Name}\" in '{path}' is unknown or of the wrong kind; it is ignored.");
            }
        }
    }

    static bool Apply(RemoteConfigHandler handler, JsonProperty entry)
    {
        var value = entry.Value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
        {
            switch (entry.Name)
            {
                case nameof(handler.defaultLatestVersion): handler.defaultLatestVersion = number; return true;
                case nameof(handler.defaultNotification): handler.defaultNotification = number; return true;
            }
            return false;
        }
        if (value.ValueKind != JsonValueKind.String) return false;
        string text = value.GetString()!;
        switch (entry.Name)
        {
            case nameof(handler.defaultAssetBundle): handler.defaultAssetBundle = text; return true;
            case nameof(handler.defaultTestDevice): handler.defaultTestDevice = text; return true;
            case nameof(handler.defaultIronSourceAdID): handler.defaultIronSourceAdID = text; return true;
            case nameof(handler.defaultTimeServer): handler.defaultTimeServer = text; return true;
            case nameof(handler.defaultEventEnd): handler.defaultEventEnd = text; return true;
            case nameof(handler.defaultLbPostAPI): handler.defaultLbPostAPI = text; return true;
            case nameof(handler.defaultLbGetAPI): handler.defaultLbGetAPI = text; return true;
        }
        return false;
    }
}
