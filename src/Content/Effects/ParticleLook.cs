using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Scene;

namespace Arena.Content.Effects;

/// <summary>
/// Builders for the particle set-ups the effects share: a burst of sparks, a flat expanding ring,
/// a single flash, a gathering glow and a burst of lasting motes. Sizes are for an effect of unit scale: blasts and
/// rings reach about 0.5, so a scale of 2 × radius covers the radius.
/// </summary>
internal static class ParticleLook
{
    /// <summary>A system on a new child object (or on <paramref name="parent"/>'s own object when no name is given).</summary>
    public static ParticleSystem System(GameObject parent, string? childName = null, Vector3 localEuler = default)
    {
        var go = parent;
        if (childName != null)
        {
            go = new GameObject(childName);
            go.transform.SetParent(parent.transform, false);
            go.transform.localEulerAngles = localEuler;
        }
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0f;
        ps.gravityModifier = 0f;
        return ps;
    }

    /// <summary>One burst of sparks flying every way from the centre, fading and shrinking.</summary>
    public static ParticleSystem Sparks(this ParticleSystem ps, int count, float speed, float lifetime, float size, Color hot, Color cool, float gravity = 0f)
    {
        ps.duration = 0.1f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.05f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.startSpeed = new ParticleRange(speed * 0.5f, speed);
        ps.startLifetime = new ParticleRange(lifetime * 0.6f, lifetime);
        ps.startSize = new ParticleRange(size * 0.6f, size);
        ps.startColor = new ColorRange(hot, cool);
        ps.gravityModifier = gravity;
        ps.sizeOverLifetime = new LifetimeFactor(1f, 0.2f);
        ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0f));
        ps.maxParticles = count;
        return ps;
    }

    /// <summary>
    /// A flat ring that grows to <paramref name="reach"/> on the ground plane: every particle leaves
    /// the centre at the same speed, sideways (the system faces up).
    /// </summary>
    public static ParticleSystem Shockwave(this ParticleSystem ps, int count, float reach, float lifetime, float size, Color color)
    {
        ps.duration = 0.1f;
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0f;
        ps.coneAngle = 89f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.startSpeed = reach / lifetime;
        ps.startLifetime = lifetime;
        ps.startSize = size;
        ps.startColor = color;
        ps.sizeOverLifetime = new LifetimeFactor(0.6f, 1.2f);
        ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0f));
        ps.maxParticles = count;
        return ps;
    }

    /// <summary>One large bright particle that swells and fades in <paramref name="lifetime"/> seconds: the hit's first flash.</summary>
    public static ParticleSystem Flash(this ParticleSystem ps, float size, float lifetime, Color color)
    {
        ps.duration = 0.05f;
        ps.shape = ParticleShape.Point;
        ps.bursts.Add(new ParticleBurst(0f, 1));
        ps.startSpeed = 0f;
        ps.startLifetime = lifetime;
        ps.startSize = size;
        ps.startColor = color;
        ps.sizeOverLifetime = new LifetimeFactor(0.6f, 1.2f);
        ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0f));
        ps.maxParticles = 1;
        return ps;
    }

    /// <summary>Rising glow particles emitted steadily for <paramref name="duration"/> seconds.</summary>
    public static ParticleSystem Glow(this ParticleSystem ps, float duration, float rate, float lifetime, float size, Color color, bool loop = false)
    {
        ps.duration = duration;
        ps.loop = loop;
        ps.shape = ParticleShape.Point;
        ps.emissionRate = rate;
        // A first handful at once, so the glow shows from its first frame.
        ps.bursts.Add(new ParticleBurst(0f, Math.Max(1, (int)(rate * lifetime * 0.5f))));
        ps.startSpeed = new ParticleRange(0.05f, 0.25f);
        ps.startLifetime = new ParticleRange(lifetime * 0.7f, lifetime);
        ps.startSize = new ParticleRange(size * 0.7f, size);
        ps.startColor = color;
        ps.gravityModifier = -0.02f;
        ps.sizeOverLifetime = new LifetimeFactor(1f, 0.4f);
        ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0f));
        ps.maxParticles = Math.Max(8, (int)MathF.Ceiling(rate * lifetime * 1.5f));
        return ps;
    }

    /// <summary>
    /// One burst of glowing motes that all live exactly <paramref name="lifetime"/> seconds, drifting
    /// slowly up and fading: the system plays that long and no more, and once cleared it is over,
    /// since nothing is emitted after the burst.
    /// </summary>
    public static ParticleSystem Motes(this ParticleSystem ps, int count, float lifetime, float size, Color color)
    {
        ps.duration = 0.05f;
        ps.shape = ParticleShape.Point;
        ps.bursts.Add(new ParticleBurst(0f, count));
        // Slow enough that a mote stays over its zone for the whole lifetime.
        ps.startSpeed = new ParticleRange(0.02f, 0.08f);
        ps.startLifetime = lifetime;
        ps.startSize = new ParticleRange(size * 0.7f, size);
        ps.startColor = color;
        ps.gravityModifier = -0.01f;
        ps.sizeOverLifetime = new LifetimeFactor(1f, 0.5f);
        ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0.2f));
        ps.maxParticles = count;
        return ps;
    }

    /// <summary>Particles born on a sphere that fly in to its centre: power gathering while it loops.</summary>
    public static ParticleSystem Gather(this ParticleSystem ps, float radius, float rate, float lifetime, float size, Color color)
    {
        ps.duration = 1f;
        ps.loop = true;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = radius;
        ps.emissionRate = rate;
        ps.startSpeed = -radius / lifetime;
        ps.startLifetime = lifetime;
        ps.startSize = size;
        ps.startColor = color;
        ps.sizeOverLifetime = new LifetimeFactor(0.5f, 1.2f);
        ps.colorOverLifetime = new LifetimeColor(new Color(1f, 1f, 1f, 0.3f), Color.white);
        ps.maxParticles = Math.Max(8, (int)MathF.Ceiling(rate * lifetime * 1.5f));
        return ps;
    }

    /// <summary>A forward cone of fast streaks along the object's +z.</summary>
    public static ParticleSystem Streaks(this ParticleSystem ps, int count, float angle, float speed, float lifetime, float size, Color hot, Color cool)
    {
        ps.duration = 0.1f;
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 0.05f;
        ps.coneAngle = angle;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.startSpeed = new ParticleRange(speed * 0.6f, speed);
        ps.startLifetime = new ParticleRange(lifetime * 0.6f, lifetime);
        ps.startSize = new ParticleRange(size * 0.6f, size);
        ps.startColor = new ColorRange(hot, cool);
        ps.sizeOverLifetime = new LifetimeFactor(1f, 0.1f);
        ps.colorOverLifetime = new LifetimeColor(Color.white, new Color(1f, 1f, 1f, 0f));
        ps.maxParticles = count;
        return ps;
    }
}
