/*
 * Exercises EnemySpawner, which turns a template index and a level into a placed, fully set-up
 * enemy. The index selects the template, the pool and the statistics row alike, so those three
 * must stay in the same order. Enemies that died stay hidden in their pool and are taken again
 * before the template is built anew. The tests step the host once before spawning, and a separate
 * class shows what happens with a template that lacks nearly everything.
 */
using Arena.Content.Data;
using Arena.Game.Data;

namespace Arena.Game.Tests.Actors;

public class SpawnerTests
{
    /// <summary>
    /// Offers three templates, so indexes 0 to 2 are valid, and two spawn points at x = 5 and x =
    /// -5. The template factories run only when a pool needs a new enemy.
    /// </summary>
    static EnemySpawner Spawner()
    {
        var manager = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
        manager.gameData = new GameDataConfigSO { enemyDataStatSO = BuiltInStats.CreateEnemyStats() };
        manager.isReady = true;
        var spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        var points = new GameObject("SpawnPoints");
        foreach (var p in new[] { new Vector3(5, 0, 0), new Vector3(-5, 0, 0) })
        {
            var point = new GameObject("Point");
            point.transform.SetParent(points.transform, false);
            point.transform.localPosition = p;
        }
        spawner.spawnPosPars = points.transform;
        spawner.temps =
        [
            new Prefab("Minion", () => FighterFixture.Fighter<EnemyMinion>("Minion").gameObject),
            new Prefab("Melee", () => FighterFixture.Fighter<Enemy>("Melee").gameObject),
            new Prefab("Keeper", () => FighterFixture.Fighter<Enemy6>("Keeper").gameObject),
        ];
        return spawner;
    }

    /// <summary>
    /// An index outside the templates is refused silently, whereas a level beyond the table is
    /// refused with one error. The search includes inactive children, so a half-built enemy left
    /// hidden would be caught too.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 101)]
    public void A_bad_index_or_level_spawns_nothing(int index, int level)
    {
        using var world = new FighterFixture();
        EnemySpawner spawner = Spawner();
        world.Host.Step();
        using var log = new LogCapture();
        Assert.False(spawner.Spawn(index, level));
        Assert.Empty(spawner.GetComponentsInChildren<Character>(true));
        Assert.Equal(level > 100 ? 1 : 0, log.Errors.Count);
    }

    [Fact]
    public void A_level_past_the_table_is_one_plain_line()
    {
        using var world = new FighterFixture();
        EnemySpawner spawner = Spawner();
        world.Host.Step();
        using var log = new LogCapture();
        spawner.Spawn(1, 101);
        Assert.Equal("EnemySpawner 'EnemySpawner': no statistics for enemy 1 at level 101: its level bands cover levels 1 to 100; nothing is spawned.",
            Assert.Single(log.Errors));
    }

    [Fact]
    public void A_hidden_enemy_of_its_own_template_is_reused_before_a_new_one_is_made()
    {
        using var world = new FighterFixture();
        EnemySpawner spawner = Spawner();
        world.Host.Step();

        Assert.True(spawner.Spawn(2, 1));
        Assert.True(spawner.Spawn(0, 1));
        Character keeper = spawner.pools[2].list[0];
        Character minion = spawner.pools[0].list[0];
        Assert.IsType<Enemy6>(keeper);
        Assert.IsType<EnemyMinion>(minion);
        Assert.Same(spawner.transform, keeper.transform.parent);
        Assert.True(keeper.gameObject.activeInHierarchy);
        Assert.Contains(keeper.transform.position.X, new[] { 5f, -5f });

        // Death hides the keeper and makes it reusable, but only for its own pool. The next minion
        // request must therefore build a second minion and not hand out the keeper.
        keeper.OnDead();
        Assert.True(spawner.Spawn(0, 1));
        Assert.Equal(2, spawner.pools[0].list.Count);
        Assert.Single(spawner.pools[2].list);

        // Spoils the hit points so that the check below proves reuse runs the set-up again and
        // refills them.
        keeper.currentHp = 1;
        Assert.True(spawner.Spawn(2, 1));
        Assert.Same(keeper, Assert.Single(spawner.pools[2].list));
        Assert.True(keeper.gameObject.activeInHierarchy);
        Assert.Equal(keeper.baseStat.hp, keeper.currentHp);

        // Both minions are still active, so a third has to be built and lands at list position 2.
        // GetEnemy puts it at the given position and not at a spawn point.
        spawner.GetEnemy(0, 1, new Vector3(1.5f, 0, -2f));
        Assert.Equal(new Vector3(1.5f, 0, -2f), spawner.pools[0].list[2].transform.position);
    }

    /// <summary>
    /// Level 25 adds 24 steps of the first band: 25 + 24 * 2 = 73 attack. Level 26 uses the second
    /// band's increment for all 25 steps from the base, 25 + 25 * 3 = 100, not just for the step
    /// past the border.
    /// </summary>
    [Theory]
    [InlineData(1, 25, 220, 20)]
    [InlineData(25, 73, 700, 68)]
    [InlineData(26, 100, 920, 95)]
    public void The_level_picks_the_worked_statistics_of_the_enemy_table(int level, int atk, int hp, int def)
    {
        using var world = new FighterFixture();
        EnemySpawner spawner = Spawner();
        world.Host.Step();
        Assert.True(spawner.Spawn(BuiltInStats.MeleeId, level));
        Character melee = spawner.pools[BuiltInStats.MeleeId].list[0];
        Assert.Equal((atk, hp, def), (melee.baseStat.atk, melee.baseStat.hp, melee.baseStat.def));
        // The spawn level only selects the statistics; the fighter's own level stays 1.
        Assert.Equal(1, melee.level);
    }
}

/// <summary>
/// Runs on a bare host without the fixture, so none of the fixture's helpers hide a missing part.
/// </summary>
public class SpawnerBadTemplateTests
{
    [Fact]
    public void A_bare_template_without_a_bar_spawner_logs_what_it_lacks_and_keeps_running()
    {
        using var host = new Arena.Engine.HeadlessHost(FighterFixture.FrameTime);
        var manager = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
        manager.gameData = new GameDataConfigSO { enemyDataStatSO = BuiltInStats.CreateEnemyStats() };
        var spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        spawner.temps = [new Prefab("Bare", () => { var go = new GameObject("Bare"); go.AddComponent<Enemy>(); return go; })];
        host.Step();

        using var log = new LogCapture();
        // GetEnemy takes its position from the caller, so this spawner needs no spawn points.
        spawner.GetEnemy(0, 1, Vector3.Zero);
        spawner.GetEnemy(0, 1, new Vector3(3, 0, 0));
        host.Step(30);
        Assert.Equal(2, spawner.pools[0].list.Count);
        // Missing attack holder and skeleton are reported once although two enemies lack them and
        // thirty frames pass, while the missing bar spawner is reported for each enemy.
        Assert.Equal(1, log.Errors.Count(e => e.Contains("no attack holder")));
        Assert.Equal(1, log.Errors.Count(e => e.Contains("no skeleton")));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("no health bar spawner")));
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception"));
    }
}
