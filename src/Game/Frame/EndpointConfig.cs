using System.Text.Json;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Frame;

/// <summary>
/// The outside addresses the game reads, from "config/endpoints.json" beside the executable: the
/// remote-values source, the four balance tables and the data-bundle base. Each is a <c>file:</c>
/// address (a relative path counts from the executable's folder) or an <c>http(s):</c> one; the
/// bundle base may be empty (no bundle source). Addresses are handed out absolute. A missing or
/// malformed file, or a field that is not an address, costs one error line and the bundled default
/// in its place. Addresses live only in configuration and are never logged: they may carry keys.
/// </summary>
public sealed class EndpointConfig
{
    public const string RelativePath = "config/endpoints.json";

    const string DefaultRemoteValues = "file:config/remote-values.json";
    const string DefaultEnemyStats = "file:tables/enemy-stats.json";
    const string DefaultHeroStats = "file:tables/hero-stats.json";
    const string DefaultEnemyActions = "file:tables/enemy-actions.json";
    const string DefaultHeroActions = "file:tables/hero-actions.json";

    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static EndpointConfig? current;

    EndpointConfig(string baseDirectory)
    {
        remoteValues = Resolve(DefaultRemoteValues, baseDirectory)!;
        enemyStats = Resolve(DefaultEnemyStats, baseDirectory)!;
        heroStats = Resolve(DefaultHeroStats, baseDirectory)!;
        enemyActions = Resolve(DefaultEnemyActions, baseDirectory)!;
        heroActions = Resolve(DefaultHeroActions, baseDirectory)!;
    }

    /// <summary>Source of the remote values (the remote-configuration client's JSON object).</summary>
    public string remoteValues { get; private set; }

    public string enemyStats { get; private set; }
    public string heroStats { get; private set; }
    public string enemyActions { get; private set; }
    public string heroActions { get; private set; }

    /// <summary>Base address the data bundles are fetched under; empty when there is none.</summary>
    public string dataBundleBase { get; private set; } = "";

    /// <summary>The configuration beside the executable, read on first use.</summary>
    public static EndpointConfig Current => current ??= Load();

    /// <summary>The bundled defaults, as a missing file gives them.</summary>
    public static EndpointConfig Defaults(string? baseDirectory = null) => new(baseDirectory ?? AppContext.BaseDirectory);

    public static EndpointConfig Load() => Load(Path.Combine(AppContext.BaseDirectory, RelativePath));

    /// <summary>Reads <paramref name="path"/>; relative <c>file:</c> addresses count from <paramref name="baseDirectory"/> (the executable's folder by default).</summary>
    public static EndpointConfig Load(string path, string? baseDirectory = null)
    {
        baseDirectory ??= AppContext.BaseDirectory;
        var config = new EndpointConfig(baseDirectory);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Endpoints: cannot read '{path}' ({e.GetType().Name}); using the bundled addresses.");
            return config;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"Endpoints: '{path}' is not a JSON object; using the bundled addresses.");
                return config;
            }
            foreach (var field in doc.RootElement.EnumerateObject())
                config.Apply(field, path, baseDirectory);
        }
        catch (JsonException e)
        {
            Debug.LogError($"Endpoints: '{path}' is not valid JSON (line {e.LineNumber + 1}); using the bundled addresses.");
        }
        return config;
    }

    void Apply(JsonProperty field, string path, string baseDirectory)
    {
        bool allowEmpty = field.Name == nameof(dataBundleBase);
        Action<string>? set = field.Name switch
        {
            nameof(remoteValues) => v => remoteValues = v,
            nameof(enemyStats) => v => enemyStats = v,
            nameof(heroStats) => v => heroStats = v,
            nameof(enemyActions) => v => enemyActions = v,
            nameof(heroActions) => v => heroActions = v,
            nameof(dataBundleBase) => v => dataBundleBase = v,
            _ => null,
        };
        if (set == null)
        {
            Debug.LogError($"Endpoints: '{path}' has an unknown entry \"{field.Name}\"; it is ignored.");
            return;
        }
        string? text = field.Value.ValueKind == JsonValueKind.String ? field.Value.GetString()!.Trim() : null;
        string? address = text == null ? null : text.Length == 0 ? (allowEmpty ? "" : null) : Resolve(text, baseDirectory);
        if (address == null)
        {
            string want = allowEmpty ? "a file:, http: or https: address, or empty" : "a file:, http: or https: address";
            Debug.LogError($"Endpoints: \"{field.Name}\" in '{path}' is not {want}; using the bundled default.");
            return;
        }
        set(address);
    }

    /// <summary>An absolute address for <paramref name="text"/>, or null when it is not a file or web address.</summary>
    internal static string? Resolve(string text, string baseDirectory)
    {
        if (text.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            string rest = text[5..];
            if (rest.StartsWith("//", StringComparison.Ordinal))
                return Uri.TryCreate(text, UriKind.Absolute, out var fileUri) && fileUri.IsFile ? fileUri.AbsoluteUri : null;
            if (rest.Length == 0 || rest.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return null;
            return new Uri(Path.GetFullPath(Path.Combine(baseDirectory, rest))).AbsoluteUri;
        }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
            return text;
        return null;
    }
}
