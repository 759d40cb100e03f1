using Arena.Engine.Audio;
using Arena.Engine.Particles;
using Arena.Game.Effects;
using Arena.Game.Sound;

namespace Arena.Game.Tests.Effects;

/// <summary>Small effect templates for the tests: a short spark burst that finishes by itself.</summary>
public static class EffectFixture
{
    public static ParticleSystem ShortBurst(GameObject go, float duration = 0.2f)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = duration;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 5));
        ps.startLifetime = 0.3f;
        ps.maxParticles = 10;
        return ps;
    }

    /// <summary>An effect whose particle system sits on a child, with a sound component on another child.</summary>
    public static Effecter Effect(string name = "Spark", AudioClip? clip = null, float sourceVolume = 1f)
    {
        var root = new GameObject(name);
        var particles = new GameObject("Particles");
        particles.transform.SetParent(root.transform, false);
        var speaker = new GameObject("Speaker");
        speaker.transform.SetParent(root.transform, false);
        var source = speaker.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = sourceVolume;
        speaker.AddComponent<SoundHandler>();
        var effect = root.AddComponent<Effecter>();
        effect.par = ShortBurst(particles);
        effect.clip = clip;
        return effect;
    }

    public static Prefab Template(string name = "Spark") => new(name, () => Effect(name).gameObject);
}
