using System.Numerics;
using Arena.Engine.Audio;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Game.Sound;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Effects;

/// <summary>
/// A particle effect: starting it shows its object, plays its particle system (with children) and
/// plays <see cref="clip"/> once through the <see cref="SoundHandler"/> on its object or an active
/// descendant. It is busy while its particles play and free again as soon as they stop.
/// </summary>
public class Effecter : EffectAbstract
{
    ParticleSystem? particles;

    /// <summary>The effect's particle system; the effect turns free when it stops playing.</summary>
    public ParticleSystem? par
    {
        get => particles;
        set
        {
            if (ReferenceEquals(particles, value)) return;
            if (particles is not null) particles.Finished -= ParticlesFinished;
            particles = value;
            if (value is not null) value.Finished += ParticlesFinished;
        }
    }

    public AudioClip? clip;

    bool reportedNoParticles;

    /// <summary>Whether a start's position is a world or a local one.</summary>
    enum Placing { World, Local }

    /// <summary>Counts the starts, so a caller that kept the count of its own start can tell whether the effect was handed on since.</summary>
    public int activation { get; private set; }

    public override void Active() => Begin();

    public override EffectAbstract Active(Vector3 pos, float size)
    {
        Scale(size);
        return StartAt(pos, Placing.World);
    }

    public override EffectAbstract Active(Vector3 pos) => StartAt(pos, Placing.World);

    /// <summary>Places the effect and takes <paramref name="direction"/> as its local scale.</summary>
    public override EffectAbstract Active(Vector3 pos, Vector3 direction) => StartAt(pos, Placing.World, direction);

    /// <param name="rot">Local Euler angles in degrees.</param>
    public EffectAbstract Active(Vector3 pos, Vector3 direction, Vector3 rot) => StartAt(pos, Placing.World, direction, rot);

    public EffectAbstract ActiveLocalPos(Vector3 pos, Vector3 direction) => StartAt(pos, Placing.Local, direction);

    /// <param name="rot">Local Euler angles in degrees.</param>
    public EffectAbstract ActiveLocalPos(Vector3 pos, Vector3 direction, Vector3 rot) => StartAt(pos, Placing.Local, direction, rot);

    /// <summary>True while the particle system plays. Without one the effect never counts as busy.</summary>
    public override bool IsUsing()
    {
        if (par != null) return par.isPlaying;
        if (!reportedNoParticles)
        {
            reportedNoParticles = true;
            Debug.LogError($"Effect '{name}' has no particle system; it never counts as busy.");
        }
        return false;
    }

    /// <summary>Scales the particle system's own transform, not the effect's root.</summary>
    public void Scale(float multi)
    {
        if (par != null) par.transform.localScale = new Vector3(multi, multi, multi);
    }

    /// <summary>Removes the live particles at once; emission goes on and the object stays shown.</summary>
    public void Clear()
    {
        isUsing = false;
        par?.Clear(true);
    }

    /// <summary>Ends emission; live particles run out.</summary>
    public void Stop()
    {
        isUsing = false;
        par?.Stop(true);
    }

    public void ImediatelyStop()
    {
        isUsing = false;
        gameObject.SetActive(false);
    }

    public void ResetLocalRotation() => transform.localEulerAngles = Vector3.Zero;

    /// <summary>Re-parents the effect, keeping its world position.</summary>
    public void SetParentNew(Transform p) => transform.SetParent(p, true);

    /// <summary>Places the effect (a world or a local position, then a local scale and local Euler angles when given) and starts it.</summary>
    EffectAbstract StartAt(Vector3 pos, Placing placing, Vector3? scale = null, Vector3? rot = null)
    {
        if (placing == Placing.World) transform.position = pos;
        else transform.localPosition = pos;
        if (scale is { } s) transform.localScale = s;
        if (rot is { } r) transform.localEulerAngles = r;
        Begin();
        return this;
    }

    void ParticlesFinished(ParticleSystem _) => OnFreed();

    void Begin()
    {
        activation++;
        gameObject.SetActive(true);
        par?.Play(true);
        GetComponentInChildren<SoundHandler>()?.PlaySFX(clip, 1f);
    }
}
