using Arena.Content.Scenes;
using Arena.Game.Actions;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Frame;
using Arena.Game.UI;

namespace Arena.Game.Tests.Projectiles;

/// <summary>The arena's boss against the hero, from the first scene, for a minute of game time.</summary>
public class BossFightTests
{
    /// <summary>A free list with the parent its objects are made under: made minus free is what is out.</summary>
    sealed class Watched(string name, Func<int> free, Transform parent)
    {
        public readonly string Name = name;
        public int PeakOut;

        public void Sample() => PeakOut = Math.Max(PeakOut, parent.childCount - free());

        public void AssertBounded()
        {
            Assert.True(PeakOut > 0, $"no {Name} was ever out");
            Assert.True(free() <= PeakOut + 1, $"{Name}: {free()} free against a peak of {PeakOut} out");
            Assert.True(parent.childCount <= PeakOut + 1, $"{Name}: {parent.childCount} made against a peak of {PeakOut} out");
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void The_boss_uses_all_three_skills_for_a_minute_with_bounded_free_lists_and_no_error_line(int seed)
    {
        Arena.Engine.Maths.Random.InitState(seed);
        using var data = new TempDataDir();
        using var host = new HeadlessHost(GameScenes.BuildList);
        GameStart.OpenArena(host);
        using var log = new LogCapture();
        Player hero = Player.Instance!;
        // Enemies come in through the pause panel's spawn control, whose test enemy is the boss.
        PanelManager.Instance!.panels.OfType<PausePanel>().Single().SpawnMonster();
        SoulCollector boss = (SoulCollector)Assert.Single(EnemySpawner.Instance!.pools[3].list);
        // The hero stands the whole minute so that the boss keeps fighting it.
        hero.baseStat.hp = hero.currentHp = 1_000_000;

        PoolingManager pools = PoolingManager.Instance!;
        Watched[] lists =
        [
            new("soul shots", () => pools.soulAmmos.Count, pools.soulAmmoPar!),
            new("air souls", () => pools.airSoulAmmos.Count, pools.airSoulAmmoPar!),
            new("air-soul spawners", () => pools.airSoulSpawners.Count, pools.airSoulSpawnerPar!),
            new("summoning bombs", () => pools.listSummonSoulBombs.Count, pools.summonSoulBombPar!),
        ];
        int startHp = hero.currentHp;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            foreach (Watched w in lists) w.Sample();
        }

        foreach (Watched w in lists) w.AssertBounded();
        Assert.All(boss.attackComponent!.attackHolder!.listSkills, s => Assert.True(s.timerCooldDown > 0f, $"{s.name} never ran"));
        Assert.Equal(3, boss.attackComponent.attackHolder.listSkills.Select(s => s.GetType()).Distinct().Count());
        Assert.True(hero.currentHp < startHp);
        Assert.True(EnemySpawner.Instance.pools[0].list.Count > 1, "no minion was summoned");
        Assert.Empty(log.Errors);
    }
}
