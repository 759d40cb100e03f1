using System.Globalization;
using System.Text.Json;
using Arena.Engine.Net;

namespace Arena.Engine.Services;

/// <summary>Outcome of the last remote-configuration fetch.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>Where a configuration value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor given a default: the empty text.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>One configuration value, always available as text.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source);

/// <summary>A fetch that did not deliver values: missing or unreadable source, or not a JSON object.</summary>
public sealed class RemoteConfigException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Our remote-configuration client. Values come from a JSON object at <see cref="sourceAddress"/>
/// (a <c>file:</c> or <c>http(s):</c> address): strings as they stand, numbers and booleans as
/// their JSON text, nested objects and arrays as their raw JSON. Fetched values stay aside until
/// <see cref="ActivateAsync"/>; until then <see cref="GetValue"/> reads the last activated
/// values, then the defaults. A failed fetch sets <see cref="LastFetchStatus.Failure"/>, keeps
/// everything that was there and throws <see cref="RemoteConfigException"/> for the caller to log.
/// </summary>
public sealed class RemoteConfig
{
    readonly object gate = new();
    Dictionary<string, string> defaults = new();
    Dictionary<string, string> active = new();
    Dictionary<string, string>? fetched;
    DateTime lastSuccess = DateTime.MinValue;

    /// <summary>The game's client.</summary>
    public static RemoteConfig Instance { get; } = new();

    /// <summary>Address of the JSON source; configuration, never written into the code.</summary>
    public string? sourceAddress { get; set; }

    public TimeSpan fetchTimeout { get; set; } = Http.DefaultTimeout;

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Pending;

    /// <summary>Registers the in-app defaults (replacing earlier ones); integers and texts are both kept as text.</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> values)
    {
        var copy = new Dictionary<string, string>(values.Count);
        foreach (var (key, value) in values) copy[key] = ToText(value);
        lock (gate) defaults = copy;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Fetches the source unless a successful fetch is younger than <paramref name="cacheAge"/>
    /// (zero always asks the source).
    /// </summary>
    public async Task FetchAsync(TimeSpan cacheAge)
    {
        lock (gate)
        {
            if (LastFetchStatus == LastFetchStatus.Success && DateTime.UtcNow - lastSuccess < cacheAge) return;
            LastFetchStatus = LastFetchStatus.Pending;
        }
        try
        {
            var address = sourceAddress;
            if (string.IsNullOrWhiteSpace(address))
                throw new RemoteConfigException("Remote configuration: no source address is configured");
            string text;
            try
            {
                text = await Http.GetTextAsync(address, fetchTimeout).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not RemoteConfigException)
            {
                throw new RemoteConfigException($"Remote configuration: fetch from {Http.ForLog(address)} failed: {e.Message}", e);
            }
            var values = Parse(text, address);
            lock (gate)
            {
                fetched = values;
                lastSuccess = DateTime.UtcNow;
                LastFetchStatus = LastFetchStatus.Success;
            }
        }
        catch
        {
            lock (gate) LastFetchStatus = LastFetchStatus.Failure;
            throw;
        }
    }

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched == null) return Task.FromResult(false);
            active = fetched;
            fetched = null;
            return Task.FromResult(true);
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var value)) return new ConfigValue(value, ValueSource.RemoteValue);
            if (defaults.TryGetValue(key, out value)) return new ConfigValue(value, ValueSource.DefaultValue);
            return new ConfigValue("", ValueSource.StaticValue);
        }
    }

    /// <summary>Forgets defaults, fetched and active values, and the source (tests).</summary>
    public void Reset()
    {
        lock (gate)
        {
            defaults = new();
            active = new();
            fetched = null;
            lastSuccess = DateTime.MinValue;
            LastFetchStatus = LastFetchStatus.Pending;
            sourceAddress = null;
        }
    }

    static Dictionary<string, string> Parse(string text, string address)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new RemoteConfigException($"Remote configuration: the source {Http.ForLog(address)} is not a JSON object");
            var values = new Dictionary<string, string>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                values[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.Null => "",
                    _ => property.Value.GetRawText(),
                };
            }
            return values;
        }
        catch (JsonException e)
        {
            throw new RemoteConfigException($"Remote configuration: the source {Http.ForLog(address)} is not valid JSON: {e.Message}", e);
        }
    }

    static string ToText(object value) => value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
