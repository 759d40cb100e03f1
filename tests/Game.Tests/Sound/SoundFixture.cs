using Arena.Engine.Audio;
using Arena.Engine.Storage;
using Arena.Game.Sound;

namespace Arena.Game.Tests.Sound;

/// <summary>A device that records what it is asked to play, with the volume scale of each one-shot.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<(AudioSource source, AudioClip clip, float scale)> OneShots = [];
    public readonly List<(AudioSource source, AudioClip? clip)> Plays = [];

    public void Play(AudioSource source) => Plays.Add((source, source.clip));
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => OneShots.Add((source, clip, volumeScale));
    public void Stop(AudioSource source, bool oneShots) { }
    public void SetPaused(AudioSource source, bool paused) { }
    public void Update(float unscaledDeltaTime) { }
    public void Dispose() { }
}

/// <summary>A headless world with a recording device, a temporary settings store and the sound statics reset.</summary>
public sealed class SoundWorld : IDisposable
{
    readonly TempDataDir data = new();

    public SoundWorld(float frameTime = 0.1f)
    {
        SoundManager.Instance = null;
        SoundManager.isSFXEnabled = true;
        SoundManager.isMusicEnabled = true;
        Host = new HeadlessHost(frameTime);
        Device = new RecordingAudioDevice();
        Host.Loop.GetSystem<AudioSystem>().Device = Device;
    }

    public HeadlessHost Host { get; }
    public RecordingAudioDevice Device { get; }

    public static AudioClip Clip(string name, float seconds = 10f) => AudioClip.Create(name, new float[(int)(seconds * 100)], 1, 100);

    /// <summary>A manager with its two channels and a table holding the given rows; it registers at the next frame.</summary>
    public SoundManager Manager(params (SFX name, AudioClip? clip)[] rows)
    {
        var root = new GameObject("SoundManager");
        foreach (string channel in new[] { "SFX", "Music" })
        {
            var go = new GameObject(channel);
            go.transform.SetParent(root.transform, false);
            go.AddComponent<AudioSource>().playOnAwake = false;
        }
        var manager = root.AddComponent<SoundManager>();
        manager.soundPrefab = DataAsset.CreateInstance<SoundPrefab>();
        foreach (var (name, clip) in rows) manager.soundPrefab.clips.Add(new Game.Sound.Sound { name = name, clip = clip });
        return manager;
    }

    public static void Store(string key, int value) => PlayerPrefs.SetInt(key, value);

    public void Dispose()
    {
        Engine.Timing.Time.timeScale = 1f;
        Host.Dispose();
        data.Dispose();
        SoundManager.Instance = null;
        SoundManager.isSFXEnabled = true;
        SoundManager.isMusicEnabled = true;
    }
}
