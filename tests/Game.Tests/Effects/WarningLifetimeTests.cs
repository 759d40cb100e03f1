/*
 * Measures how long danger marks stay on the floor when a boss's air soul or soul shot comes down,
 * and checks that a volley's aims do not share one mark. Each test places a hero and a boss in its
 * own BossWorld, triggers the attack directly, and then steps frames while counting the marks
 * shown. The lifetime is the time to the impact plus the time from there until no mark is left.
 */
using Arena.Content.Data;
using Arena.Content.Effects;
using Arena.Content.Scenes;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;
using Arena.Game.Tests.Projectiles;
using static Arena.Game.Tests.Projectiles.BossWorld;

namespace Arena.Game.Tests.Effects;

/// <summary>A danger mark stands until its blow lands, and then runs its course by itself.</summary>
public class WarningLifetimeTests
{
    /// <summary>Steps until <paramref name="done"/>, counting the seconds taken.</summary>
    static float SecondsUntil(BossWorld world, Func<bool> done, int maxFrames = 600)
    {
        // The condition is tested before each step, so one that already holds costs no frame and
        // returns 0 s.
        int frames = 0;
        while (!done())
        {
            Assert.True(frames++ < maxFrames, "it should happen within ten seconds");
            world.Host.Step();
        }
        return frames * FighterFixture.FrameTime;
    }

    [Fact]
    public void An_air_souls_mark_outlasts_the_souls_burst_on_the_floor_and_then_ends_by_itself()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(new Vector3(6f, 0f, 0f));
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 8f), hero);
        var skill = new BuiltInActions().BossAirSoulBomb;
        AirSoulAmmo soul = world.Pools.GetAirSoulAmmo()!;

        soul.SetUp(Vector3.Zero, boss, skill.listHits![0], skill.yPos, skill.timeDrop, skill.radius);
        float burst = SecondsUntil(world, () => soul.IsDeactive);
        // The mark must still stand in the frame of the burst; the time it goes on standing is
        // added below.
        Assert.Equal(1, world.WarningsShown());
        float shown = burst + SecondsUntil(world, () => world.WarningsShown() == 0);

        // The margin of 0.05 s allows for time being counted in whole frames.
        Assert.InRange(shown, EffectTemplates.WarningLifetime - 0.05f, EffectTemplates.WarningLifetime + 0.05f);
        Assert.Empty(hero.Hits);
    }

    [Fact]
    public void A_soul_shots_mark_stands_until_a_lob_across_the_arena_comes_down_and_then_ends_by_itself()
    {
        using var world = new BossWorld();
        // The hero in the far corner from a spawn point, running on into it.
        RecordingFighter hero = Fighter(new Vector3(-13.7f, 0f, -8.7f));
        hero.movementDir = Vector3.Normalize(new Vector3(-1f, 0f, -1f));
        // Half the angle between neighbouring points when they are spread evenly round the
        // ellipse: with 8 points the spacing is 45 degrees and this is 22.5.
        float spawn = MathF.PI / ArenaScene.SpawnPointCount;
        SoulCollector boss = world.Boss(new Vector3(ArenaScene.SpawnRadii.X * MathF.Cos(spawn), 0f, ArenaScene.SpawnRadii.Y * MathF.Sin(spawn)), hero);
        var skill = (SoulCollectorShootSoul)new BuiltInActions().BossShootSoul.InitNew(boss, 0);
        skill.hit = 1;

        skill.Action(boss, null);
        // The time returned is dropped, because the lifetime counts from the mark's appearance and
        // not from the start of the action.
        SecondsUntil(world, () => world.WarningsShown() > 0);
        // The hero steps out of the way: the shot comes down on the floor where the mark is.
        hero._trans.position = new Vector3(0f, 0f, -12f);
        float flight = SecondsUntil(world, () => world.Pools.soulAmmos.Count == 1);
        Assert.Equal(1, world.WarningsShown());
        float shown = flight + SecondsUntil(world, () => world.WarningsShown() == 0);

        // Guards the setup: a short flight would not show that the mark outlasts a long lob.
        Assert.True(flight > 2.5f, $"the lob took {flight} s");
        Assert.InRange(shown, EffectTemplates.WarningLifetime - 0.05f, EffectTemplates.WarningLifetime + 0.05f);
        Assert.Empty(hero.Hits);
    }

    [Fact]
    public void Each_aim_of_the_volley_keeps_its_own_mark()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 6f), hero);
        var skill = (SoulCollectorShootSoul)new BuiltInActions().BossShootSoul.InitNew(boss, 0);

        skill.Action(boss, null);
        // Calls the indicator's handler directly instead of playing the animation to its event.
        // The hero moves between the two calls, so each aims at a different spot.
        skill.AnimationState_ShowIndicatorEvent(null!);
        hero._trans.position = new Vector3(3f, 0f, 0f);
        skill.AnimationState_ShowIndicatorEvent(null!);

        Assert.Equal(2, world.WarningsShown());
    }
}
