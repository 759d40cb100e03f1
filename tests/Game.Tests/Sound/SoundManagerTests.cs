/*
 * Checks SoundManager: which manager registers, how stored settings become the static switches,
 * and how one-shots and music changes behave over time. Tests build a manager through SoundWorld,
 * let one frame pass so that it registers, then call it and read the recording device or the music
 * channel. Settings are read at registration, so a test stores them before calling Registered.
 * Frames last 0.1 s of game time, and the expected delays and fade steps are counted from that;
 * loops that wait for a fade are bounded, so a stuck fade fails instead of hanging.
 */
using Arena.Engine.Audio;
using Arena.Engine.Timing;
using Arena.Game.Sound;

namespace Arena.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The manager registers only at the next frame, so the step is what makes Instance, the
    /// switches and the channels usable.
    /// </summary>
    SoundManager Registered(params (SFX, AudioClip?)[] rows)
    {
        var manager = world.Manager(rows);
        world.Host.Step();
        return manager;
    }

    /// <summary>
    /// A missing setting counts as on. Of the stored values tried only 1 means on: 2 turns effects
    /// off and 5 turns music off, just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(2, 0, false, false)]
    [InlineData(1, 5, true, false)]
    public void The_switches_are_read_from_the_settings_store_at_registration(int? soundOn, int? musicOn, bool sfx, bool music)
    {
        if (soundOn is int s) SoundWorld.Store(SoundManager.SoundOnKey, s);
        if (musicOn is int m) SoundWorld.Store(SoundManager.MusicOnKey, m);
        Registered();
        Assert.Equal((sfx, music), (SoundManager.isSFXEnabled, SoundManager.isMusicEnabled));
    }

    [Fact]
    public void A_second_manager_stays_unregistered_silent_and_reads_nothing()
    {
        var click = SoundWorld.Clip("click", 0.1f);
        var first = Registered((SFX.clickSFX, click));
        // Stored after the first manager has read its settings: if the second one read them too,
        // the effects switch would turn off and the check below would fail.
        SoundWorld.Store(SoundManager.SoundOnKey, 0);
        var second = Registered((SFX.clickSFX, click));

        Assert.Same(first, SoundManager.Instance);
        Assert.True(second.gameObject.IsAlive());
        Assert.Null(second.sfxPlayer);
        Assert.Null(second.musicPlayer);
        Assert.True(SoundManager.isSFXEnabled);

        second.PlaySFX(SFX.clickSFX);
        first.PlayClickSFX();
        // One entry in all: the second manager's call added nothing, and the click of the first
        // plays at 0.5.
        Assert.Equal([(first.sfxPlayer!, click, 0.5f)], world.Device.OneShots);
    }

    [Fact]
    public void A_destroyed_manager_makes_room_for_the_next_scenes_one()
    {
        var first = Registered();
        GameObject.Destroy(first.gameObject);
        // Gives the destroyed manager a frame to go before the next one is created.
        world.Host.Step();
        var next = Registered();
        Assert.Same(next, SoundManager.Instance);
    }

    [Fact]
    public void The_last_row_of_a_name_wins_and_a_missing_row_plays_nothing_quietly()
    {
        var early = SoundWorld.Clip("early");
        var late = SoundWorld.Clip("late");
        // Two rows share popUpOpen and none has popUpClose, which covers both the repeated and the
        // missing name.
        var manager = Registered((SFX.popUpOpen, early), (SFX.clickSFX, early), (SFX.popUpOpen, late));
        using var log = new LogCapture();

        // With a delay of 0 the sound plays inside the call, so no frame is stepped before the
        // check.
        manager.PlaySFX(SFX.popUpOpen, 0.5f, 0f);
        manager.PlaySFX(SFX.popUpClose, 0.5f, 0f);

        Assert.Equal([late], world.Device.OneShots.Select(o => o.clip));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_delayed_one_shot_lands_after_its_game_time_delay_at_volume_plus_0_15()
    {
        var clip = SoundWorld.Clip("chime");
        var manager = Registered();

        // The 2 s delay is 20 frames of running game time: 10 before the pause, 9 after it, and
        // the sound lands on the next one. The 30 paused frames must not count.
        manager.PlaySFX(clip, 0.5f, 2f);
        world.Host.Step(10);
        Time.timeScale = 0f;
        world.Host.Step(30);
        Assert.Empty(world.Device.OneShots);
        Time.timeScale = 1f;
        world.Host.Step(9);
        Assert.Empty(world.Device.OneShots);
        world.Host.Step();

        var (_, played, scale) = Assert.Single(world.Device.OneShots);
        Assert.Same(clip, played);
        // 0.5 asked plus 0.15 gives 0.65.
        Assert.Equal(0.65f, scale, 5);
    }

    [Fact]
    public void With_effects_off_every_one_shot_is_silent_the_delayed_ones_too()
    {
        SoundWorld.Store(SoundManager.SoundOnKey, 0);
        var clip = SoundWorld.Clip("chime");
        var manager = Registered((SFX.clickSFX, clip));

        manager.PlaySFX(clip, 1f, 0f);
        manager.PlaySFX(clip, 1f, 0.5f);
        manager.ClickBtnSound();
        // Ten frames are 1 s, well past the 0.5 s delay, so the delayed sound had its chance to
        // play.
        world.Host.Step(10);

        Assert.Empty(world.Device.OneShots);
    }

    /// <summary>Starts track A at <paramref name="volume"/> and returns the music channel.</summary>
    AudioSource PlayingA(SoundManager manager, float volume)
    {
        manager.PlayMusic(SoundWorld.Clip("A"), volume);
        return manager.musicPlayer!;
    }

    [Fact]
    public void A_fade_steps_the_volume_down_by_the_start_volume_per_second_then_up_by_the_target_per_second()
    {
        var manager = Registered();
        var music = PlayingA(manager, 0.8f);
        var b = SoundWorld.Clip("B");

        manager.ChangeMusic(b, 0.5f, noFade: false, useTime: false);
        // The first entry is taken before any frame runs and already holds the step made inside
        // the call.
        var trace = new List<(float volume, string clip)> { (music.volume, music.clip!.name) };
        // Down and up take about ten frames each, so 40 is ample and still ends the loop if the
        // fade never finishes.
        for (int i = 0; i < 40 && manager.isChanging; i++)
        {
            world.Host.Step();
            trace.Add((music.volume, music.clip!.name));
        }

        Assert.False(manager.isChanging);
        // Splits the trace at the first entry with the new clip: all before it is the way down,
        // the rest the way up.
        int switchAt = trace.FindIndex(t => t.clip == "B");
        var down = trace.Take(switchAt).Select(t => t.volume).ToList();
        var up = trace.Skip(switchAt).Select(t => t.volume).ToList();
        // 0.8 per second at 0.1 s frames: 0.08 a frame, the first step inside the call.
        Assert.Equal(0.72f, down[0], 4);
        for (int i = 1; i < down.Count; i++) Assert.Equal(MathF.Max(0f, down[i - 1] - 0.08f), down[i], 4);
        Assert.Equal(0f, down[^1], 4);
        // From 0.72 to 0 in steps of 0.08 makes ten entries; rounding may add or drop one.
        Assert.InRange(down.Count, 9, 11);
        // Then the new track, 0.5 per second, 0.05 a frame, ending at exactly 0.5.
        Assert.Equal(0.05f, up[0], 4);
        // The last entry is left out because it lands on the target itself and need not be a full
        // 0.05 step.
        for (int i = 1; i < up.Count - 1; i++) Assert.Equal(up[i - 1] + 0.05f, up[i], 4);
        Assert.Equal(0.5f, up[^1]);
        Assert.InRange(up.Count, 10, 12);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void Two_fades_started_together_run_one_after_the_other()
    {
        var manager = Registered();
        var music = PlayingA(manager, 1f);

        manager.ChangeMusic(SoundWorld.Clip("B"), 1f, noFade: false, useTime: false);
        // Asked for while the first fade is still lowering A, so it has to wait its turn.
        manager.ChangeMusic(SoundWorld.Clip("C"), 1f, noFade: false, useTime: false);
        var heard = new List<string> { music.clip!.name };
        // Two fades of about 20 frames each fit well within 100. Only changes of clip are noted,
        // so a skipped B or a return to A would show in the list.
        for (int i = 0; i < 100; i++)
        {
            world.Host.Step();
            if (heard[^1] != music.clip!.name) heard.Add(music.clip.name);
        }

        Assert.Equal(["A", "B", "C"], heard);
        Assert.Equal(1f, music.volume);
        Assert.False(manager.isChanging);
    }

    [Fact]
    public void A_fade_stands_still_while_the_game_is_paused()
    {
        var manager = Registered();
        var music = PlayingA(manager, 1f);
        manager.ChangeMusic(SoundWorld.Clip("B"), 1f, noFade: false, useTime: false);
        // Stops in the middle of the way down, at about 0.6: one step of 0.1 in the call and three
        // in the frames.
        world.Host.Step(3);
        float held = music.volume;

        Time.timeScale = 0f;
        world.Host.Step(20);
        // Exact equality is meant: not even a tiny step may happen while time stands still.
        Assert.Equal(held, music.volume);
        Time.timeScale = 1f;
        Assert.True(world.Host.RunUntil(() => !manager.isChanging, 40));
    }

    [Fact]
    public void A_fade_stopped_by_hiding_the_manager_does_not_block_the_next_one()
    {
        var manager = Registered();
        var music = PlayingA(manager, 1f);
        manager.ChangeMusic(SoundWorld.Clip("B"), 1f, noFade: false, useTime: false);
        world.Host.Step(3);

        // Hiding ends the fade midway, and isChanging has to clear with it, or the next change
        // would wait for a fade that no longer runs.
        manager.gameObject.SetActive(false);
        Assert.False(manager.isChanging);
        manager.gameObject.SetActive(true);
        // Puts a known track back by hand, so the next change starts from A whatever point the
        // broken fade had reached.
        music.clip = SoundWorld.Clip("A");
        music.Play();
        manager.ChangeMusic(SoundWorld.Clip("C"), 0.6f, noFade: false, useTime: false);

        Assert.True(world.Host.RunUntil(() => !manager.isChanging, 60));
        Assert.Equal(("C", 0.6f), (music.clip!.name, music.volume));
    }

    /// <summary>
    /// Volumes are held to 0 to 1, and NaN becomes 0. Both the fade target and ChangeVolumn follow
    /// this, and ChangeVolumn returns the volume it set.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Music_volumes_are_clamped_so_a_fade_always_ends(float asked, float reached)
    {
        var manager = Registered();
        var music = PlayingA(manager, 0.5f);
        manager.ChangeMusic(SoundWorld.Clip("B"), asked, noFade: false, useTime: false);

        Assert.True(world.Host.RunUntil(() => !manager.isChanging, 60));
        Assert.Equal(reached, music.volume);
        Assert.Equal(reached, manager.ChangeVolumn(asked));
        Assert.Equal(reached, music.volume);
    }

    [Fact]
    public void A_track_of_the_same_name_only_sets_the_volume_and_no_clip_changes_nothing()
    {
        var manager = Registered();
        var music = PlayingA(manager, 0.8f);
        var first = music.clip;

        // This is another clip object that is also named "A". Tracks are told apart by name, so
        // the old clip stays and 0.3 applies at once, although a fade was allowed.
        manager.ChangeMusic(SoundWorld.Clip("A"), 0.3f, noFade: false, useTime: false);
        Assert.Same(first, music.clip);
        Assert.Equal(0.3f, music.volume);
        Assert.False(manager.isChanging);

        // Without a clip the asked volume is ignored too, so it stays at 0.3 and not 0.9.
        manager.ChangeMusic((AudioClip?)null, 0.9f, noFade: false, useTime: false);
        Assert.Same(first, music.clip);
        Assert.Equal(0.3f, music.volume);
    }

    [Fact]
    public void A_cut_that_keeps_the_position_clamps_it_to_the_new_clips_length()
    {
        var manager = Registered();
        var music = PlayingA(manager, 1f);
        // 50 frames of 0.1 s bring the track to 5 s, beyond the end of the 2 s clip that follows.
        world.Host.Step(50);
        Assert.Equal(5f, music.time, 3);

        manager.ChangeMusic(SoundWorld.Clip("short", 2f), 1f, noFade: true, useTime: true);
        Assert.Equal("short", music.clip!.name);
        Assert.InRange(music.time, 0f, 2f);
        Assert.True(music.isPlaying);

        // The position carries over from the short clip, so it is still at most 2 s; the earlier 5
        // s is not remembered.
        manager.ChangeMusic(SoundWorld.Clip("long", 10f), 1f, noFade: true, useTime: true);
        Assert.InRange(music.time, 0f, 2f);
    }

    [Fact]
    public void With_music_off_a_new_track_waits_paused_and_changes_do_nothing()
    {
        SoundWorld.Store(SoundManager.MusicOnKey, 0);
        var manager = Registered((SFX.theme, SoundWorld.Clip("theme")));
        var music = PlayingA(manager, 1f);

        Assert.Equal("A", music.clip!.name);
        // The clip is loaded but held paused, and the two changes after this, one by name and one
        // by clip, must leave it in place.
        Assert.True(music.isPaused);
        manager.ChangeMusic(SFX.theme, 1f, noFade: true, useTime: false);
        manager.ChangeMusic(SoundWorld.Clip("B"), 1f, noFade: true, useTime: false);
        Assert.Equal("A", music.clip.name);
    }

    /// <summary>
    /// A missing setting allows the change, as 1 does; with 0 the playing track stays.
    /// </summary>
    [Theory]
    [InlineData(null, "theme")]
    [InlineData(1, "theme")]
    [InlineData(0, "A")]
    public void Playing_music_by_name_while_music_plays_changes_track_only_when_the_music_setting_allows(int? setting, string heard)
    {
        if (setting is int v) SoundWorld.Store(SoundManager.MusicKey, v);
        var manager = Registered((SFX.theme, SoundWorld.Clip("theme")));
        var music = PlayingA(manager, 1f);

        manager.PlayMusic(SFX.theme, 0.7f);
        // The result is not checked, because with the setting at 0 no fade starts and the wait
        // ends at once.
        world.Host.RunUntil(() => !manager.isChanging, 60);

        Assert.Equal(heard, music.clip!.name);
    }

    [Fact]
    public void Ducking_keeps_the_music_playing_and_continuing_brings_it_back()
    {
        var manager = Registered();
        var music = PlayingA(manager, 1f);

        manager.StopMusic();
        // StopMusic only lowers the volume to 0.1 while the track runs on. ContinueMusic then sets
        // 0.5, not the 1 the track started with, and it also resumes after a real pause.
        Assert.Equal((true, 0.1f), (manager.IsMusicPlaying(), music.volume));
        manager.ContinueMusic();
        Assert.Equal(0.5f, music.volume);
        manager.PauseMusic();
        Assert.False(manager.IsMusicPlaying());
        manager.ContinueMusic();
        Assert.True(manager.IsMusicPlaying());
    }

    [Fact]
    public void A_manager_without_channels_or_table_logs_at_registration_and_stays_silent()
    {
        using var log = new LogCapture();
        var manager = new GameObject("Bare").AddComponent<SoundManager>();
        world.Host.Step();

        Assert.Same(manager, SoundManager.Instance);
        // Three things are missing, the two channels and the table, and three errors are expected.
        // The manager registers all the same, so later calls must cope without them.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
        manager.PlaySFX(SFX.clickSFX, 1f, 0f);
        manager.PlayMusic(SoundWorld.Clip("A"), 1f);
        manager.StopSFX();
        Assert.False(manager.IsMusicPlaying());
        // With no music channel there is no volume to set, so 0 comes back instead of 0.4.
        Assert.Equal(0f, manager.ChangeVolumn(0.4f));
    }

    [Fact]
    public void An_empty_clip_set_gives_no_clip_with_one_error()
    {
        using var log = new LogCapture();
        var table = DataAsset.CreateInstance<SoundPrefab>();
        table.winClips = [SoundWorld.Clip("win")];
        Assert.Equal("win", table.GetWinClip()!.name);
        Assert.Null(table.GetLoseClip());
        // Counts lines of every level, so the successful win clip must log nothing and the missing
        // lose clip exactly one line.
        Assert.Single(log.Lines);
    }
}
