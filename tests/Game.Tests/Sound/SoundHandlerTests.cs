/*
 * Checks SoundHandler, the component that plays effects and loops through one AudioSource, against
 * a device that only records. Each test gets its own SoundWorld, which resets the static sound
 * switches and runs frames of 0.1 s, so expected fade volumes can be worked out by counting steps.
 * Handlers are made on a bare object with or without a source, and nothing that waits for a frame
 * happens until the test steps the host.
 */
using Arena.Engine.Audio;
using Arena.Engine.Timing;
using Arena.Game.Sound;

namespace Arena.Game.Tests.Sound;

public sealed class SoundHandlerTests : IDisposable
{
    readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    static (SoundHandler handler, AudioSource source) Handler(float volume)
    {
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        // Off, so that a playing source can only have been started by the handler or its autoplay.
        source.playOnAwake = false;
        source.volume = volume;
        return (go.AddComponent<SoundHandler>(), source);
    }

    /// <summary>A handler at full volume playing the loop "loop" at full volume.</summary>
    static (SoundHandler handler, AudioSource source) Looping()
    {
        var (handler, source) = Handler(1f);
        handler.PlayLoop(SoundWorld.Clip("loop"), 1f);
        return (handler, source);
    }

    [Fact]
    public void A_source_found_on_first_need_hands_over_its_volume()
    {
        var (handler, source) = Handler(0.4f);
        var clip = SoundWorld.Clip("hit");

        handler.PlaySFX(clip, 1f);
        handler.PlaySFX(clip, 0.5f);

        Assert.Same(source, handler.source);
        Assert.Equal(0.4f, handler.defaultVol);
        // The scale is the base volume times the asked one: 0.4 × 1 = 0.4, then 0.4 × 0.5 = 0.2.
        Assert.Equal([0.4f, 0.2f], world.Device.OneShots.Select(o => o.scale));
    }

    [Fact]
    public void A_source_set_beforehand_keeps_the_base_volume()
    {
        var (handler, source) = Handler(0.4f);
        // With the source already set, its 0.4 is not taken over: the base stays 1, so the loop
        // plays at 1 × 0.5 = 0.5 and not at 0.2.
        handler.source = source;
        handler.PlayLoop(SoundWorld.Clip("loop"), 0.5f);
        Assert.Equal((1f, 0.5f, true, true), (handler.defaultVol, source.volume, source.loop, source.isPlaying));
    }

    [Fact]
    public void With_effects_off_autoplay_one_shots_and_loops_are_silent_but_stops_work()
    {
        // Has to be off before the first step, as that is when autoplay would start the clip.
        SoundManager.isSFXEnabled = false;
        var (handler, source) = Handler(1f);
        source.clip = SoundWorld.Clip("own");
        handler.autoPlay = true;
        world.Host.Step();

        handler.PlaySFX(SoundWorld.Clip("hit"), 1f);
        handler.PlayLoop(SoundWorld.Clip("loop"), 1f);
        Assert.False(source.isPlaying);
        Assert.Empty(world.Device.OneShots);

        // Effects come back on so that a loop really starts and StopLoop has something to end.
        SoundManager.isSFXEnabled = true;
        handler.PlayLoop(SoundWorld.Clip("loop"), 1f);
        handler.StopLoop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Autoplay_starts_the_sources_own_clip_at_the_first_frame()
    {
        var (handler, source) = Handler(1f);
        source.clip = SoundWorld.Clip("own");
        handler.autoPlay = true;
        Assert.False(source.isPlaying);
        world.Host.Step();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_fading_stop_lowers_by_its_rate_per_second_then_stops_at_volume_1()
    {
        var (handler, source) = Looping();
        world.Host.Step();

        handler.StopLoopFade(2f);
        // A rate of 2 per second takes 0.2 per 0.1 s frame, and the first step falls inside the
        // call: 1 becomes 0.8.
        Assert.Equal(0.8f, source.volume, 4);
        world.Host.Step(4);
        Assert.True(source.isPlaying);
        // Four more steps bring the volume to about 0, so up to three further frames leave room
        // for rounding.
        Assert.True(world.Host.RunUntil(() => !source.isPlaying, 3));
        Assert.Equal(1f, source.volume);

        handler.PlayLoop(SoundWorld.Clip("loop"), 0.5f);
        Assert.Equal(0.5f, source.volume);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 1f)]
    [InlineData(2f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 1f)]
    [InlineData(float.NaN, 1f)]
    public void A_fading_stop_that_cannot_step_stops_within_the_call(float rate, float startVolume)
    {
        var (handler, source) = Looping();
        source.volume = startVolume;

        // No frame runs in this test, so the stop must happen in the call itself, both for rates
        // that never lower the volume sensibly and for a source already at 0.
        handler.StopLoopFade(rate);

        Assert.Equal((false, 1f), (source.isPlaying, source.volume));
    }

    [Fact]
    public void Without_an_audio_source_every_operation_does_nothing()
    {
        var handler = new GameObject("Mute").AddComponent<SoundHandler>();
        handler.autoPlay = true;
        world.Host.Step();
        handler.PlaySFX(SoundWorld.Clip("hit"), 1f);
        handler.PlayLoop(SoundWorld.Clip("loop"), 1f);
        handler.StopLoop();
        handler.StopLoopFade(1f);
        world.Host.Step();
        Assert.Null(handler.source);
    }

    [Fact]
    public void A_fade_ends_quietly_when_its_source_is_destroyed()
    {
        var (handler, source) = Looping();
        handler.StopLoopFade(1f);
        GameObject.Destroy(source);
        using var log = new Engine.Logging.LogCapture();
        // Twenty frames are 2 s, twice what the fade from 1 at 1 per second would need, so it
        // would have run on after the source was gone.
        world.Host.Step(20);
        Assert.Empty(log.Errors);
    }
}
