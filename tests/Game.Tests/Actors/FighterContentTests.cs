/*
 * Checks the real fighter content, namely the skeleton files, the two prefabs and the demo scene,
 * against what the fighter code expects of it. The first test only loads skeletons, the second
 * places a prefab in a FighterFixture world and finds it through physics, and the third runs the
 * demo scene in its own host under scripted keys. Animation names, tags and layers are matched as
 * text, so renaming one in the content or in the code alone makes these tests fail.
 */
using System.Numerics;
using Arena.Content.Actors;
using Arena.Content.Demo;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Input;
using Arena.Engine.Logging;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Frame;

namespace Arena.Game.Tests.Actors;

public class FighterContentTests
{
    /// <summary>
    /// The names are one comma-separated string, split in the test. The hero needs each run in both
    /// stances, with and without "_up", but its idles have no "_up" form.
    /// </summary>
    [Theory]
    [InlineData("skeletons/hero.json", "run/normal,run/fight,run/normal_up,run/fight_up,idle/normal,idle/fight,rest,attack,attack/hammer/action", "attack")]
    [InlineData("skeletons/enemy.json", "idle/,run/,rest,attack", "attack")]
    [InlineData("skeletons/weapon-bow.json", "fight/start,fight/end,attack", "attack")]
    [InlineData("skeletons/weapon-hammer.json", "fight/start,fight/end,attack", "attack")]
    public void Skeletons_carry_the_animations_the_fighters_play(string file, string animations, string hitAnimation)
    {
        using var log = new LogCapture();
        var data = SkeletonDataAsset.FromFile(file).GetSkeletonData();

        Assert.Empty(log.Errors);
        Assert.NotNull(data);
        foreach (var name in animations.Split(','))
            Assert.True(data.Animations.Any(a => a.Name == name), $"{file} lacks '{name}'");
        // The hit animation must exist exactly once and carry an event with both the tracking name
        // and the start string; a renamed event would leave the animation playing without its
        // start mark.
        var hit = data.Animations.Single(a => a.Name == hitAnimation);
        Assert.Contains(hit.Events, e => e.Data.Name == GameUtility.ATTACK_TRACKING && e.String == GameUtility.START_TRACKING);
    }

    [Theory]
    [InlineData(true, "Player", "Enemy")]
    [InlineData(false, "Enemy", "Player")]
    public void A_fighter_prefab_is_found_through_its_hit_box_and_turns_its_body(bool isHero, string side, string opponents)
    {
        using var world = new FighterFixture();
        var go = GameObject.Instantiate(isHero ? FighterPrefabs.Hero : FighterPrefabs.Enemy, new Vector3(3, 0, 0), Quaternion.Identity);
        var c = go.GetComponent<Character>()!;
        world.Host.Step();

        // The sphere reaches from 0.5 to 1.5 above the ground at the spawn point. With the mask
        // limited to the hit box layer, exactly one collider may answer, so a second hit box on
        // the prefab would fail here.
        var found = Physics.OverlapSphere(new Vector3(3, 1, 0), 0.5f, LayerMask.GetMask(InGameUtility.LAYER_HITBOX));
        var box = Assert.Single(found);
        Assert.Equal(side, box.tag);
        Assert.Same(c, box.GetComponent<HitBox>()!.character);
        // A fighter's hit box carries its own side's tag, while its attack component looks for the
        // other side's.
        Assert.Equal(opponents, c.attackComponent!.attackTag);
        // Facing turns the body skeleton's transform, so the rotation below is read from there and
        // not from the root.
        Assert.Same(c.rotatingComponent!._trans, c.animControl!.anim!.transform);
        Assert.Equal(isHero, c.animControl is AnimControlPlayer { weapAnim: not null });

        c.rotatingComponent.Rotate(-Vector3.UnitX);
        Assert.Equal(180f, c.animControl.anim.transform.eulerAngles.Y, 3);
    }

    [Fact]
    public void In_the_demo_the_hero_runs_and_faces_under_the_keys_and_the_dummy_falls_and_returns()
    {
        using var host = new HeadlessHost([new SceneDefinition(DemoScene.Name, DemoScene.Build)]);
        var input = ScriptedInput.For(host.Loop);
        // Lets the scene build and its objects start before the demo is looked up.
        host.Step(2);
        var demo = GameObject.FindObjectOfType<FighterDemo>()!;
        var hero = demo.hero!;
        var dummy = demo.dummy!;
        var body = hero.animControl!.anim!;
        var start = hero.transform.position;

        input.SetKey(KeyCode.A);
        host.Step(30);
        Assert.True(hero.transform.position.X < start.X - 1f);
        Assert.Equal(180f, body.transform.eulerAngles.Y, 3);
        Assert.Equal("run/normal", body.AnimationState.GetCurrent(0)!.Animation.Name);

        // Left is released in the same call that presses right and up; the body turns back to 0
        // degrees and the upward part of the direction selects the "_up" run.
        input.SetKey(KeyCode.A, false).SetKey(KeyCode.D).SetKey(KeyCode.W);
        host.Step(10);
        Assert.Equal(0f, body.transform.eulerAngles.Y, 3);
        Assert.Equal("run/normal_up", body.AnimationState.GetCurrent(0)!.Animation.Name);

        input.ReleaseAll();
        host.Step(2);
        Assert.Equal("idle/normal", body.AnimationState.GetCurrent(0)!.Animation.Name);

        int full = dummy.currentHp;
        // Releasing the key for a frame makes each round a separate press. The cap of 20 rounds
        // stops the loop if the dummy never falls, and the assertion after it then reports that.
        for (int i = 0; i < 20 && !dummy.isDead; i++)
        {
            input.SetKey(KeyCode.H);
            host.Step();
            input.SetKey(KeyCode.H, false);
            host.Step();
            Assert.True(dummy.isDead || dummy.currentHp < full);
        }
        Assert.True(dummy.isDead);
        Assert.False(dummy.gameObject.activeSelf);

        // The dummy comes back by itself with full hit points and a full bar; 2.2 seconds is the
        // time allowed for it.
        host.RunFor(2.2f);
        Assert.False(dummy.isDead);
        Assert.True(dummy.gameObject.activeSelf);
        Assert.Equal(full, dummy.currentHp);
        Assert.Equal(1f, dummy.GetHealthBar()!.hpBarImg!.fillAmount);
    }
}
