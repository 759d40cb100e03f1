/*
 * Runs the real arena headlessly and feeds it scripted pointers, keys and a gamepad stick. Input
 * passes through the joystick or the axes into the listener's direction, and from there into the
 * hero's movement, so the tests read values at each of those stages. The last test swaps in a
 * holder that counts Cancel calls, to see how steering interrupts an attack. Input set on the
 * script takes effect on the next Host.Step, and stays held until it is released.
 */
using Arena.Content.Data;
using Arena.Content.Hud;
using Arena.Engine.Input;
using Arena.Game.Combat;

namespace Arena.Game.Tests.UI;

/// <summary>Steering the arena hero: the floating joystick, the axes, and the hit-and-run cancel.</summary>
public class InputTests
{
    [Fact]
    public void The_joystick_floats_to_the_press_keeps_its_knob_on_the_rim_and_overrides_the_keys()
    {
        using var world = new ArenaWorld();
        using var log = new LogCapture();
        var stick = world.Stick;
        var (stickBase, knob) = (stick.moveTrans!, stick.circleTrans!);
        Vector2 rest = stickBase.anchoredPosition;
        Assert.Equal(ArenaPanels.JoystickRest, rest);
        Assert.Equal((false, true), (stick.enableObj!.activeSelf, stick.disableObj!.activeSelf));
        // Pointer positions are in screen pixels but the knob's offset is in layout units, so
        // drags are multiplied by this scale.
        float k = ArenaWorld.Scale;

        // Held keys steer left, but the held stick takes over.
        world.Input.SetKey(KeyCode.A);
        var p = new Vector2(900, 300);
        world.Input.SetPointer(0, p);
        world.Host.Step();
        Assert.True(stick.isClick);
        Assert.Equal((true, false), (stick.enableObj.activeSelf, stick.disableObj.activeSelf));
        Assert.Equal(p.X, stickBase.position.X, 3);
        Assert.Equal(p.Y, stickBase.position.Y, 3);
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        // A press without a drag gives no direction, and the held A key does not fill in for it;
        // the hero nevertheless counts as running while the stick is held.
        Assert.Equal(Vector2.Zero, stick.GetDir());
        Assert.Equal(Vector3.Zero, world.Listener.direction);
        Assert.True(world.Hero.isRunning);

        // Distance does not matter, only direction: 300 units is cut back to the rim at 100, and
        // 30 units is pushed out to it, so both give full steering.
        foreach (float units in new[] { 300f, 30f })
        {
            world.Input.SetPointer(0, p + new Vector2(units * k, 0));
            world.Host.Step();
            Assert.Equal(100f, knob.anchoredPosition.X, 3);
            Assert.Equal(0f, knob.anchoredPosition.Y, 3);
            Assert.Equal(new Vector3(1, 0, 0), world.Listener.direction);
            Assert.Equal(new Vector3(1, 0, 0), world.Hero.movementDir);
        }
        // Screen up becomes world Z. The drag (-300, 300) is normalised to (-0.7071, 0.7071), so
        // diagonals are no faster than straight lines.
        world.Input.SetPointer(0, p + new Vector2(-300, 300) * k);
        world.Host.Step();
        Assert.Equal(-0.7071f, world.Listener.direction.X, 3);
        Assert.Equal(0.7071f, world.Listener.direction.Z, 3);
        Assert.Equal(100f, knob.anchoredPosition.Length(), 3);

        // A second pointer's press changes nothing; J logs every frame, F once per press.
        world.Input.SetPointer(1, new Vector2(200, 500));
        world.Input.SetKey(KeyCode.F);
        world.Host.Step();
        world.Host.Step();
        world.Input.SetKey(KeyCode.J);
        world.Host.Step(2);
        Assert.Equal(p.X, stickBase.position.X, 3);
        // F is held for two frames but yields one Dash, while J adds one Attack in each of its two
        // frames. Both are pressed while the stick is held.
        Assert.Equal(["Dash", "Attack", "Attack"], log.Messages.Where(m => m is "Dash" or "Attack"));
        world.Input.RemovePointer(1);
        world.Input.SetKey(KeyCode.J, false);
        world.Input.SetKey(KeyCode.F, false);
        world.Host.Step();

        world.Input.SetPointer(0, p, pressed: false);
        world.Input.SetKey(KeyCode.A, false);
        world.Host.Step();
        Assert.False(stick.isClick);
        Assert.Equal((false, true), (stick.enableObj.activeSelf, stick.disableObj.activeSelf));
        Assert.Equal(rest, stickBase.anchoredPosition);
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
        // The hero's own movement is checked one frame after the release, once the cleared
        // direction has had a frame to reach it.
        world.Host.Step();
        Assert.Equal(Vector3.Zero, world.Hero.movementDir);
        Assert.False(world.Hero.isRunning);
        // Keys logged nothing once the stick was let go.
        world.Input.SetKey(KeyCode.J);
        world.Host.Step();
        // The three messages are those from the earlier Dash and two Attacks.
        Assert.Equal(3, log.Messages.Count(m => m is "Dash" or "Attack"));
    }

