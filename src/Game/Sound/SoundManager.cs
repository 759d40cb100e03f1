using System.Collections;
using Arena.Engine.Audio;
using Arena.Engine.Maths;
using Arena.Engine.Scene;
using Arena.Engine.Storage;
using Arena.Engine.Timing;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Sound;

/// <summary>
/// The scene's sound manager: an effects channel (the audio source of child object 0) and a music
/// channel (child object 1), the effects and music switches read from the settings store, one-shots
/// by sound name with an optional delay, and music that starts, changes track with a fade-out and
/// fade-in, ducks, pauses and resumes. The first manager whose first frame runs while none is
/// registered becomes <see cref="Instance"/>; a second stays in the scene silent and unregistered.
/// </summary>
public class SoundManager : Behaviour
{
    public const string SoundOnKey = "SoundOn";
    public const string MusicOnKey = "MusicOn";
    public const string MusicKey = "Music";

    /// <summary>How much a delayed one-shot is raised over the volume it was asked with.</summary>
    public const float DelayedBoost = 0.15f;

    public static SoundManager? Instance { get; set; }

    public AudioSource? sfxPlayer;
    public AudioSource? musicPlayer;
    public SoundPrefab? soundPrefab;

    /// <summary>Class-wide: they outlive the scene, and the next registering manager reads them again.</summary>
    public static bool isSFXEnabled = true;
    public static bool isMusicEnabled = true;

    public bool isChanging;

    public override void Start()
    {
        if (Instance.IsAlive()) return;
        Instance = this;
        sfxPlayer = Channel(0, "effects");
        musicPlayer = Channel(1, "music");
        if (soundPrefab == null) Debug.LogError($"Sound manager '{name}' has no clip table; named sounds stay silent.");
        isSFXEnabled = PlayerPrefs.GetInt(SoundOnKey, 1) == 1;
        isMusicEnabled = PlayerPrefs.GetInt(MusicOnKey, 1) == 1;
    }

    AudioSource? Channel(int child, string role)
    {
        var source = child < transform.childCount ? transform.GetChild(child).gameObject.GetComponent<AudioSource>() : null;
        if (source == null) Debug.LogError($"Sound manager '{name}' has no audio source on child {child} for its {role} channel; it stays silent.");
        return source;
    }

    /// <summary>Hiding stops the fades with the manager's other sequences, so the next fade must not wait for them.</summary>
    public override void OnDisable() => isChanging = false;

    AudioClip? Lookup(SFX name) => soundPrefab?.GetClip(name);

    public void PlaySFX(SFX name, float vol = 1f, float time = 0f) => PlaySFX(Lookup(name), vol, time);

    /// <summary>A one-shot on the effects channel over whatever it plays; a delay (game time) raises the volume scale by 0.15.</summary>
    public void PlaySFX(AudioClip? clip, float vol = 1f, float time = 0f)
    {
        if (clip == null || !isSFXEnabled || sfxPlayer == null) return;
        if (time != 0f)
        {
            StartCoroutine(DelayedOneShot(clip, vol + DelayedBoost, time));
            return;
        }
        sfxPlayer.PlayOneShot(clip, vol);
    }

    IEnumerator DelayedOneShot(AudioClip clip, float volumeScale, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (sfxPlayer.IsAlive()) sfxPlayer!.PlayOneShot(clip, volumeScale);
    }

    public void PlayClickSFX() => PlaySFX(SFX.clickSFX, 0.5f, 0f);

    public void ClickBtnSound() => PlaySFX(SFX.clickSFX, 1f, 0f);

    /// <summary>Starts the track, or, while music plays and the "Music" setting allows it, changes to it with a fade.</summary>
    public void PlayMusic(SFX name, float vol)
    {
        if (musicPlayer == null) return;
        if (!musicPlayer.isPlaying)
        {
            PlayMusic(Lookup(name), vol);
            return;
        }
        if (PlayerPrefs.GetInt(MusicKey, 1) != 1) return;
        musicPlayer.UnPause();
        ChangeMusic(name, vol, noFade: false, useTime: false);
    }

