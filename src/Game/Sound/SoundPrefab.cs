using Arena.Engine.Audio;
using Arena.Engine.Scene;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Sound;

/// <summary>The clip table by sound name, plus clip sets for themes and outcomes. Shared; play never changes it.</summary>
public class SoundPrefab : DataAsset
{
    public List<Sound> clips = [];
    public AudioClip[] ambientClips = [];
    public AudioClip[] menuThemes = [];
    public AudioClip[] battleThemes = [];
    public AudioClip[] bossBattleThemes = [];
    public AudioClip[] menuEventThemes = [];
    public AudioClip[] coinClips = [];
    public AudioClip[] winClips = [];
    public AudioClip[] loseClips = [];

    /// <summary>The clip of the last row of that name (also an empty one), or null without a row.</summary>
    public AudioClip? GetClip(SFX name)
    {
        AudioClip? result = null;
        foreach (var row in clips)
        {
            if (row != null && row.name == name) result = row.clip;
        }
        return result;
    }

    public AudioClip? GetWinClip() => Pick(winClips, nameof(winClips));
    public AudioClip? GetLoseClip() => Pick(loseClips, nameof(loseClips));
    public AudioClip? GetCoinClip() => Pick(coinClips, nameof(coinClips));

    AudioClip? Pick(AudioClip[]? set, string field)
    {
        if (set == null || set.Length == 0)
        {
            Debug.LogError($"Sound table '{name}' has no {field} to pick from.");
            return null;
        }
        return set[Engine.Maths.Random.Range(0, set.Length)];
    }
}
