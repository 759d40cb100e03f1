/*
 * Checks that clearing a warning mark removes the particles already there and nothing else: the
 * system goes on emitting and the object stays active. The constructor fills a bare manager with a
 * looping test effect under all eight enemy effect names and waits until it has built their lists.
 */
using Arena.Game.Effects;
using Arena.Game.Tests.Sound;

namespace Arena.Game.Tests.Effects;

public sealed class WarningMarkTests : IDisposable
{
    readonly SoundWorld world = new(frameTime: 0.02f);

    public WarningMarkTests()
    {
        EffectManager.Instance = null;
        var manager = new GameObject("EffectManager").AddComponent<EffectManager>();
        // A warning that emits steadily, so a clear that also stopped it would show.
        var steady = new Prefab("Steady", () =>
        {
            var effect = EffectFixture.Effect("Steady");
            effect.par!.loop = true;
            effect.par.emissionRate = 50f;
            return effect.gameObject;
        });
        // The index is cast to the enum, so values 0 to 7 each get an entry with the same prefab.
        manager.enemyEffectHolder = Enumerable.Range(0, 8).Select(i => new EffectEnemyHolder { name = (EffectEnemyName)i, prefabs = steady }).ToArray();
        Assert.True(world.Host.RunUntil(() => manager.listEnemyEffects.Count == 8, 30));
    }

    public void Dispose()
    {
        EffectManager.Instance = null;
        world.Dispose();
    }

    [Fact]
    public void Clearing_a_mark_removes_its_particles_and_leaves_its_emission_and_its_object_alone()
    {
        var mark = WarningMark.Show(new Vector3(1f, 0f, 2f), 3f);
        var effect = (Effecter)EffectManager.Instance!.listEnemyEffects[(int)EffectEnemyName.WarningFX].Single();
        world.Host.Step(3);
        Assert.True(effect.par!.particleCount > 0);

        mark.Clear();

        Assert.Equal(0, effect.par.particleCount);
        Assert.True(effect.par.isEmitting);
        Assert.True(effect.gameObject.activeSelf);
        Assert.True(mark.IsShown);
        // At 50 particles a second a frame of 0.02 s brings one, so a single step shows that
        // emission went on.
        world.Host.Step();
        Assert.True(effect.par.particleCount > 0);
    }
}
