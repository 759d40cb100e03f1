using System.Numerics;
using Arena.Content.Data;
using Arena.Game.Actions;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;
using Arena.Game.Tests.Projectiles;
using static Arena.Game.Tests.Projectiles.BossWorld;

namespace Arena.Game.Tests.Effects;

/// <summary>A danger mark lasts until its blow lands, not until its effect runs out.</summary>
public class WarningLifetimeTests
{
    [Fact]
    public void An_air_souls_mark_goes_when_the_soul_bursts()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 8f), hero);
        AirSoulAmmo soul = world.Pools.GetAirSoulAmmo()!;

        soul.SetUp(Vector3.Zero, boss, new ComboHit(50, speed: 20), 3f, 0.3f, 1f);
        world.Host.Step();
        Assert.Equal(1, world.WarningsShown());
        Assert.True(world.Host.RunUntil(() => soul.IsDeactive, 60));
        Assert.Equal(0, world.WarningsShown());
        Assert.Single(hero.Hits);
    }

    [Fact]
    public void A_soul_shots_mark_goes_when_the_shot_bursts()
    {
        using var world = new BossWorld();
        RecordingFighter hero = Fighter(Vector3.Zero);
        SoulCollector boss = world.Boss(new Vector3(0f, 0f, 6f), hero);
        var skill = (SoulCollectorShootSoul)new BuiltInActions().BossShootSoul.InitNew(boss, 0);
        skill.hit = 1;

        skill.Action(boss, null);
        Assert.True(world.Host.RunUntil(() => world.WarningsShown() > 0, 120));
        Assert.True(world.Host.RunUntil(() => world.Pools.soulAmmos.Count == 1, 600));
        Assert.Equal(0, world.WarningsShown());
        Assert.Single(hero.Hits);
    }
}
