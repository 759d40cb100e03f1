using Arena.Engine.Particles;
using Arena.Engine.Scene;

namespace Arena.Content.Effects;

/// <summary>
/// Shows <see cref="marks"/> (an effect's floor shapes) only while <see cref="particles"/> play: a
/// pooled effect stays shown after its particles stop, and is free from then on, so its marks must
/// not outlive them.
/// </summary>
public sealed class ShownWhilePlaying : Behaviour
{
    public ParticleSystem? particles;
    public GameObject? marks;

    public override void LateUpdate()
    {
        if (particles == null || marks == null) return;
        bool playing = particles.isPlaying;
        if (marks.activeSelf != playing) marks.SetActive(playing);
    }
}
