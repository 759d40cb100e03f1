using Arena.Engine.Storage;

namespace Arena.Game.Remote;

/// <summary>Where the remote values are kept between runs: the settings store, unless a test watches the writes.</summary>
public interface IRemoteValueStore
{
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    void SetInt(string key, int value);
}

/// <summary>The player's settings store.</summary>
public sealed class PlayerPrefsValueStore : IRemoteValueStore
{
    public static PlayerPrefsValueStore Instance { get; } = new();

    PlayerPrefsValueStore() { }

    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);
    public void SetString(string key, string value) => PlayerPrefs.SetString(key, value);
    public void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);
}
