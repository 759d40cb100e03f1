using Arena.Engine.Scene;
namespace Arena.Engine.Audio;

/// <summary>
/// Where audio sources sound. The engine keeps each source's clock (<see cref="AudioSource.time"/>,
/// <see cref="AudioSource.isPlaying"/>) itself; a device only makes the noise, reading a source's
/// volume and loop flag live each update.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>(Re)starts the source's clip from its <see cref="AudioSource.time"/>.</summary>
    void Play(AudioSource source);

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Silences the source's clip, and its one-shots too when <paramref name="oneShots"/>.</summary>
    void Stop(AudioSource source, bool oneShots);

    void SetPaused(AudioSource source, bool paused);

    /// <summary>Once a frame, in real time: feed streams, apply volumes, free finished voices.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>The device of headless runs and of machines without sound: nothing is heard, clocks still run.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void Play(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) { }
    public void Stop(AudioSource source, bool oneShots) { }
    public void SetPaused(AudioSource source, bool paused) { }
    public void Update(float unscaledDeltaTime) { }
    public void Dispose() { }
}

/// <summary>Runs the loop's audio sources on real (unscaled) time and drives the device.</summary>
public sealed class AudioSystem : EngineSystem
{
    readonly ComponentSet<AudioSource> sounding = new();
    IAudioDevice device = new SilentAudioDevice();

    /// <summary>The output; replacing it disposes the old one.</summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(device, value)) return;
            device.Dispose();
            device = value;
        }
    }

    /// <summary>The shown sources that sound now (or are paused mid-sound), in the order they started.</summary>
    public IReadOnlyList<AudioSource> Sources => sounding.Items;

    internal void Register(AudioSource s) => sounding.Add(s);

    internal void Unregister(AudioSource s) => sounding.Remove(s);

    protected internal override void AudioStep(float unscaledDeltaTime)
    {
        sounding.Step(static (s, args) =>
        {
            if (!s.Advance(args.dt)) args.system.Unregister(s);
        }, (dt: unscaledDeltaTime, system: this));
        device.Update(unscaledDeltaTime);
    }

    protected internal override void Shutdown() => device.Dispose();
}
