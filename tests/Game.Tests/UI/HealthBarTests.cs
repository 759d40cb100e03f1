/*
 * Drives the fighter's own health bar and the boss bar by setting currentHp directly and calling
 * OnUpdateBar, so no combat is involved. The boss bar has a main image that follows hit points at
 * once and a trail image moved by a coroutine. The Boss helper builds the bar with its images and
 * a 1000-point fighter, and Hit applies each new value. FighterFixture's host then steps the
 * frames on which the trail's easing and colour depend.
 */
using Arena.Engine.Timing;
using Arena.Engine.UI;
using Arena.Game.Tests.Actors;
using Arena.Game.UI;
using Color = Arena.Engine.Maths.Color;

namespace Arena.Game.Tests.UI;

public class HealthBarTests
{
    [Theory]
    [InlineData(250, 0.25f)]
    [InlineData(0, 0f)]
    [InlineData(-40, 0f)]
    [InlineData(1000, 1f)]
    [InlineData(1200, 1f)]
    public void A_fighter_bar_shows_hit_points_over_maximum(int hp, float fill)
    {
        // The fill is currentHp over 1000, held between 0 and 1: 250 gives 0.25, -40 gives 0 and
        // 1200 gives 1.
        using var world = new FighterFixture();
        var c = FighterFixture.Fighter<Character>();
        c.SetUp(FighterFixture.Stat(hp: 1000));
        HealthBar bar = c.GetHealthBar()!;
        Assert.Same(c.transform, bar.transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, bar.transform.localPosition);
        Assert.True(bar.gameObject.activeSelf);

        c.currentHp = hp;
        bar.OnUpdateBar(c);
        Assert.Equal(fill, bar.hpBarImg!.fillAmount, 4);
    }

    static (BossHealthBar Bar, Character Boss) Boss(FighterFixture world)
    {
        var go = new GameObject("BossBar");
        var bar = go.AddComponent<BossHealthBar>();
        bar.healBar = new GameObject("Main").AddComponent<Image>();
        bar.effectBar = new GameObject("Trail").AddComponent<Image>();
        bar.SetUp();
        var boss = FighterFixture.Fighter<Character>("Boss");
        boss.SetUp(FighterFixture.Stat(hp: 1000));
        return (bar, boss);
    }

    static void Hit(Character boss, BossHealthBar bar, int hp)
    {
        boss.currentHp = hp;
        bar.OnUpdateBar(boss);
    }

    [Fact]
    public void A_small_drop_eases_the_trail_while_it_pulses_and_a_big_drop_makes_it_jump()
    {
        using var world = new FighterFixture();
        var (bar, boss) = Boss(world);

        Hit(boss, bar, 900);
        Assert.Equal(0.9f, bar.healBar!.fillAmount, 5);
        // The coroutine's first step has already run inside OnUpdateBar: the trail has covered 5%
        // of the gap from 1 to 0.9, which is 0.005. That is why 23 further frames complete the 24
        // to red.
        Assert.Equal(0.995f, bar.effectBar!.fillAmount, 4);
        Coroutine easing = bar.coroutine!;
        Assert.False(easing.isDone);

        // White to red in 24 frames, then back toward white.
        world.Host.Step(23);
        Color red = bar.effectBar.color;
        Assert.Equal(1f, red.r, 4);
        Assert.True(red.g < 0.001f);
        world.Host.Step(24);
        Assert.True(bar.effectBar.color.g > 0.99f);
        Assert.InRange(bar.effectBar.fillAmount, 0.9f, 0.95f);

        // Falling from 900 to 700 ends the running easing, puts the trail straight at 0.7 and
        // resets its colour to white.
        Hit(boss, bar, 700);
        Assert.True(easing.isDone);
        Assert.Equal(0.7f, bar.effectBar.fillAmount, 5);
        Assert.Equal(new Color(1, 1, 1, 1), bar.effectBar.color);
        Assert.True(bar.coroutine!.isDone);

        // The killing hit leaves the trail where it was.
        Hit(boss, bar, -5);
        Assert.Equal((0f, 0.7f), (bar.healBar.fillAmount, bar.effectBar.fillAmount));

        bar.SetUp();
        Assert.Equal((1f, 1f), (bar.healBar.fillAmount, bar.effectBar.fillAmount));
    }
}
