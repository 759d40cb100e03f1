/*
 * Tests how EffectFreeList picks the free effect of lowest index from a pool, first with
 * SwitchEffect, whose busy state the test sets by hand, and at the end with real sparks in an
 * EffectManager. Take hands out an effect without marking it busy, so the caller has to start it
 * before asking again. The list and the test share one pool object, and tests add to it or clear
 * it directly.
 */
using Arena.Game.Effects;
using Arena.Game.Tests.Sound;

namespace Arena.Game.Tests.Effects;

/// <summary>An effect that is busy exactly while the test says so, and says when it turns free.</summary>
public sealed class SwitchEffect : EffectAbstract
{
    bool isBusy;

    public bool busy
    {
        get => isBusy;
        // Only a change from busy to free sends the notice; setting false twice sends one. The
        // field is written first, so whoever reacts to the notice already sees the effect as free.
        set
        {
            bool freed = isBusy && !value;
            isBusy = value;
            if (freed) OnFreed();
        }
    }

    public override bool IsUsing() => busy;
}

public sealed class EffectFreeListTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly List<EffectAbstract> pool = [];
    readonly EffectFreeList free;

    /// <summary>
    /// Gets the same list object that Add and the tests change, so later additions reach it without
    /// a call.
    /// </summary>
    public EffectFreeListTests() => free = new EffectFreeList(pool);

    public void Dispose() => host.Dispose();

    SwitchEffect Add(bool busy = false)
    {
        var e = new GameObject($"Effect{pool.Count}").AddComponent<SwitchEffect>();
        e.busy = busy;
        pool.Add(e);
        return e;
    }

    /// <summary>Takes and starts effects as a burst of hits would, until the pool has none free.</summary>
    List<EffectAbstract> TakeAllAndStart()
    {
        var taken = new List<EffectAbstract>();
        // Starting each effect inside the loop is what ends it: an effect left idle would be
        // returned by Take again and again. A null from an exhausted pool fails the type test and
        // stops the loop.
        while (free.Take() is SwitchEffect e)
        {
            Assert.False(e.busy);
            e.busy = true;
            taken.Add(e);
        }
        return taken;
    }

    [Fact]
    public void Every_free_effect_is_handed_out_once_in_index_order_before_the_pool_counts_as_full()
    {
        var effects = Enumerable.Range(0, 5).Select(_ => Add()).ToList();
        // Becomes busy after joining the pool and without a notice, so Take has to check the state
        // itself.
        effects[2].busy = true;

        var taken = TakeAllAndStart();

        Assert.Equal([effects[0], effects[1], effects[3], effects[4]], taken);
        Assert.Null(free.Take());
    }

    [Fact]
    public void The_free_effect_of_lowest_index_comes_first_whichever_turned_free_first()
    {
        var a = Add();
        var b = Add();
        var c = Add();
        TakeAllAndStart();

        b.busy = false;
        Assert.Same(b, free.Take());
        b.busy = true;
        // c is freed before a, yet a must come first because its index is lower. After a is
        // started, c at index 2 is the only free one left.
        c.busy = false;
        a.busy = false;
        Assert.Same(a, free.Take());
        // Not started, so the next request hands it out again.
        Assert.Same(a, free.Take());
        a.busy = true;
        Assert.Same(c, free.Take());
    }

    [Fact]
    public void Past_the_first_word_of_slots_the_order_holds_and_an_effect_started_elsewhere_is_passed_over()
    {
        var effects = Enumerable.Range(0, 150).Select(_ => Add(busy: true)).ToList();
        Assert.Null(free.Take());

        effects[140].busy = false;
        effects[70].busy = false;
        Assert.Same(effects[70], free.Take());
        // Started without going through the list: still found busy, and the next free one follows.
        effects[70].busy = true;
        Assert.Same(effects[140], free.Take());
        // Index 3 is freed after 70 and 140 were handed out, so the search must go back to lower
        // indexes.
        effects[3].busy = false;
        Assert.Same(effects[3], free.Take());
    }

    [Fact]
    public void A_destroyed_effect_is_never_handed_out_and_effects_added_later_join_at_the_end()
    {
        var a = Add();
        var b = Add();
        // No frame is stepped between the destroy and the next request, so a must be skipped at
        // once.
        GameObject.Destroy(a.gameObject);
        Assert.Same(b, free.Take());

        b.busy = true;
        var later = Add();
        Assert.Same(later, free.Take());

        // Emptied behind the list's back: indexes it may still remember no longer exist, and Take
        // must return null.
        pool.Clear();
        Assert.Null(free.Take());
        // A notice of an effect no longer in the pool changes nothing.
        b.busy = false;
        Assert.Null(free.Take());
        var fresh = Add();
        Assert.Same(fresh, free.Take());
    }

    [Fact]
    public void A_crowd_of_real_sparks_gets_distinct_idle_effects_and_the_pool_grows_only_to_its_peak_in_use()
    {
        EffectManager.Instance = null;
        using var world = new SoundWorld(frameTime: 1f / 60f);
        var manager = new GameObject("EffectManager").AddComponent<EffectManager>();
        manager.combatEffectHolders = [new EffectCombatHolder { name = EffectCombatName.ArrowHitFX, prefabs = EffectFixture.Template("Arrow") }];
        Assert.True(world.Host.RunUntil(() => manager.listCombat.Count == 1, 30));
        // The manager's own pool and not a copy, so its count grows as sparks are made.
        var sparks = manager.listCombat[0];
        int peak = 0;

        for (int frame = 0; frame < 120; frame++)
        {
            var thisFrame = new HashSet<EffectAbstract>();
            for (int hit = 0; hit < 7; hit++)
            {
                var spark = manager.GetCombatEffects(EffectCombatName.ArrowHitFX)!;
                Assert.True(spark.IsAlive());
                Assert.False(spark.IsUsing());
                Assert.True(thisFrame.Add(spark));
                // Starting the spark before the next request keeps the seven of one frame
                // distinct; an idle one would be handed out twice and fail the set check.
                spark.Active(new Vector3(hit, 0f, frame));
            }
            peak = Math.Max(peak, sparks.Count(e => e.IsUsing()));
            world.Host.Step();
        }

        // Peak is counted after the frame's starts and before the step. Equality shows that a
        // spark is made only when none is free.
        Assert.Equal(peak, sparks.Count);
        Assert.Equal(sparks.Count, sparks.Distinct().Count());
        EffectManager.Instance = null;
    }
}
