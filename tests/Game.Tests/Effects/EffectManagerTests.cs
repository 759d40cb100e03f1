/*
 * Tests EffectManager from building its pools to handing out, reusing and skipping effects, using
 * small templates that finish by themselves. Manager makes one that has not been stepped yet,
 * while Built steps it until its eight enemy pools exist. Pools start empty, and an effect is made
 * when a request finds none free. A request doesn't reserve the effect: only Active makes it busy,
 * so the order of requests and starts decides which one comes next.
 */
using Arena.Game.Effects;
using Arena.Game.Tests.Sound;

namespace Arena.Game.Tests.Effects;

public sealed class EffectManagerTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a step, the limit of 100 steps used below is two seconds.
    /// </summary>
    readonly SoundWorld world = new(frameTime: 0.02f);

    public EffectManagerTests() => EffectManager.Instance = null;

    /// <summary>
    /// Clears the registered manager so that the next test's manager isn't taken for a second one
    /// and removed.
    /// </summary>
    public void Dispose()
    {
        EffectManager.Instance = null;
        world.Dispose();
    }

    /// <summary>
    /// The fields are filled before the first step, because pools are built from them starting with
    /// that frame. Row i gets the name whose value is i, so a pool's position equals its name. A
    /// given enemyTemplate replaces the template of all rows.
    /// </summary>
    static EffectManager Manager(Prefab?[]? slots = null, int enemyRows = 8, Prefab? enemyTemplate = null)
    {
        var manager = new GameObject("EffectManager").AddComponent<EffectManager>();
        manager.prefabs = slots ?? [];
        manager.combatEffectHolders = [new EffectCombatHolder { name = EffectCombatName.ArrowHitFX, prefabs = EffectFixture.Template("Arrow") }];
        manager.enemyEffectHolder = Enumerable.Range(0, enemyRows)
            .Select(i => new EffectEnemyHolder { name = (EffectEnemyName)i, prefabs = enemyTemplate ?? EffectFixture.Template(((EffectEnemyName)i).ToString()) })
            .ToArray();
        return manager;
    }

    EffectManager Built(Prefab?[]? slots = null, Prefab? enemyTemplate = null)
    {
        var manager = Manager(slots, enemyTemplate: enemyTemplate);
        // Enemy pools are built last, so eight of them mean that the slot and combat pools are
        // there too.
        Assert.True(world.Host.RunUntil(() => manager.listEnemyEffects.Count == 8, 30));
        world.Host.Step();
        return manager;
    }

    [Fact]
    public void Pools_are_added_one_a_frame_from_the_first_frame_and_an_empty_slot_takes_no_frame()
    {
        var manager = Manager(slots: [EffectFixture.Template(), null, EffectFixture.Template()], enemyRows: 3);
        var counts = new List<(int slots, int combat, int enemy)>();
        for (int frame = 0; frame < 8; frame++)
        {
            world.Host.Step();
            counts.Add((manager.list.Count, manager.listCombat.Count, manager.listEnemyEffects.Count));
        }

        // Frame 1 adds slot 0. Frame 2 passes the empty slot 1 and adds slot 2 as well, so the
        // count goes from 1 to 3. Frame 3 adds the combat pool, frames 4 to 6 the three enemy
        // pools, and after that nothing changes.
        Assert.Equal(
            [(1, 0, 0), (3, 0, 0), (3, 1, 0), (3, 1, 1), (3, 1, 2), (3, 1, 3), (3, 1, 3), (3, 1, 3)],
            counts);
        Assert.All(manager.listEnemyEffects, pool => Assert.Empty(pool));
        Assert.Empty(manager.listUiEffects);
        Assert.Same(manager, EffectManager.Instance);
    }

    [Fact]
    public void A_made_effect_is_a_hidden_child_and_two_requests_without_a_start_get_it_twice()
    {
        var manager = Built();
        var first = manager.GetEnemyEffects(EffectEnemyName.WarningFX);
        var again = manager.GetEnemyEffects(EffectEnemyName.WarningFX);

        Assert.NotNull(first);
        // Nothing was started in between, so the first effect is still free and a second one isn't
        // made.
        Assert.Same(first, again);
        Assert.Same(manager.transform, first.transform.parent);
        Assert.False(first.gameObject.activeSelf);
        Assert.Single(manager.listEnemyEffects[(int)EffectEnemyName.WarningFX]);
    }

    [Fact]
    public void A_busy_effect_is_not_handed_out_and_a_finished_one_is_reused_from_index_0()
    {
        var manager = Built();
        // Active returns the effect it starts, and starting a before the next request is what
        // forces a second one to be made.
        var a = manager.GetCombatEffects(EffectCombatName.ArrowHitFX)!.Active(Vector3.Zero);
        var b = manager.GetCombatEffects(EffectCombatName.ArrowHitFX)!.Active(Vector3.One);
        Assert.NotSame(a, b);
        Assert.Equal(2, manager.listCombat[0].Count);

        world.Host.Step();
        Assert.True(world.Host.RunUntil(() => !a.IsUsing() && !b.IsUsing(), 100));
        var reused = manager.GetCombatEffects(EffectCombatName.ArrowHitFX);

        // Both are free again, so the lower index wins and the pool stays at two.
        Assert.Same(a, reused);
        Assert.True(reused!.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, reused.transform.position);
    }

    [Fact]
    public void Once_effects_have_finished_every_request_without_a_start_gets_the_lowest_one_and_a_start_moves_on_to_the_next()
    {
        var manager = Built();
        // ToList runs request and start in turn, three times. Each request finds the earlier
        // effects busy, so three distinct ones are made, at indexes 0 to 2.
        var started = Enumerable.Range(0, 3).Select(i => manager.GetCombatEffects(EffectCombatName.ArrowHitFX)!.Active(new Vector3(i, 0f, 0f))).ToList();
        Assert.Equal(3, started.Distinct().Count());
        Assert.True(world.Host.RunUntil(() => started.All(e => !e.IsUsing()), 100));

        Assert.Same(started[0], manager.GetCombatEffects(EffectCombatName.ArrowHitFX));
        Assert.Same(started[0], manager.GetCombatEffects(EffectCombatName.ArrowHitFX));
        started[0].Active(Vector3.Zero);
        // Effect 0 is busy again while 1 and 2 are free, so the answer is 1; once 0 finishes, the
        // answer goes back to 0.
        Assert.Same(started[1], manager.GetCombatEffects(EffectCombatName.ArrowHitFX));
        world.Host.Step();
        Assert.True(world.Host.RunUntil(() => !started[0].IsUsing(), 100));
        Assert.Same(started[0], manager.GetCombatEffects(EffectCombatName.ArrowHitFX));
        Assert.Equal(3, manager.listCombat[0].Count);
    }

    [Fact]
    public void A_destroyed_element_is_skipped()
    {
        var manager = Built();
        var a = manager.GetEnemyEffects(EffectEnemyName.SoulAmmoHitFX)!;
        // Must be started before the next request, or b would be the same effect as a.
        a.Active(Vector3.Zero);
        var b = manager.GetEnemyEffects(EffectEnemyName.SoulAmmoHitFX)!;
        Assert.True(world.Host.RunUntil(() => !a.IsUsing(), 100));

        // Without a step in between, the destroyed effect at index 0 must already be passed over
        // in favour of b.
        GameObject.Destroy(a.gameObject);

        Assert.Same(b, manager.GetEnemyEffects(EffectEnemyName.SoulAmmoHitFX));
    }

    [Fact]
    public void An_empty_slot_keeps_its_pool_so_later_slots_line_up()
    {
        var later = EffectFixture.Template("Later");
        // The empty slot still takes up index 0, so the template given second is found at index 1.
        // Dropping empty slots would shift the later numbers.
        var manager = Built(slots: [null, later]);
        var effect = manager.Get(1);
        Assert.Equal("Later", effect!.name);
        Assert.Same(effect, manager.list[1][0]);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_pools()
    {
        var first = Built();
        first.GetEnemyEffects(EffectEnemyName.WarningFX);
        var second = Manager();
        // The second manager removes itself once the host steps; the first must stay registered
        // and keep the effect already in its pool.
        world.Host.Step();

        Assert.False(second.gameObject.IsAlive());
        Assert.Same(first, EffectManager.Instance);
        Assert.Single(first.listEnemyEffects[(int)EffectEnemyName.WarningFX]);
    }

    [Fact]
    public void The_giant_archer_effect_starts_at_x_y_0_and_follows_its_target_from_the_next_frame()
    {
        var manager = Built();
        var target = new GameObject("Archer");
        target.transform.position = new Vector3(3, 0, 7);

        var effect = manager.GetGiantArcherEffect(new Vector2(1, 2), target.transform);

        Assert.NotNull(effect);
        // The two-part position (1, 2) gets z = 0. The target's place is ignored until the next
        // step, which moves the effect to (3, 0, 7).
        Assert.Equal(new Vector3(1, 2, 0), effect.transform.position);
        Assert.True(effect.IsUsing());
        world.Host.Step();
        Assert.Equal(new Vector3(3, 0, 7), effect.transform.position);
    }

    [Fact]
    public void Requests_the_manager_cannot_serve_log_one_line_each_and_make_nothing()
    {
        // Left unstepped on purpose, so no pools exist yet and each of the four requests has to
        // fail with one line and without making a child object.
        var manager = Manager();
        using var log = new LogCapture();

        Assert.Null(manager.GetEnemyEffects(EffectEnemyName.WarningFX));
        Assert.Null(manager.GetUIEffects((EffectUIName)0));
        Assert.Null(manager.Get(4));
        Assert.Null(manager.GetGiantArcherEffect(Vector2.Zero, manager.transform));

        Assert.Equal(4, log.Errors.Count);
        Assert.Equal(0, manager.transform.childCount);
    }

    /// <summary>
    /// The first value is the piece of text expected in the error line, the second a template with
    /// just that fault. Each read of this property builds new templates.
    /// </summary>
    public static TheoryData<string, Prefab> BrokenTemplates => new()
    {
        { "carries no effect component", new Prefab("Plain", () => new GameObject("Plain")) },
        { "has no particle system", new Prefab("Dull", () => { var e = EffectFixture.Effect("Dull"); e.par = null; return e.gameObject; }) },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_template_without_its_effect_or_particles_is_reported_once_and_nothing_joins_the_pool(string fault, Prefab template)
    {
        var manager = Built(enemyTemplate: template);
        using var log = new LogCapture();

        Assert.Null(manager.GetEnemyEffects(EffectEnemyName.MinionSuicideFX));
        // The repeated request must return null again without adding a second error line.
        Assert.Null(manager.GetEnemyEffects(EffectEnemyName.MinionSuicideFX));
        // After this step the rejected object must be gone from under the manager as well as
        // missing from the pool.
        world.Host.Step();

        var line = Assert.Single(log.Errors);
        Assert.Contains(fault, line);
        Assert.Empty(manager.listEnemyEffects[(int)EffectEnemyName.MinionSuicideFX]);
        Assert.Equal(0, manager.transform.childCount);
    }
}
