using Arena.Engine.Audio;
using Arena.Engine.Scene;
using Arena.Engine.Timing;

namespace Arena.Game.Sound;

/// <summary>
/// Plays sounds on its own object's audio source under the global effects switch: the source's own
/// clip at the first frame (<see cref="autoPlay"/>), one-shots, a loop and its stop, at once or
/// fading. Needs no sound manager in the scene. Without an audio source every operation does nothing.
/// </summary>
public class SoundHandler : Behaviour
{
    public AudioSource? source;

    /// <summary>The base volume; a source found on first need hands over its own volume.</summary>
    public float defaultVol = 1f;

    public bool autoPlay;

    public override void Start()
    {
        if (!autoPlay || !SoundManager.isSFXEnabled) return;
        source ??= GetComponent<AudioSource>();
        source?.Play();
    }

    /// <summary>A one-shot at <see cref="defaultVol"/> × <paramref name="vol"/> over whatever the source plays.</summary>
    public void PlaySFX(AudioClip? clip, float vol)
    {
        if (!SoundManager.isSFXEnabled) return;
        FindSource();
        if (clip != null && source != null) source.PlayOneShot(clip, defaultVol * vol);
    }

    public void PlayLoop(AudioClip? clip, float vol)
    {
        if (!SoundManager.isSFXEnabled) return;
        FindSource();
        if (clip == null || source == null) return;
        source.clip = clip;
        source.loop = true;
        source.volume = defaultVol * vol;
        source.Play();
    }

    public void StopLoop() => source?.Stop();

    /// <summary>
    /// Lowers the volume by <paramref name="rate"/> per second of game time, then stops the source and
    /// sets its volume back to 1. The first step runs inside the call; a rate at or below 0, or one that
    /// is not finite (the volume would ignore such a step and the fade never end), stops at once.
    /// </summary>
    public void StopLoopFade(float rate) => FadeOut(rate).Forget();

    async Task FadeOut(float rate)
    {
        var s = source;
        if (s == null) return;
        if (rate > 0f && float.IsFinite(rate))
        {
            while (s.volume > 0f)
            {
                s.volume -= Time.deltaTime * rate;
                await Engine.Timing.Frame.NextFrame();
                if (!s.IsAlive()) return;
            }
        }
        s.Stop();
        s.volume = 1f;
    }

    void FindSource()
    {
        if (source != null) return;
        source = GetComponent<AudioSource>();
        if (source != null) defaultVol = source.volume;
    }
}
