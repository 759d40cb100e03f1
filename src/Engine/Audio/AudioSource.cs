using Arena.Engine.Scene;
using Arena.Engine.Maths;

namespace Arena.Engine.Audio;

/// <summary>
/// Plays a clip, and one-shots over it, on the loop's audio device. Positions run in real time, so a
/// pause of the game (time scale 0) does not stop sound. <see cref="isPlaying"/> is true while the clip
/// or any one-shot still sounds and the source is not paused. Hiding the object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    const int OneShotLimit = 16;

    struct OneShot
    {
        public AudioClip Clip;
        public float Position;
    }

    readonly List<OneShot> oneShots = new(4);
    AudioClip? clipValue;
    float volumeValue = 1f;
    float position;
    bool playing;
    bool paused;

    /// <summary>Setting another clip stops the current one and puts the position back to 0.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(clipValue, value)) return;
            if (playing) Device?.Stop(this, oneShots: false);
            clipValue = value;
            playing = false;
            position = 0f;
        }
    }

    /// <summary>0 to 1; values outside are clamped. Applies at once to what plays.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsFinite(value) ? Mathf.Clamp01(value) : volumeValue;
    }

    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;

    /// <summary>The clip's play position in seconds, kept within the clip's length.</summary>
    public float time
    {
        get => position;
        set
        {
            float length = clipValue?.length ?? 0f;
            position = float.IsFinite(value) ? Mathf.Clamp(value, 0f, length) : 0f;
            if (playing) Device?.Play(this);
        }
    }

    public bool isPlaying => !paused && (playing || oneShots.Count > 0);
    public bool isPaused => paused;
    public int oneShotCount => oneShots.Count;

    IAudioDevice? Device => gameObjectOrNull?.loop.GetSystem<AudioSystem>().Device;

    // Only sounding sources are stepped: the sound handlers of a pool of idle effects cost nothing a frame.
    void Sounding()
    {
        if (enableCalled && !destroyed && gameObjectOrNull is { } go) go.loop.GetSystem<AudioSystem>().Register(this);
    }

    /// <summary>Starts the clip: from the top if it was already playing or paused, else from <see cref="time"/>.</summary>
    public void Play()
    {
        if (clipValue == null) return;
        if (playing) position = 0f;
        if (position >= clipValue.length) position = 0f;
        playing = true;
        if (paused)
        {
            paused = false;
            Device?.SetPaused(this, false);
        }
        Device?.Play(this);
        Sounding();
    }

    public void Pause()
    {
        if (paused || !isPlaying) return;
        paused = true;
        Device?.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        Device?.SetPaused(this, false);
    }

    /// <summary>Stops the clip and cuts every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        bool wasSounding = playing || oneShots.Count > 0;
        playing = false;
        paused = false;
        position = 0f;
        oneShots.Clear();
        if (wasSounding) Device?.Stop(this, oneShots: true);
    }

    /// <summary>Plays a clip once over whatever this source plays; several overlap (up to 16, the oldest gives way).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Logging.Debug.LogError($"PlayOneShot on '{gameObjectOrNull?.name}' was given no clip.");
            return;
        }
        if (oneShots.Count >= OneShotLimit) oneShots.RemoveAt(0);
        oneShots.Add(new OneShot { Clip = oneShot, Position = 0f });
        Device?.PlayOneShot(this, oneShot, Mathf.Clamp01(float.IsFinite(volumeScale) ? volumeScale : 1f));
        Sounding();
    }

    public override void OnEnable()
    {
        if (playOnAwake && clipValue != null) Play();
        if (playing || oneShots.Count > 0) Sounding();
    }

    public override void OnDisable()
    {
        Stop();
        gameObject.loop.GetSystem<AudioSystem>().Unregister(this);
    }

    /// <returns>Whether the source still sounds (or is paused with something to resume).</returns>
    internal bool Advance(float dt)
    {
        if (paused || dt <= 0f) return true;
        if (playing && clipValue != null)
        {
            position += dt;
            float length = clipValue.length;
            if (position >= length)
            {
                if (loop && length > 0f) position %= length;
                else
                {
                    playing = false;
                    position = 0f;
                }
            }
        }
        int kept = 0;
        for (int i = 0; i < oneShots.Count; i++)
        {
            var s = oneShots[i];
            s.Position += dt;
            if (s.Position < s.Clip.length) oneShots[kept++] = s;
        }
        if (kept < oneShots.Count) oneShots.RemoveRange(kept, oneShots.Count - kept);
        return playing || oneShots.Count > 0;
    }
}
