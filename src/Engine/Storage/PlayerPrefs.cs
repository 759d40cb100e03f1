using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Arena.Engine.Logging;

namespace Arena.Engine.Storage;

/// <summary>
/// The player's settings: integers, floats and texts by key, kept as JSON in the data folder
/// ("settings.json") and written atomically on every change. A file that is unreadable, not
/// JSON, of the wrong shape, with a key given twice or a number that is not finite as a float
/// is moved aside with one error line ("settings.json.corrupt", then ".corrupt.1", ".corrupt.2"…,
/// so earlier copies stay) and the game starts with defaults. Temp files left by writes that
/// were killed mid-way are removed when the store opens. A read-only store (the data folder is
/// another running game's) reads the file and keeps changes in memory, but touches no file: it
/// neither saves, nor clears temp files (they may be the owner's writes in flight), nor moves a
/// corrupt file aside. Safe from any thread; neither loading nor saving ever throws.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    const string CorruptSuffix = ".corrupt";
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly object gate = new();
    readonly object writeGate = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, string> strings = new();
    long version;
    long writtenVersion;
    // A folder that cannot be written fails every save; say so once, and again only after a save succeeded.
    int saveFailing;

    /// <param name="persistent">False keeps the values in memory for this run only: the file is neither read nor written.</param>
    /// <param name="readOnly">True reads the file but never writes, moves or clears anything in the folder (another game owns it).</param>
    public SettingsStore(string folder, bool persistent = true, bool readOnly = false)
    {
        FilePath = Path.Combine(folder, FileName);
        Persistent = persistent;
        ReadOnly = readOnly;
        if (!persistent) return;
        if (!readOnly) RemoveStaleTempFiles(folder);
        Load();
    }

    public bool Persistent { get; }

    public string FilePath { get; }

    /// <summary>Changes stay in memory; the file is never written.</summary>
    public bool ReadOnly { get; }

    void RemoveStaleTempFiles(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var temp in Directory.EnumerateFiles(folder, "." + FileName + ".*.tmp")) File.Delete(temp);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Debug.LogError($"Settings: cannot remove unfinished writes in '{folder}': {e.Message}");
        }
    }

    void Load()
    {
        string text;
        try
        {
            if (Directory.Exists(FilePath))
            {
                // No missing file: named once here, and the saves that cannot replace it stay quiet.
                saveFailing = 1;
                Debug.LogError($"Settings file '{FilePath}' is a folder; started with defaults, which last for this run only.");
                return;
            }
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Debug.LogError($"Settings file '{FilePath}' could not be read ({e.Message}); started with defaults.");
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception e)
        {
            // Whatever a hand-edited file holds, the game starts; the file is kept for the player.
            ints.Clear();
            floats.Clear();
            strings.Clear();
            if (ReadOnly) Debug.LogError($"Settings file '{FilePath}' could not be read ({e.Message}); started with defaults and left the file as it is.");
            else KeepAside(e.Message);
        }
    }

    void Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (!sections.Add(section.Name)) throw new FormatException($"'{section.Name}' is given twice");
            switch (section.Name)
            {
                case "ints": ReadSection(section, ReadInt, ints); break;
                case "floats": ReadSection(section, ReadFloat, floats); break;
                case "strings": ReadSection(section, ReadString, strings); break;
            }
        }
    }

    static void ReadSection<T>(JsonProperty section, Func<JsonElement, string, T> read, Dictionary<string, T> into)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
        foreach (var entry in section.Value.EnumerateObject())
        {
            var where = section.Name + "." + entry.Name;
            if (!into.TryAdd(entry.Name, read(entry.Value, where))) throw new FormatException($"'{where}' is given twice");
        }
    }

    static int ReadInt(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : throw new FormatException($"'{where}' is not a 32-bit integer");

    static float ReadFloat(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var d))
        {
            var f = (float)d;
            if (float.IsFinite(f)) return f;
        }
        throw new FormatException($"'{where}' is not a finite number");
    }

    static string ReadString(JsonElement value, string where) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"'{where}' is not a text");

    void KeepAside(string reason)
    {
        try
        {
            for (int n = 0; ; n++)
            {
                var aside = FilePath + CorruptSuffix + (n == 0 ? "" : "." + n.ToString(CultureInfo.InvariantCulture));
                if (File.Exists(aside)) continue;
                try
                {
                    File.Move(FilePath, aside, overwrite: false);
                }
                catch (IOException) when (File.Exists(aside))
                {
                    continue;
                }
                Debug.LogError($"Settings file '{FilePath}' could not be read ({reason}); kept it as '{aside}' and started with defaults.");
                return;
            }
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Debug.LogError($"Settings file '{FilePath}' could not be read ({reason}) nor moved aside ({e.Message}); started with defaults.");
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            Remove(key);
            ints[key] = value;
        }
        Save();
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Debug.LogError($"Settings: refused a non-finite value for '{key}'.");
            return;
        }
        lock (gate)
        {
            Remove(key);
            floats[key] = value;
        }
        Save();
    }

    public void SetString(string key, string value)
    {
        lock (gate)
        {
            Remove(key);
            strings[key] = value ?? "";
        }
        Save();
    }

    public void DeleteKey(string key)
    {
        bool removed;
        lock (gate) removed = Remove(key);
        if (removed) Save();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
        }
        Save();
    }

    bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>
    /// Writes the current values. Concurrent saves are coalesced: a snapshot older than one
    /// already on disk is never written over it, so the file always ends with the latest values.
    /// </summary>
    public void Save()
    {
        if (!Persistent || ReadOnly) return;
        try
        {
            string text;
            long mine;
            lock (gate)
            {
                mine = ++version;
                text = Serialize();
            }
            lock (writeGate)
            {
                if (mine <= writtenVersion) return;
                lock (gate)
                {
                    // A later change is waiting: write it instead of this older snapshot.
                    if (version > mine)
                    {
                        mine = version;
                        text = Serialize();
                    }
                }
                AtomicFile.WriteAllText(FilePath, text);
                writtenVersion = mine;
                Volatile.Write(ref saveFailing, 0);
            }
        }
        catch (Exception e)
        {
            if (Interlocked.Exchange(ref saveFailing, 1) == 1) return;
            Debug.LogError($"Settings could not be saved to '{FilePath}': {FileFailure.Why(e, FilePath)} (they are kept for this run; further failures are not logged)");
        }
    }

    string Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints),
            ["floats"] = ToObject(floats),
            ["strings"] = ToObject(strings),
        };
        return root.ToJsonString(Indented);
    }

    static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var o = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal)) o[k] = JsonValue.Create(v);
        return o;
    }
}

/// <summary>The settings store of the current data folder; safe from any thread.</summary>
public static class PlayerPrefs
{
    static readonly object Gate = new();
    static SettingsStore? store;
    static string? storeFolder;
    static bool persistent = true;

    static SettingsStore Store
    {
        get
        {
            var folder = DataPaths.Root;
            lock (Gate)
            {
                if (store == null || storeFolder != folder || store.ReadOnly != DataPaths.ReadOnly)
                {
                    store = new SettingsStore(folder, persistent, DataPaths.ReadOnly);
                    storeFolder = folder;
                }
                return store;
            }
        }
    }

    /// <summary>
    /// For a run without any usable data folder: settings live in memory until the run ends, so
    /// nothing tries (and fails) to write them.
    /// </summary>
    public static void KeepInMemory()
    {
        lock (Gate)
        {
            persistent = false;
            store = null;
        }
    }

    /// <summary>Opens the current data folder's settings now, so a corrupt file is reported at start-up rather than at first use.</summary>
    public static void Open() => _ = Store;

    /// <summary>Forgets the loaded values so the next call reads the file again (as a restart would).</summary>
    public static void Reload()
    {
        lock (Gate) store = null;
    }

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
