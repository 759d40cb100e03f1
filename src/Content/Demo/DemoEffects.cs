/*
 * Builds two animated figures, a spark burst and a fountain, then leaves the figures to run
 * themselves. Build makes the burst first because the left figure's cycler needs a reference to
 * it, while the mirrored figure gets null. Each cycler runs an endless coroutine of idle, run and
 * attack, and the attack's events trigger the sparks and the hit sound. That one reference also
 * decides which cycler answers the space key.
 */
using System.Collections;
using System.Numerics;
using Arena.Content.Audio;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Audio;
using Arena.Engine.Input;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Engine.Maths;

namespace Arena.Content.Demo;

/// <summary>
/// The animation, particle and audio showcase: figures cycling idle, run and attack (one mirrored),
/// a looping fountain, a spark burst with a synthesised hit sound at every attack's hit event, and a
/// chime on the space key.
/// </summary>
public static class DemoEffects
{
    public static void Build()
    {
        var skeleton = SkeletonDataAsset.FromFile("skeletons/demo-figure.json");
        var burst = Burst();
        Figure("Figure", skeleton, new Vector3(-1.3f, 0, -5.5f), flip: false, burst);
        Figure("Figure Mirrored", skeleton, new Vector3(1.3f, 0, -5.5f), flip: true, null);
        Fountain();
    }

    static void Figure(string name, SkeletonDataAsset data, Vector3 position, bool flip, ParticleSystem? burst)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(20, 0, 0);
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = data;
        anim.initialFlipX = flip;
        // Comes after the asset and the flip are assigned, so both are in place when the skeleton
        // is built.
        anim.Initialize(overwrite: true);
        // The cycler fetches this source and the skeleton from its own object and assumes both
        // exist, so they are added here too.
        go.AddComponent<AudioSource>();
        var cycler = go.AddComponent<AnimationCycler>();
        cycler.burst = burst;
    }

    static ParticleSystem Burst()
    {
        var go = new GameObject("Sparks");
        go.transform.position = new Vector3(-1.9f, 1.3f, -5.7f);
        var ps = go.AddComponent<ParticleSystem>();
        // With no play on awake, no looping and a zero rate, sparks come only from the burst of 60
        // at time 0, once per Play call.
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.1f;
        ps.emissionRate = 0f;
        ps.bursts.Add(new ParticleBurst(0f, 60));
        ps.shape = ParticleShape.Point;
        ps.startSpeed = new ParticleRange(2f, 5f);
        ps.startLifetime = new ParticleRange(0.3f, 0.7f);
        ps.startSize = new ParticleRange(0.05f, 0.14f);
        ps.startColor = new ColorRange(new Color(1f, 0.9f, 0.4f), new Color(1f, 0.45f, 0.1f));
        ps.gravityModifier = 0.6f;
        ps.sizeOverLifetime = new LifetimeFactor(1f, 0.2f);
        ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0f));
        return ps;
    }

    static void Fountain()
    {
        var go = new GameObject("Fountain");
        go.transform.position = new Vector3(-6f, 0.1f, -1f);
        // A quarter turn about X lays the emitter's Z axis along the vertical.
        go.transform.rotation = Quaternion.Euler(-90, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.duration = 2f;
        ps.emissionRate = 120f;
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0.15f;
        ps.coneAngle = 14f;
        ps.startSpeed = new ParticleRange(5f, 6.5f);
        ps.startLifetime = new ParticleRange(1.1f, 1.4f);
        ps.startSize = new ParticleRange(0.12f, 0.22f);
        ps.startColor = new ColorRange(new Color(0.3f, 0.75f, 1f), new Color(0.6f, 0.95f, 1f));
        ps.gravityModifier = 1f;
        // At 120 particles a second living at most 1.4 seconds, about 168 are alive at once, so
        // this cap is not reached.
        ps.maxParticles = 400;
        ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0.1f));
    }
}

/// <summary>Cycles a figure through its animations; the attack's hit event fires sparks and a sound. Space plays a chime.</summary>
public sealed class AnimationCycler : Behaviour
{
    /// <summary>
    /// Null on the mirrored figure, which then shows no sparks and ignores space but still plays
    /// its hit sound.
    /// </summary>
    public ParticleSystem? burst;

    public override void Start() => StartCoroutine(Cycle());

    public override void Update()
    {
        if (burst != null && Input.GetKeyDown(KeyCode.Space)) GetComponent<AudioSource>()?.PlayOneShot(SoundLibrary.Get("unlockSkin"));
    }

    IEnumerator Cycle()
    {
        var anim = GetComponent<SkeletonAnimation>()!;
        var source = GetComponent<AudioSource>()!;
        while (true)
        {
            anim.AnimationState.SetAnimation(0, "idle/", true);
            yield return new WaitForSeconds(1.5f);
            anim.AnimationState.SetAnimation(0, "run/", true);
            yield return new WaitForSeconds(1.8f);
            var attack = anim.AnimationState.SetAnimation(0, "attack", false);
            // Subscribes on the entry of this one attack, so the idle and run entries never reach
            // this handler.
            attack.Event += (_, e) =>
            {
                if (e.Data.Name != "attack_tracking" || e.String != "start") return;
                if (burst != null && burst.IsAlive()) burst.Play();
                source.PlayOneShot(SoundLibrary.Get("hit"));
            };
            // Declared inside the loop, so each attack waits on its own flag. Waiting for
            // Complete, not a fixed time, lets the swing finish before idle replaces it on track
            // 0.
            bool done = false;
            attack.Complete += _ => done = true;
            yield return new WaitUntil(() => done);
        }
    }
}