    [Theory]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.LeftArrow, -1f, 0f)]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.DownArrow, 0f, -1f)]
    public void The_keys_steer_the_hero_when_the_stick_is_not_held(KeyCode key, float x, float z)
    {
        using var world = new ArenaWorld();
        Vector3 start = world.Hero._trans.position;
        world.Input.SetKey(key);
        world.Host.Step(40);
        Assert.Equal(new Vector3(x, 0, z), world.Listener.direction);
        Assert.True(world.Hero.isRunning);
        Vector3 moved = world.Hero._trans.position - start;
        // The dot product with the expected direction measures progress along it, so one check
        // serves the four directions: for LeftArrow, a moved.X of -2 gives 2.
        Assert.True(moved.X * x + moved.Z * z > 1f);
    }

    [Fact]
    public void The_gamepad_stick_steers_through_the_axes()
    {
        using var world = new ArenaWorld();
        Vector3 start = world.Hero._trans.position;
        world.Input.SetStick(new Vector2(-0.6f, 0.8f));
        world.Host.Step(40);
        // The stick is dead-zoned, so only the signs and the steeper forward part are certain.
        Vector3 d = world.Listener.direction;
        Assert.True(d.X < 0f && d.Z > -d.X && d.Y == 0f);
        Vector3 moved = world.Hero._trans.position - start;
        Assert.True(moved.X < -0.5f && moved.Z > 0.5f);
    }

    /// <summary>A hero holder that counts the cancels reaching its copies.</summary>
    sealed class CancelCountingHolder : AttackHolderPlayer
    {
        public int cancels;

        /// <summary>
        /// The holder given to the panel is only a template; the hero fights with a copy made here.
        /// Returning this type keeps the counter on the copy and makes the test's cast to
        /// CancelCountingHolder valid.
        /// </summary>
        public override AttackHolderScriptable InitNew(Character c, int effectSkin)
        {
            var copy = new CancelCountingHolder();
            copy.Clone(this, c, effectSkin);
            return copy;
        }

        public override void Cancel(Character c)
        {
            // Counts the call and still passes it on, so the attack really is cancelled.
            cancels++;
            base.Cancel(c);
        }
    }

    static CancelCountingHolder TestHolder()
    {
        var holder = new CancelCountingHolder
        {
            name = "CountingHolder",
            listAttacks = [BuiltInGameData.Actions.HeroTestAttack],
            maxAttackRange = BuiltInGameData.Actions.HeroTestAttack.range,
            maxRange = BuiltInActions.HeroSightRange,
        };
        return holder;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_hit_and_run_steering_in_the_fight_stance_cancels_the_attack_every_frame(bool hitRun)
    {
        using var world = new ArenaWorld();
        Player hero = world.Hero;
        // Setting the list does not change what the hero holds; SwitchWeapon installs a copy of
        // the sole entry. The copy must therefore be fetched from the attack component afterwards.
        world.Pause.holders = [TestHolder()];
        world.Pause.SwitchWeapon();
        world.Pause.isHitRunMode = hitRun;
        world.Spawner.GetEnemy(1, 1, hero._trans.position + new Vector3(2f, 0, 0));
        var holder = (CancelCountingHolder)hero.attackComponent!.attackHolder!;
        Assert.True(world.Host.RunUntil(() => holder.isAttacking, 120));
        // Drops cancels from the start-up frames, so that the count covers exactly the 30 steered
        // frames.
        holder.cancels = 0;

        world.Input.SetKey(KeyCode.S);
        world.Host.Step(30);
        // In hit-and-run mode 30 frames give 30 cancels and no attack survives; otherwise there
        // are none and the attack goes on while the hero moves.
        Assert.Equal(hitRun ? 30 : 0, holder.cancels);
        Assert.Equal(!hitRun, holder.isAttacking);
        world.Input.SetKey(KeyCode.S, false);

        // Standing still lets the attack run to its end.
        world.Host.Step();
        holder.cancels = 0;
        Assert.True(world.Host.RunUntil(() => holder.isAttacking, 120));
        // The end action is wrapped rather than replaced: the counter sees the end, and the
        // attack's own ending still runs.
        var attack = holder.selectedAttack!;
        int ended = 0;
        System.Action end = attack.endAction!;
        attack.endAction = () => { ended++; end(); };
        Assert.True(world.Host.RunUntil(() => ended == 1, 200));
        Assert.Equal(0, holder.cancels);
    }
}
