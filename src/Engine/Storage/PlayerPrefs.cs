using System.Text.Json;
using System.Text.Json.Nodes;
using Arena.Engine.Logging;

namespace Arena.Engine.Storage;

/// <summary>
/// The player's settings: integers, floats and texts by key, kept as JSON in the data folder
/// ("settings.json") and written atomically on every change. A file that is unreadable, not
/// JSON, or of the wrong shape is moved aside ("settings.json.corrupt") with one error line,
/// and the game starts with defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, string> strings = new();

    public SettingsStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath { get; }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject ?? throw new FormatException("the top level is not an object");
            ReadSection(root, "ints", n => n.GetValue<int>(), ints);
            ReadSection(root, "floats", n => n.GetValue<float>(), floats);
            ReadSection(root, "strings", n => n.GetValue<string>(), strings);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            KeepAside(e.Message);
        }
    }

    static void ReadSection<T>(JsonObject root, string key, Func<JsonNode, T> read, Dictionary<string, T> into)
    {
        var node = root[key];
        if (node == null) return;
        if (node is not JsonObject section) throw new FormatException($"'{key}' is not an object");
        foreach (var (k, v) in section)
        {
            if (v == null) throw new FormatException($"'{key}.{k}' is null");
            into[k] = read(v);
        }
    }

    void KeepAside(string reason)
    {
        var aside = FilePath + ".corrupt";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Debug.LogError($"Settings file '{FilePath}' could not be read ({reason}); kept it as '{aside}' and started with defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings file '{FilePath}' could not be read ({reason}) nor moved aside ({e.Message}); started with defaults.");
        }
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogError($"Settings: refused a non-finite value for '{key}'.");
            return;
        }
        Remove(key);
        floats[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        Remove(key);
        strings[key] = value ?? "";
        Save();
    }

    public void DeleteKey(string key)
    {
        if (Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        Save();
    }

    bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    public void Save()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints),
            ["floats"] = ToObject(floats),
            ["strings"] = ToObject(strings),
        };
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Settings could not be saved to '{FilePath}': {e.Message}");
        }
    }

    static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var o = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) o[k] = JsonValue.Create(v);
        return o;
    }
}

/// <summary>The settings store of the current data folder.</summary>
public static class PlayerPrefs
{
    static SettingsStore? store;
    static string? storeFolder;

    static SettingsStore Store
    {
        get
        {
            var folder = DataPaths.Root;
            if (store == null || storeFolder != folder)
            {
                store = new SettingsStore(folder);
                storeFolder = folder;
            }
            return store;
        }
    }

    /// <summary>Forgets the loaded values so the next call reads the file again (as a restart would).</summary>
    public static void Reload() => store = null;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
