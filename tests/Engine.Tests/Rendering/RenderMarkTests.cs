/*
 * Checks the visual marks an object can carry: a hit flash that fades in game time, and the
 * shadows and flat shapes listed for drawing. Components are attached to objects under a headless
 * host. The flash changes as the host steps, while the lists in RenderSets follow the objects
 * being shown, hidden or destroyed.
 */
using Arena.Engine.Rendering;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Rendering;

public class RenderMarkTests
{
    [Fact]
    public void A_hit_flash_starts_white_fades_over_its_duration_in_game_time_and_holds_while_paused()
    {
        using var host = new HeadlessHost(0.02f);
        var flash = new GameObject("fighter").AddComponent<HitFlash>();
        // With steps of 0.02 a duration of 0.1 takes 0.2 off the amount per step, so two steps
        // leave 0.6 and three more bring it to 0.
        flash.duration = 0.1f;
        Assert.Equal(0f, flash.amount);
        flash.Flash();
        Assert.Equal(1f, flash.amount);
        host.Step(2);
        Assert.Equal(0.6f, flash.amount, 3);
        Time.timeScale = 0f;
        host.Step(10);
        Assert.Equal(0.6f, flash.amount, 3);
        Time.timeScale = 1f;
        host.Step(3);
        Assert.Equal(0f, flash.amount, 4);
        flash.Flash();
        Assert.Equal(1f, flash.amount);
    }

    [Fact]
    public void Shadow_casters_and_flat_shapes_are_listed_while_shown_only()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("shot");
        var shadow = go.AddComponent<ShadowCaster>();
        var mark = go.AddComponent<FlatShape>();
        var sets = host.Loop.GetSystem<RenderSets>();
        Assert.Equal([shadow], sets.Shadows);
        Assert.Equal([mark], sets.FlatShapes);
        go.SetActive(false);
        // Checked without a step, since hiding must empty the lists at once; after Destroy the
        // list is read only once a step has run.
        Assert.Empty(sets.Shadows);
        Assert.Empty(sets.FlatShapes);
        go.SetActive(true);
        Assert.Equal([shadow], sets.Shadows);
        GameObject.Destroy(go);
        host.Step();
        Assert.Empty(sets.Shadows);
    }

    /// <summary>
    /// The rows fit 1 - height / 6 held between 0 and 1: height 3 gives 0.5, and below the floor
    /// the shadow stays at full strength.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(3f, 0.5f)]
    [InlineData(6f, 0f)]
    [InlineData(9f, 0f)]
    public void A_shadow_shrinks_and_fades_with_height_above_the_floor(float height, float expected)
    {
        using var host = new HeadlessHost();
        var shadow = new GameObject("shot").AddComponent<ShadowCaster>();
        Assert.Equal(expected, shadow.Falloff(height), 4);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_shadow_radius_is_refused_with_one_line_naming_the_object(float radius)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var shadow = new GameObject("arrow").AddComponent<ShadowCaster>();
        // A valid value goes in first, so a refused write can be told apart from a reset: the
        // radius must still be 0.3.
        shadow.radius = 0.3f;
        shadow.radius = radius;
        Assert.Equal(0.3f, shadow.radius);
        Assert.Contains("'arrow'", Assert.Single(log.Errors));
    }
}
