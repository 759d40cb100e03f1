using Arena.Content.Actors;
using Arena.Content.Data;
using Arena.Content.Scenes;
using Arena.Game.Data;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Frame;
using Arena.Game.UI;

namespace Arena.Game.Tests.Actors;

/// <summary>The game from its first scene: the loading scene opens the arena, where one enemy of each kind is spawned and fights, and the hero shoots them down.</summary>
public class ArenaTests
{
    static float Flat(Character a, Character b) => Vector3.Distance(a._trans.position with { Y = 0 }, b._trans.position with { Y = 0 });

    static float Fill(Character c) => c.GetHealthBar()!.hpBarImg!.fillAmount;

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(11)]
    public void The_arena_opens_and_each_kind_behaves_as_its_own(int seed)
    {
        Arena.Engine.Maths.Random.InitState(seed);
        using var data = new TempDataDir();
        using var log = new LogCapture();
        using var host = new HeadlessHost(GameScenes.BuildList);
        GameStart.OpenArena(host);
        Assert.Equal(InGameUtility.HOME_SCENE, SceneManager.GetActiveScene().name);
        Assert.True(SheetDataManager.Instance!.isReady);
        Assert.Equal((BuiltInStats.BossId, 1), (MasterControl.Instance!.idSpawn, MasterControl.Instance.levelSpawn));

        EnemySpawner spawner = EnemySpawner.Instance!;
        Player hero = Player.Instance!;
        // Nothing comes in by itself: each kind enters through the pause panel's spawn control.
        Assert.Empty(spawner.pools);
        PausePanel pause = PanelManager.Instance!.panels.OfType<PausePanel>().Single();
        for (int i = 0; i < ArenaFighters.Templates.Length; i++)
        {
            MasterControl.Instance.idSpawn = i;
            pause.SpawnMonster();
        }
        MasterControl.Instance.idSpawn = BuiltInStats.BossId;
        Character[] enemies = [.. Enumerable.Range(0, ArenaFighters.Templates.Length).Select(i => Assert.Single(spawner.pools[i].list))];
        var (minion, enemy, keeper, boss, basic) = (enemies[0], enemies[1], (Enemy6)enemies[2], (SoulCollector)enemies[3], enemies[4]);
        Assert.IsType<EnemyMinion>(minion);
        Assert.IsType<Enemy>(enemy);
        Assert.IsType<EnemyBasicTest>(basic);
        Assert.True(boss.isBoss);
        Vector3 bossAt = boss._trans.position;
        // The hero enters with the bow; it holds its fire while the kinds are watched, and takes the bow up again at the end.
        Assert.IsType<AttackHolderBow>(hero.attackComponent!.attackHolder);
        hero.attackComponent.ReplaceHolder(BuiltInGameData.Actions.CreateHeroStanceHolder());

        host.RunFor(10f);
        Assert.InRange(Flat(enemy, hero), 0.9f, BuiltInGameData.Actions.EnemySkill.range);
        Assert.InRange(Flat(basic, hero), 0.9f, BuiltInGameData.Actions.EnemyBasicTestSkill.range);
        Vector3 enemyAt = enemy._trans.position, basicAt = basic._trans.position;
        Assert.True(Flat(keeper, hero) >= keeper.SafeRadius - 0.1f);
        // The boss never walks; a neighbour spawned against it may nudge it.
        Assert.True(Vector3.Distance(bossAt, boss._trans.position) < 0.5f);
        // The minion waits beyond its sight of the hero.
        Assert.True(minion.gameObject.activeSelf && !minion.isDead);
        host.RunFor(0.5f);
        Assert.True(Vector3.Distance(enemyAt, enemy._trans.position) < 0.05f);
        Assert.True(Vector3.Distance(basicAt, basic._trans.position) < 0.05f);

        BossHealthBar bossBar = GameUI.Instance!.bossHealBar!;
        Assert.True(bossBar.gameObject.activeInHierarchy);
        Assert.Null(boss.GetHealthBar());
        foreach (Character c in new[] { minion, enemy, keeper, basic }) Assert.Equal(1f, Fill(c));
        // The boss has been at the hero from the start.
        Assert.InRange(Fill(hero), 0.01f, 0.99f);
        Assert.Equal((float)hero.currentHp / hero.baseStat.hp, Fill(hero), 4);
        foreach (Character c in new[] { hero, enemy, keeper, basic, boss })
        {
            c.Hurt(100, minion.gameObject, false);
            float expected = Math.Max(0f, (float)c.currentHp / c.baseStat.hp);
            Assert.True(expected < 1f);
            Assert.Equal(expected, c == boss ? bossBar.healBar!.fillAmount : Fill(c), 4);
        }

        // Brought near, the minion rushes the hero and blows itself up.
        hero._trans.position = minion._trans.position + new Vector3(4f, 0, 0);
        Assert.True(host.RunUntil(() => minion.isDead, 300));
        Assert.False(minion.gameObject.activeSelf);

        // Armed again at the centre, out of the boss's reach, the hero shoots the enemies that come at it until they fall and hide.
        hero._trans.position = ArenaScene.HeroStart;
        hero.attackComponent.ReplaceHolder(BuiltInGameData.Actions.CreateBowHolder());
        Assert.True(host.RunUntil(() => enemy.isDead && basic.isDead, 60 * 20));
        Assert.False(enemy.gameObject.activeSelf || basic.gameObject.activeSelf);
        Assert.False(hero.isDead);
        Assert.NotEmpty(PoolingManager.Instance!.playerArrows);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_keys_steer_the_arena_hero_with_its_stance_led_run_and_idle()
    {
        using var data = new TempDataDir();
        using var host = new HeadlessHost(GameScenes.BuildList);
        var input = Arena.Engine.Input.ScriptedInput.For(host.Loop);
        GameStart.OpenArena(host);
        Player hero = Player.Instance!;
        foreach (var pool in EnemySpawner.Instance!.pools.Values)
            foreach (Character c in pool.list) c.OnDead();
        var body = hero.animControl!.anim!;
        Vector3 start = hero._trans.position;

        input.SetKey(Arena.Engine.Input.KeyCode.W);
        host.Step(30);
        Assert.True(hero._trans.position.Z > start.Z + 1f);
        // The stance may still be on from the opening spawn: the hero's own hit box keeps its aim from being dropped.
        Assert.Equal("run/" + hero.state + "_up", body.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Equal("_up", hero.upState);

        input.ReleaseAll();
        host.Step(5);
        Assert.Equal(("idle/" + hero.state, ""), (body.AnimationState.GetCurrent(0)!.Animation.Name, hero.upState));
        Assert.False(hero.isRunning);
    }
}
