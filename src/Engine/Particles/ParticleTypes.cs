using Arena.Engine.Maths;
namespace Arena.Engine.Particles;

/// <summary>Where particles are born: at the origin flying every way, inside a sphere flying outward, or from a cone's base along the object's forward axis.</summary>
public enum ParticleShape { Point, Sphere, Cone }

/// <summary>What a system does to its object when it finishes playing.</summary>
public enum ParticleStopAction { None, Hide }

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A value drawn per particle, uniformly between <see cref="min"/> and <see cref="max"/> (equal for a constant).</summary>
public readonly record struct ParticleRange(float min, float max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public float Evaluate() => min == max ? min : Random.Range(min, max);

    /// <summary>The same draw from a generator the caller already holds.</summary>
    internal float Evaluate(SubtractiveSource dice) => min == max ? min : dice.Range(min, max);
}

/// <summary>A colour drawn per particle between two colours (equal for a constant).</summary>
public readonly record struct ColorRange(Color min, Color max)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);

    public Color Evaluate() => min == max ? min : Color.Lerp(min, max, Random.value);

    /// <summary>The same draw from a generator the caller already holds.</summary>
    internal Color Evaluate(SubtractiveSource dice) => min == max ? min : Color.Lerp(min, max, dice.Value());
}

/// <summary>A factor that moves linearly from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
public readonly record struct LifetimeFactor(float start, float end)
{
    public static LifetimeFactor One => new(1f, 1f);
}

/// <summary>A colour multiplier that moves linearly from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
public readonly record struct LifetimeColor(Color start, Color end)
{
    public static LifetimeColor White => new(Color.white, Color.white);
}

/// <summary><see cref="count"/> particles at <see cref="time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float time, int count);