    /// <summary>Starts a track when none plays; with music switched off it stays loaded and paused at its start.</summary>
    public void PlayMusic(AudioClip? clip, float vol)
    {
        if (clip == null || musicPlayer == null || musicPlayer.isPlaying) return;
        musicPlayer.clip = clip;
        musicPlayer.volume = ClampVolume(vol);
        musicPlayer.Play();
        if (!isMusicEnabled) musicPlayer.Pause();
    }

    public void ChangeMusic(SFX name, float vol, bool noFade, bool useTime)
    {
        if (!isMusicEnabled || musicPlayer == null) return;
        var clip = Lookup(name);
        if (clip == null) return;
        SwitchTrack(clip, ClampVolume(vol), noFade, useTime);
    }

    public void ChangeMusic(AudioClip? newClip, float vol, bool noFade, bool useTime)
    {
        if (!isMusicEnabled || musicPlayer == null) return;
        if (!musicPlayer.isPlaying)
        {
            PlayMusic(newClip, vol);
            return;
        }
        if (newClip == null) return;
        SwitchTrack(newClip, ClampVolume(vol), noFade, useTime);
    }

    /// <summary>Clips are compared by name: a clip of the playing track's name only sets the volume.</summary>
    void SwitchTrack(AudioClip clip, float vol, bool noFade, bool useTime)
    {
        var player = musicPlayer!;
        var current = player.clip;
        if (current != null && current.name != clip.name)
        {
            if (!noFade)
            {
                StartCoroutine(Fade(clip, vol));
                return;
            }
            float position = player.time;
            player.clip = clip;
            player.volume = vol;
            if (useTime) player.time = MathF.Min(position, clip.length);
            player.Play();
            return;
        }
        player.volume = vol;
        if (!player.isPlaying) player.Play();
    }

    /// <summary>
    /// One fade at a time: about a second out (the starting volume per second of game time), the
    /// new track in, about a second up to the target volume. At time scale 0 it stands still.
    /// </summary>
    IEnumerator Fade(AudioClip clip, float vol)
    {
        while (isChanging) yield return null;
        isChanging = true;
        var player = musicPlayer!;
        float start = player.volume;
        while (player.volume > 0f)
        {
            player.volume -= start * Time.deltaTime;
            yield return null;
        }
        player.clip = clip;
        player.Play();
        while (player.volume < vol)
        {
            player.volume += vol * Time.deltaTime;
            yield return null;
        }
        player.volume = vol;
        isChanging = false;
    }

    public bool IsMusicPlaying() => musicPlayer != null && musicPlayer.isPlaying;

    /// <summary>Cuts the effects channel, with every one-shot on it.</summary>
    public void StopSFX()
    {
        if (sfxPlayer != null && sfxPlayer.isPlaying) sfxPlayer.Stop();
    }

    /// <summary>Ducks the music to 0.1; it goes on playing.</summary>
    public void StopMusic()
    {
        if (musicPlayer != null && musicPlayer.isPlaying) musicPlayer.volume = 0.1f;
    }

    public void PauseMusic()
    {
        if (musicPlayer != null && musicPlayer.isPlaying) musicPlayer.Pause();
    }

    /// <summary>Brings ducked music back to 0.5, or resumes paused music.</summary>
    public void ContinueMusic()
    {
        if (musicPlayer == null) return;
        if (musicPlayer.isPlaying) musicPlayer.volume = 0.5f;
        else musicPlayer.UnPause();
    }

    /// <summary>Sets the music volume and returns the one it had.</summary>
    public float ChangeVolumn(float vol)
    {
        if (musicPlayer == null) return 0f;
        float previous = musicPlayer.volume;
        musicPlayer.volume = ClampVolume(vol);
        return previous;
    }

    /// <summary>A fade toward a volume above 1 would never end; NaN counts as silence.</summary>
    static float ClampVolume(float vol) => float.IsNaN(vol) ? 0f : Mathf.Clamp01(vol);
}
