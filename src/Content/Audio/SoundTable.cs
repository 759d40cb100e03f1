using Arena.Engine.Audio;
using Arena.Engine.Scene;
using Arena.Game.Sound;

namespace Arena.Content.Audio;

/// <summary>
/// The game's clip table: one row per sound name, each with its synthesised clip, and the sound
/// manager object that plays it (child 0 the effects channel, child 1 the music channel).
/// </summary>
public static class SoundTable
{
    public static SoundPrefab Create()
    {
        var table = DataAsset.CreateInstance<SoundPrefab>();
        table.name = "SoundTable";
        foreach (var name in Enum.GetValues<SFX>()) table.clips.Add(new Sound { name = name, clip = SoundLibrary.Get(name.ToString()) });
        table.menuThemes = [Clip(SFX.menutheme)];
        table.battleThemes = [Clip(SFX.theme)];
        table.menuEventThemes = [Clip(SFX.selectChapterTheme)];
        table.winClips = [Clip(SFX.winSfx), Clip(SFX.endgame)];
        table.loseClips = [Clip(SFX.endgamefail), Clip(SFX.dieSfx)];
        table.coinClips = [Clip(SFX.purchase)];
        return table;
    }

    static AudioClip Clip(SFX name) => SoundLibrary.Get(name.ToString())!;

    public static Prefab ManagerPrefab { get; } = new("SoundManager", BuildManager);

    static GameObject BuildManager()
    {
        var root = new GameObject("SoundManager");
        Channel(root, "SFX", loop: false);
        Channel(root, "Music", loop: true);
        root.AddComponent<SoundManager>().soundPrefab = Create();
        return root;
    }

    static void Channel(GameObject root, string name, bool loop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
    }
}
