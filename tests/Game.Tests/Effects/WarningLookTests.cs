/*
 * Checks the flat zone drawn under a warning effect: a see-through disc with a solid rim, as wide
 * as the blast, which vanishes when the particles end. The constructor builds the real effect
 * manager from its prefab and waits for its pools; the tests then start a warning through the
 * manager or through WarningMark and read the shapes registered for rendering.
 */
using Arena.Content.Effects;
using Arena.Engine.Rendering;
using Arena.Game.Effects;
using Arena.Game.Tests.Sound;

namespace Arena.Game.Tests.Effects;

public sealed class WarningLookTests : IDisposable
{
    readonly SoundWorld world = new(frameTime: 1f / 60f);
    readonly EffectManager manager;

    public WarningLookTests()
    {
        // The instance is static and outlives a test, so it is emptied before a new manager is
        // made and again in Dispose.
        EffectManager.Instance = null;
        manager = GameObject.Instantiate(EffectTemplates.ManagerPrefab).GetComponent<EffectManager>()!;
        world.Host.RunUntil(() => manager.listEnemyEffects.Count == 8, 30);
    }

    public void Dispose()
    {
        EffectManager.Instance = null;
        world.Dispose();
    }

    /// <summary>
    /// Shapes that are inactive or do not lie flat are left out, so an empty list means that no
    /// zone is visible.
    /// </summary>
    List<FlatShape> ShownZones() => world.Host.Loop.GetSystem<RenderSets>().FlatShapes.Where(s => s.liesFlat && s.isActiveAndEnabled).ToList();

    [Theory]
    [InlineData(EffectEnemyName.WarningFX)]
    [InlineData(EffectEnemyName.AirSoulWarningFX)]
    public void A_warning_lays_a_translucent_disc_and_a_solid_rim_sized_to_the_blast_until_its_particles_stop(EffectEnemyName name)
    {
        var warning = (Effecter)manager.GetEnemyEffects(name)!;
        Assert.Empty(ShownZones());

        const float radius = 1.5f;
        // The size is a diameter: a radius of 1.5 gives 3 across.
        warning.Active(new Vector3(2f, 0f, -1f), radius * 2f);
        world.Host.Step();

        var zone = ShownZones();
        var disc = Assert.Single(zone, s => s.shape == FlatShapeKind.Disc);
        var rim = Assert.Single(zone, s => s.shape == FlatShapeKind.Ring);
        Assert.InRange(disc.color.a, 0.2f, 0.5f);
        Assert.Equal(1f, rim.color.a);
        Assert.True(disc.color.r > 0.9f && disc.color.g < 0.5f && disc.color.b < 0.3f, $"{disc.color} should read as danger");
        foreach (var mark in zone)
        {
            var world = mark.transform.localToWorldMatrix;
            // The length of the matrix's first row is the world scale along x, parents included;
            // times the shape's own size it gives the width on the floor, which must be 3.
            float across = mark.size.X * new Vector3(world.M11, world.M12, world.M13).Length();
            Assert.Equal(radius * 2f, across, 3);
            Assert.Equal(new Vector3(2f, 0f, -1f), mark.transform.position);
        }

        Assert.True(this.world.Host.RunUntil(() => !warning.IsUsing(), 600));
        this.world.Host.Step();
        Assert.Empty(ShownZones());
        Assert.True(warning.gameObject.activeSelf, "the effect stays shown; only its zone goes");
    }

    [Fact]
    public void A_cleared_warning_mark_takes_its_zone_with_it_and_a_later_start_shows_it_again()
    {
        var mark = WarningMark.Show(Vector3.Zero, 2f);
        world.Host.Step();
        Assert.Equal(2, ShownZones().Count);

        mark.Clear();
        // Clear need not hide the zone in the same frame; it has 120 frames, or 2 s, to go.
        Assert.True(world.Host.RunUntil(() => ShownZones().Count == 0, 120));

        WarningMark.Show(Vector3.One, 2f);
        world.Host.Step();
        Assert.Equal(2, ShownZones().Count);
    }
}
