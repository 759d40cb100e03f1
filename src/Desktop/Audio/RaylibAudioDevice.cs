/*
 * Plays sound by mixing clips into raylib streams. Play gives each source one main voice, made on
 * first use, while PlayOneShot borrows from the voices TryOpen makes; both prime the stream
 * through Fill before starting it. Update then has to run every frame, as it refills drained
 * buffers, follows source volume and releases the voices of dead sources. All voices share one
 * mixing buffer, so calls must not overlap across threads.
 */
using Arena.Engine.Audio;
using Arena.Engine.Logging;
using Raylib_cs;

namespace Arena.Desktop.Audio;

/// <summary>
/// Sound through raylib. Every voice is a stream we feed ourselves: each source's clip (music
/// streamed, looping when the source loops) and one-shots from a fixed pool, so overlapping sounds
/// need no per-clip device objects. Clips are mixed to the output format here (linear resampling,
/// mono spread to both ears). Volumes are read from the sources every frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    const int OutputRate = 44100;
    /// <summary>
    /// At 44100 frames a second one buffer lasts about 46 ms, so the two buffers primed at the
    /// start cover about 93 ms.
    /// </summary>
    const int BufferFrames = 2048;
    const int OneShotVoices = 12;

    sealed class Voice
    {
        public AudioStream Stream;
        public AudioSource? Owner;
        public AudioClip? Clip;
        /// <summary>
        /// Read position in the clip's own frames, not output frames; its fraction drives the
        /// interpolation in Fill.
        /// </summary>
        public double Position;
        public float Scale = 1f;
        public bool Main;
        public bool Paused;
        public bool Active;
    }

    /// <summary>
    /// Holds the one-shot voices as well as the main ones, so one loop reaches both; Update removes
    /// only main voices from it.
    /// </summary>
    readonly List<Voice> voices = [];
    readonly Voice[] oneShots = new Voice[OneShotVoices];
    readonly float[] buffer = new float[BufferFrames * 2];

    RaylibAudioDevice() { }

    /// <summary>Opens the sound card; null (after one log line) when there is none, and the game runs silent.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.LogWarning("No audio device could be opened; the game runs without sound.");
            return null;
        }
        // Has to come before NewVoice: a stream takes its buffer size when it is loaded, and Fill
        // uploads exactly BufferFrames frames.
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var device = new RaylibAudioDevice();
        for (int i = 0; i < OneShotVoices; i++) device.voices.Add(device.oneShots[i] = device.NewVoice(main: false));
        return device;
    }

    Voice NewVoice(bool main) => new() { Stream = Raylib.LoadAudioStream(OutputRate, 32, 2), Main = main };

    Voice MainVoice(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Main && ReferenceEquals(v.Owner, source)) return v;
        var made = NewVoice(main: true);
        made.Owner = source;
        voices.Add(made);
        return made;
    }

    public void Play(AudioSource source)
    {
        if (source.clip == null) return;
        var v = MainVoice(source);
        v.Clip = source.clip;
        // Seconds become clip frames: 2 s into a 22050 Hz clip is frame 44100.
        v.Position = source.time * source.clip.frequency;
        v.Active = true;
        v.Paused = false;
        Raylib.StopAudioStream(v.Stream);
        Fill(v);
        Fill(v);
        Raylib.PlayAudioStream(v.Stream);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        // The first idle voice is taken. The fallback compares the share played, not the time
        // left: a voice at 900 of 1000 frames gives way before one at 5000 of 10000.
        Voice? free = null;
        foreach (var v in oneShots)
            if (!v.Active) { free = v; break; }
        // All voices busy: the one furthest through its clip gives way.
        free ??= oneShots.MaxBy(v => v.Clip == null ? 1.0 : v.Position / v.Clip.samples)!;
        free.Owner = source;
        free.Clip = clip;
        free.Position = 0;
        free.Scale = volumeScale;
        free.Active = true;
        free.Paused = false;
        Raylib.StopAudioStream(free.Stream);
        Fill(free);
        Fill(free);
        Raylib.PlayAudioStream(free.Stream);
    }

    public void Stop(AudioSource source, bool oneShots)
    {
        foreach (var v in voices)
        {
            // A stopped main voice keeps its owner, so a later Play finds the same stream again.
            if (!v.Active || !ReferenceEquals(v.Owner, source) || (!v.Main && !oneShots)) continue;
            v.Active = false;
            Raylib.StopAudioStream(v.Stream);
        }
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in voices)
        {
            if (!v.Active || !ReferenceEquals(v.Owner, source)) continue;
            v.Paused = paused;
            if (paused) Raylib.PauseAudioStream(v.Stream);
            else Raylib.ResumeAudioStream(v.Stream);
        }
    }

    public void Update(float unscaledDeltaTime)
    {
        // Runs backwards because RemoveAt shifts later entries down. The liveness test precedes
        // the Active test, so idle voices of dead sources are released too.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Owner != null && !Engine.Scene.ObjectPresence.IsAlive(v.Owner))
            {
                v.Active = false;
                v.Owner = null;
                Raylib.StopAudioStream(v.Stream);
                if (v.Main)
                {
                    Raylib.UnloadAudioStream(v.Stream);
                    voices.RemoveAt(i);
                }
                continue;
            }
            if (!v.Active || v.Paused || v.Owner is not { } owner) continue;
            // One long frame can drain both buffers, hence the loop below; Fill clears Active at
            // the clip's end, which also ends that loop.
            Raylib.SetAudioStreamVolume(v.Stream, owner.volume * v.Scale);
            while (v.Active && Raylib.IsAudioStreamProcessed(v.Stream)) Fill(v);
        }
    }

    /// <summary>Feeds one buffer; past a non-looping clip's end it feeds silence and frees the voice.</summary>
    void Fill(Voice v)
    {
        var clip = v.Clip!;
        var data = clip.Data;
        int channels = clip.channels;
        int frames = clip.samples;
        // Clip frames per output frame: 0.5 for a 22050 Hz clip, so every second output frame
        // falls halfway between two clip frames.
        double step = clip.frequency / (double)OutputRate;
        bool loop = v.Main && v.Owner is { loop: true };
        bool ended = false;
        for (int i = 0; i < BufferFrames; i++)
        {
            // Sample also reads the following frame, so a usable position lies below frames - 1. A
            // looping 1000-frame clip at 999.5 wraps to 0.5; a one-frame clip has no span to wrap
            // in and yields silence.
            if (v.Position >= frames - 1)
            {
                if (loop && frames > 1) v.Position %= frames - 1;
                else
                {
                    // Zeros must be written, as the shared buffer still holds the previous mix.
                    buffer[2 * i] = buffer[2 * i + 1] = 0f;
                    ended = true;
                    continue;
                }
            }
            int f = (int)v.Position;
            float t = (float)(v.Position - f);
            float left = Sample(data, f, 0, channels, t);
            float right = channels > 1 ? Sample(data, f, 1, channels, t) : left;
            buffer[2 * i] = left;
            buffer[2 * i + 1] = right;
            v.Position += step;
        }
        fixed (float* p = buffer) Raylib.UpdateAudioStream(v.Stream, p, BufferFrames);
        if (ended) v.Active = false;
    }

    static float Sample(float[] data, int frame, int channel, int channels, float t)
    {
        // Samples are interleaved: frame 3, channel 1 of a stereo clip reads indexes 7 and 9.
        float a = data[frame * channels + channel];
        float b = data[(frame + 1) * channels + channel];
        return a + (b - a) * t;
    }

    public void Dispose()
    {
        // Streams are unloaded before the device that plays them is closed.
        foreach (var v in voices) Raylib.UnloadAudioStream(v.Stream);
        voices.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
