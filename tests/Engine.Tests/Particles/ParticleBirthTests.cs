/*
 * Checks where particles are born, how they fly off and how they look, as statistics over a large
 * seeded sample. Born builds the system, reads it before and after one step and returns plain
 * arrays. The shape tests put bounds on single particles and on averages, and share AssertLooks
 * for size and colour. The last test needs no system and compares the sampling maths with MathF.
 */
using Arena.Engine.Maths;
using Arena.Engine.Particles;

namespace Arena.Engine.Tests.Particles;

public class ParticleBirthTests
{
    const int Births = 10_000;
    const float Dt = 0.1f;
    static readonly Vector3 Origin = new(3f, 1f, -2f);

    /// <summary>10,000 seeded births on a turned, scaled object, read at birth and after one gravity-free step.</summary>
    static (Vector3[] offsets, Vector3[] velocities, float[] sizes, Color[] colors, Vector3 forward) Born(Action<ParticleSystem> setup, float scale)
    {
        // The fixed seed makes the sample repeatable, so the statistical bounds below do not pass
        // or fail by luck from run to run.
        Random.InitState(11);
        var go = new GameObject("fx");
        // Held inactive until setup has run, so the system first becomes active with its final
        // shape and ranges.
        go.SetActive(false);
        go.transform.position = Origin;
        go.transform.localEulerAngles = new Vector3(30f, 70f, 10f);
        go.transform.localScale = new Vector3(scale, scale, scale);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.emissionRate = 0f;
        // Room for exactly the births asked for; with no emission rate, the count check after Emit
        // shows that none were dropped or added.
        ps.maxParticles = Births;
        ps.startLifetime = 100f;
        ps.startSpeed = new ParticleRange(2f, 4f);
        ps.startSize = new ParticleRange(0.5f, 1f);
        ps.startColor = new ColorRange(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f));
        setup(ps);
        go.SetActive(true);
        ps.Emit(Births);
        Assert.Equal(Births, ps.particleCount);
        var offsets = new Vector3[Births];
        var velocities = new Vector3[Births];
        var sizes = new float[Births];
        var colors = new Color[Births];
        for (int i = 0; i < Births; i++)
        {
            ps.GetParticle(i, out var p, out sizes[i], out colors[i]);
            offsets[i] = p - Origin;
        }
        ps.Simulate(Dt);
        for (int i = 0; i < Births; i++)
        {
            ps.GetParticle(i, out var p, out _, out _);
            // Velocity is worked out from the distance moved: 0.3 units in 0.1 s is 3 units per
            // second. With a lifetime of 100 s none die in the step, so index i still means the
            // same particle.
            velocities[i] = (p - Origin - offsets[i]) / Dt;
        }
        return (offsets, velocities, sizes, colors, ps.transform.forward);
    }

    static void AssertLooks(float[] sizes, Color[] colors, float scale)
    {
        foreach (var s in sizes) Assert.InRange(s, 0.5f * scale - 1e-5f, 1f * scale + 1e-5f);
        foreach (var c in colors)
        {
            Assert.InRange(c.r, 0f, 1f);
            // Red plus blue stays 1 only if one random value blends the two end colours; channels
            // drawn separately would break the sum.
            Assert.Equal(1f, c.r + c.b, 4);
        }
        // Uniform picks from 0.5 to 1 average 0.75, and red from 0 to 1 averages 0.5; the bands
        // allow for sampling noise.
        Assert.InRange(sizes.Average(), 0.73f * scale, 0.77f * scale);
        Assert.InRange(colors.Average(c => c.r), 0.47f, 0.53f);
    }

    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(2f, 0.05f)]
    public void Sphere_births_fill_the_ball_evenly_and_fly_straight_out(float scale, float radius)
    {
        using var host = new HeadlessHost(Dt);
        var (offsets, velocities, sizes, colors, _) = Born(p => { p.shape = ParticleShape.Sphere; p.shapeRadius = radius; }, scale);
        float reach = radius * scale;
        var mean = Vector3.Zero;
        int inner = 0, cap = 0;
        for (int i = 0; i < Births; i++)
        {
            float speed = velocities[i].Length();
            Assert.InRange(speed, 2f * scale - 1e-3f, 4f * scale + 1e-3f);
            var direction = velocities[i] / speed;
            float r = offsets[i].Length();
            Assert.InRange(r, 0f, reach * 1.0001f);
            // Near the centre the offset is too short for its direction to survive rounding, so
            // the innermost hundredth of the reach is left out.
            if (r > reach * 0.01f) Assert.InRange(Vector3.Dot(offsets[i] / r, direction), 0.999f, 1.0001f);
            mean += direction;
            if (r < reach * 0.5f) inner++;
            if (direction.Y > 0.5f) cap++;
        }
        // Evenly spread directions cancel out; by chance alone 10,000 unit vectors leave a mean of
        // about 0.01.
        Assert.True((mean / Births).Length() < 0.03f, $"mean direction {mean / Births}");
        // Even in volume: an eighth lie within half the radius; even over the sphere: a quarter of directions rise above 0.5.
        Assert.InRange(inner / (float)Births, 0.11f, 0.14f);
        Assert.InRange(cap / (float)Births, 0.23f, 0.27f);
        Assert.InRange(velocities.Average(v => v.Length()), 2.95f * scale, 3.05f * scale);
        AssertLooks(sizes, colors, scale);
    }

    [Fact]
    public void Point_births_start_at_the_origin_and_fly_every_way()
    {
        using var host = new HeadlessHost(Dt);
        var (offsets, velocities, sizes, colors, _) = Born(p => p.shape = ParticleShape.Point, 1f);
        var mean = Vector3.Zero;
        int cap = 0;
        for (int i = 0; i < Births; i++)
        {
            Assert.True(offsets[i].Length() < 1e-5f);
            var direction = Vector3.Normalize(velocities[i]);
            mean += direction;
            if (direction.X > 0.5f) cap++;
        }
        Assert.True((mean / Births).Length() < 0.03f, $"mean direction {mean / Births}");
        Assert.InRange(cap / (float)Births, 0.23f, 0.27f);
        AssertLooks(sizes, colors, 1f);
    }

    [Fact]
    public void Cone_births_leave_the_base_disc_within_the_angle_around_the_objects_forward_axis()
    {
        using var host = new HeadlessHost(Dt);
        var (offsets, velocities, sizes, colors, forward) = Born(p => { p.shape = ParticleShape.Cone; p.shapeRadius = 0.5f; p.coneAngle = 30f; }, 2f);
        float cos30 = MathF.Cos(30f * Mathf.Deg2Rad);
        var meanSide = Vector3.Zero;
        for (int i = 0; i < Births; i++)
        {
            // The base disc lies square to forward, so offsets have no part along it; radius 0.5
            // at scale 2 gives a reach of 1.
            Assert.True(MathF.Abs(Vector3.Dot(offsets[i], forward)) < 1e-4f);
            Assert.InRange(offsets[i].Length(), 0f, 1.0001f);
            var direction = Vector3.Normalize(velocities[i]);
            Assert.InRange(Vector3.Dot(direction, forward), cos30 - 1e-4f, 1.0001f);
            // Taking away the forward part leaves the sideways lean, which cancels over the sample
            // if births spread evenly around the axis.
            meanSide += direction - Vector3.Dot(direction, forward) * forward;
        }
        Assert.True((meanSide / Births).Length() < 0.01f, $"mean sideways {meanSide / Births}");
        AssertLooks(sizes, colors, 2f);
    }

    [Fact]
    public void The_sampling_helpers_match_the_library_functions()
    {
        for (int i = 0; i <= 4096; i++)
        {
            float u = i / 4096f;
            ParticleSampling.SinCosTurns(u, out float sin, out float cos);
            Assert.Equal(MathF.Sin(u * MathF.Tau), sin, 1e-6f);
            Assert.Equal(MathF.Cos(u * MathF.Tau), cos, 1e-6f);
            Assert.Equal(MathF.Cbrt(u), ParticleSampling.Cbrt01(u), 1e-6f);
        }
        // Far below the loop's first non-zero step: the cube root of 2^-24 is 2^-8, about 0.0039,
        // held to a tighter tolerance.
        Assert.Equal(MathF.Cbrt(1f / (1 << 24)), ParticleSampling.Cbrt01(1f / (1 << 24)), 1e-7f);
    }
}
