/*
 * Covers the life of a particle system as a caller sees it: playing, stopping, clearing, bursts,
 * gravity, child systems, lifetime factors and the Finished event. Make builds a seeded system and
 * a HeadlessHost stepped 0.1 s at a time drives it, so expected counts follow from adding up
 * steps. Several times, such as 0.45 and 0.95, fall between two steps, where rounding in the
 * summed clock cannot shift an event to another step.
 */
using Arena.Engine.Particles;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Particles;

public class ParticleSystemTests
{
    static ParticleSystem Make(Action<ParticleSystem> setup, string name = "fx")
    {
        Random.InitState(7);
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // Runs while the object is inactive, because activating it starts playback unless setup
        // turned playOnAwake off.
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_non_looping_system_plays_until_its_duration_is_over_and_the_last_particle_died_then_hides()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make(p => { p.loop = false; p.duration = 0.95f; p.startLifetime = 0.45f; p.emissionRate = 10f; p.stopAction = ParticleStopAction.Hide; });
        Assert.True(ps.isPlaying);
        // Ten steps reach 1.0 s, past the 0.95 s duration, but births from the last 0.45 s are
        // still alive and keep it playing.
        host.Step(10);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.True(ps.particleCount > 0);
        // Now at 1.5 s, past the latest possible death at 0.95 + 0.45 = 1.4 s.
        host.Step(5);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.gameObject.activeSelf);
    }

    [Fact]
    public void Stop_lets_live_particles_run_out_and_clear_removes_them_without_stopping()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make(p => { p.startLifetime = 0.5f; p.emissionRate = 20f; });
        host.Step(5);
        int live = ps.particleCount;
        Assert.True(live > 0);

        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        // At 20 a second one step brings about two births, which shows that emission went on after
        // the clear.
        host.Step();
        Assert.True(ps.particleCount > 0);

        ps.Stop();
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        host.Step(2);
        Assert.InRange(ps.particleCount, 1, live);
        // Six steps after the stop, 0.6 s have passed, longer than the 0.5 s lifetime, so even the
        // youngest particle is gone.
        host.Step(4);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.gameObject.activeSelf);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_the_buffer_caps_births()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make(p =>
        {
            p.emissionRate = 0f;
            p.duration = 1f;
            p.startLifetime = 100f;
            p.maxParticles = 12;
            p.bursts.Add(new ParticleBurst(0f, 5));
            p.bursts.Add(new ParticleBurst(0.45f, 3));
        });
        host.Step();
        Assert.Equal(5, ps.particleCount);
        host.Step(4);
        Assert.Equal(8, ps.particleCount);
        // At 1.0 s the second cycle starts and its first burst fires again: 8 + 5 would be 13, but
        // the buffer holds 12.
        host.Step(5);
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Nothing_moves_or_emits_at_time_scale_zero_and_gravity_pulls_in_game_time()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make(p => { p.emissionRate = 0f; p.startSpeed = 0f; p.startLifetime = 10f; p.gravityModifier = 1f; p.shape = ParticleShape.Point; });
        ps.Emit(1);
        Time.timeScale = 0f;
        // The host still steps, but game time stands still. With a point shape and no start speed,
        // the particle must stay exactly at the origin.
        host.Step(5);
        ps.GetParticle(0, out var still, out _, out _);
        Assert.Equal(Vector3.Zero, still);
        Time.timeScale = 1f;
        host.Step(10);
        ps.GetParticle(0, out var fallen, out _, out _);
        // Semi-implicit Euler over ten 0.1 s steps: 9.81 × 0.01 × (1 + … + 10).
        Assert.Equal(-9.81f * 0.55f, fallen.Y, 3);
        Assert.Equal(1, ps.particleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        using var host = new HeadlessHost(0.1f);
        var parent = Make(p => p.playOnAwake = false, "parent");
        var child = Make(p => p.playOnAwake = false, "child");
        child.transform.SetParent(parent.transform);
        Assert.False(child.isPlaying);
        parent.Play();
        Assert.True(child.isPlaying);
        // Clearing ends playback at once, with no step needed for particles to run out.
        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(parent.isPlaying);
        Assert.False(child.isPlaying);
        parent.Play(withChildren: false);
        Assert.True(parent.isPlaying);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Size_and_colour_follow_their_lifetime_factors()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make(p =>
        {
            p.emissionRate = 0f;
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.startColor = new Color(1, 0.5f, 0);
            p.sizeOverLifetime = new LifetimeFactor(1f, 0f);
            p.colorOverLifetime = new LifetimeColor(Color.white, new Color(1, 1, 1, 0));
        });
        ps.Emit(1);
        host.Step(5);
        ps.GetParticle(0, out _, out float size, out var color);
        // Half of the 1 s lifetime has passed, so the size factor is halfway from 1 to 0: 2 × 0.5
        // = 1.
        Assert.Equal(1f, size, 3);
        // Only alpha fades, to 0.5, and only it is rounded; red, green and blue are multiplied by
        // 1 and must match exactly.
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), color with { a = MathF.Round(color.a, 3) });
    }
    /// <summary>
    /// Ways for a run to end, each with a label for the failure message; "runs out" does nothing
    /// and leaves the duration to expire.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>> Endings => new()
    {
        { "runs out", _ => { } },
        { "stops and clears", p => p.Stop(true, ParticleStopBehavior.StopEmittingAndClear) },
        { "is hidden", p => p.gameObject.SetActive(false) },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Finishing_is_announced_once_each_time_a_playing_system_stops_and_never_while_it_plays(string ending, Action<ParticleSystem> end)
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make(p => { p.playOnAwake = false; p.loop = false; p.duration = 0.25f; p.startLifetime = 0.3f; p.emissionRate = 20f; });
        var finished = new List<ParticleSystem>();
        ps.Finished += finished.Add;

        for (int run = 1; run <= 2; run++)
        {
            ps.gameObject.SetActive(true);
            ps.Play();
            host.Step(2);
            // Empties the system in mid-run: having no particles while it still emits must not
            // count as finishing, so the tally stays at run - 1.
            ps.Clear();
            host.Step();
            Assert.True(ps.isPlaying, ending);
            Assert.Equal(run - 1, finished.Count);

            end(ps);
            // One second outlasts the 0.25 s duration plus the 0.3 s lifetime, and leaves time for
            // a repeated announcement to show up.
            host.Step(10);
            Assert.False(ps.isPlaying);
            Assert.Equal(run, finished.Count);
            Assert.All(finished, f => Assert.Same(ps, f));
        }
        // Stopping and hiding a system that has already finished must not announce it again.
        ps.Stop();
        ps.gameObject.SetActive(false);
        host.Step(2);
        Assert.Equal(2, finished.Count);
    }
}
