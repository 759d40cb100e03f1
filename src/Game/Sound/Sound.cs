using Arena.Engine.Audio;

namespace Arena.Game.Sound;

/// <summary>One row of the clip table; several rows may bear one name (the last wins).</summary>
public sealed class Sound
{
    public AudioClip? clip;
    public SFX name;
}
