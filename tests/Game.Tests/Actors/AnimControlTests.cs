/*
 * Drives AnimControlPlayer in a headless world and checks which animation each skeleton plays
 * after a call. Each test creates the FighterFixture before any game object, then builds the
 * control and steps the host to move game time on. A play call that starts an animation returns
 * its track entry, so the tests tell a fresh start from an ignored repeat by that result. The
 * weapon tests also follow the delayed emptying of the weapon track that FightEnd schedules.
 */
using Arena.Engine.Animation;
using Arena.Engine.Timing;

namespace Arena.Game.Tests.Actors;

public class AnimControlTests
{
    /// <summary>
    /// Builds a hero with two child skeletons that share the fixture's data. The fight names set
    /// below must exist in that data, as must the names the tests build from suffixes.
    /// </summary>
    static (AnimControlPlayer Control, SkeletonAnimation Body, SkeletonAnimation Weapon) Hero()
    {
        var go = new GameObject("Hero");
        SkeletonAnimation Skeleton(string name)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            var s = child.AddComponent<SkeletonAnimation>();
            s.skeletonDataAsset = SkeletonDataAsset.FromData(FighterFixture.Skeleton);
            return s;
        }
        var control = go.AddComponent<AnimControlPlayer>();
        control.anim = Skeleton("Body");
        control.weapAnim = Skeleton("Weapon");
        control.fightStartAnim = "fight_start";
        control.fightEndAnim = "fight_end";
        return (control, control.anim, control.weapAnim);
    }

    [Fact]
    public void Idle_and_run_start_once_and_switch_at_once()
    {
        using var world = new FighterFixture();
        var (control, body, _) = Hero();

        var first = control.Idle("normal", 0);
        world.Host.Step(20);
        // The same idle is still current after 20 frames, so this call returns null and leaves the
        // track alone.
        var again = control.Idle("normal", 0);
        var run = control.Run("normal", 0);
        world.Host.Step(10);
        var runAgain = control.Run("normal", 0);

        Assert.NotNull(first);
        Assert.Null(again);
        Assert.NotNull(run);
        Assert.Null(runAgain);
        Assert.Equal("run/normal", body.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.True(body.AnimationState.GetCurrent(0)!.Loop);
        // Ten frames at 1/60 s give about 0.1667 s. The second Run call came after those frames,
        // so a restart would have put a new entry on the track.
        Assert.Equal(10 * FighterFixture.FrameTime, run!.TrackTime, 4);
    }

    [Fact]
    public void A_different_suffix_counts_as_a_new_animation()
    {
        using var world = new FighterFixture();
        var (control, body, _) = Hero();
        control.Idle("normal", 0);
        world.Host.Step();

        Assert.NotNull(control.Idle("fight", 0));
        Assert.Equal("idle/fight", body.AnimationState.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Rest_restarts_on_every_call()
    {
        using var world = new FighterFixture();
        var (control, _, _) = Hero();
        // An empty suffix plays plain "rest", with no slash. Unlike Idle and Run, the repeat below
        // must give a new entry.
        var first = control.Rest("", 0);
        world.Host.Step(5);
        var second = control.Rest("", 0);

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal("rest", second!.Animation.Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_weapon_track_empties_two_seconds_of_game_time_after_the_fight_ends(float timeScale)
    {
        using var world = new FighterFixture();
        var (control, _, weapon) = Hero();
        Time.timeScale = timeScale;
        control.FightStart();
        world.Host.Step();
        control.FightEnd();
        Assert.Equal("fight_end", weapon.AnimationState.GetCurrent(0)!.Animation.Name);

        float start = Time.time;
        // The wait is measured in scaled time, so a scale of 0.5 takes twice as many frames. A
        // delay counted in real time would empty the track halfway and fail the check inside the
        // loop. The 0.001 margin absorbs rounding in the summed frame times.
        while (Time.time - start < AnimControlPlayer.EmptyWeaponDelay - 0.001f)
        {
            Assert.NotNull(weapon.AnimationState.GetCurrent(0));
            world.Host.Step();
        }
        world.Host.Step();

        Assert.Null(weapon.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void A_new_fight_start_within_the_delay_keeps_the_weapon_animation()
    {
        using var world = new FighterFixture();
        var (control, _, weapon) = Hero();
        control.FightEnd();
        // 1.5 s is inside the delay, and the 3 s after FightStart run well past the moment when
        // the first FightEnd would have emptied the track.
        world.Host.RunFor(1.5f);
        control.FightStart();
        world.Host.RunFor(3f);

        Assert.Equal("fight_start", weapon.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.False(control.IsInvoking(nameof(AnimControlPlayer.SetEmptyWeapAnim)));
    }

    [Fact]
    public void Missing_skeletons_are_reported_once_and_play_nothing()
    {
        using var world = new FighterFixture();
        var control = new GameObject("Hero").AddComponent<AnimControlPlayer>();
        using var log = new LogCapture();

        for (int i = 0; i < 3; i++)
        {
            Assert.Null(control.Idle("normal", 0));
            control.FightEnd();
        }
        world.Host.RunFor(2.5f);

        // Six calls give two errors, so repeats are silent. The 2.5 s run before this lets the
        // delayed weapon emptying happen while the log is still captured.
        Assert.Equal(2, log.Errors.Count);
    }
}
