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
    public ParticleSystem? par;
    public AudioClip? clip;

    bool reportedNoParticles;

    /// <summary>Counts the starts, so a caller that kept the count of its own start can tell whether the effect was handed on since.</summary>
    public int activation { get; private set; }

    public override void Active() => Begin();

    public override EffectAbstract Active(Vector3 pos, float size)
    {
        transform.position = pos;
        Scale(size);
        Begin();
        return this;
    }

    public override EffectAbstract Active(Vector3 pos)
    {
        transform.position = pos;
        Begin();
        return this;
    }

    /// <summary>Places the effect and takes <paramref name="direction"/> as its local scale.</summary>
    public override EffectAbstract Active(Vector3 pos, Vector3 direction)
    {
        transform.position = pos;
        transform.localScale = direction;
        Begin();
        return this;
    }

    /// <param name="rot">Local Euler angles in degrees.</param>
    public EffectAbstract Active(Vector3 pos, Vector3 direction, Vector3 rot)
    {
        transform.position = pos;
        transform.localScale = direction;
        transform.localEulerAngles = rot;
        Begin();
        return this;
    }

    public EffectAbstract ActiveLocalPos(Vector3 pos, Vector3 direction)
    {
        transform.localPosition = pos;
        transform.localScale = direction;
        Begin();
        return this;
    }

    /// <param name="rot">Local Euler angles in degrees.</param>
    public EffectAbstract ActiveLocalPos(Vector3 pos, Vector3 direction, Vector3 rot)
    {
        transform.localPosition = pos;
        transform.localScale = direction;
        transform.localEulerAngles = rot;
        Begin();
        return this;
    }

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

    void Begin()
    {
        activation++;
        gameObject.SetActive(true);
        par?.Play(true);
        GetComponentInChildren<SoundHandler>()?.PlaySFX(clip, 1f);
    }
}
