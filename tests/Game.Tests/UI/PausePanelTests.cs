/*
 * Exercises the pause panel in the full arena, mostly by clicking its buttons as a player would.
 * Opening it sets Time.timeScale to 0 and puts it on the manager's stack; resume, the back key and
 * restart bring the scale back to 1. The tests follow what that does to enemies, arrows,
 * coroutines and cool-downs, and how the weapon, play-mode, spawn and restart controls act on the
 * hero, the spawner and the scene. Widgets must be visible to be clicked, so the panel is opened
 * before its controls are used.
 */
using System.Collections;
using Arena.Content.Data;
using Arena.Content.Hud;
using Arena.Engine.Input;
using Arena.Engine.Particles;
using Arena.Engine.Timing;
using Arena.Game.Actions;
using Arena.Game.Combat;
using Arena.Game.Effects;
using Arena.Game.Frame;
using Arena.Game.Projectiles;
using Arena.Game.UI;

namespace Arena.Game.Tests.UI;

public class PausePanelTests
{
    /// <summary>
    /// Holders made here differ only in name, which lets a test tell which template a running copy
    /// came from.
    /// </summary>
    static AttackHolderPlayer Holder(string name)
    {
        var holder = BuiltInGameData.Actions.CreateHeroHolder();
        holder.name = name;
        holder.maxRange = BuiltInActions.HeroSightRange;
        return holder;
    }

    /// <summary>A behaviour that counts the steps of a game-time sequence.</summary>
    sealed class Ticker : Behaviour
    {
        public int ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                // WaitForSeconds counts scaled time, so the sequence halts at time scale 0
                // although frames go on.
                yield return new WaitForSeconds(0.1f);
                ticks++;
            }
        }
    }

    [Fact]
    public void While_paused_game_time_stands_still_but_steering_aiming_and_the_ui_go_on()
    {
        using var world = new ArenaWorld();
        Player hero = world.Hero;
        // A holder that only aims and takes the stance, so no attack of its own is left hanging by the pause.
        hero.attackComponent!.ReplaceHolder(BuiltInGameData.Actions.CreateHeroStanceHolder());
        world.Spawner.GetEnemy(1, 1, hero._trans.position + new Vector3(6f, 0, 0));
        world.Host.Step(5);
        // Pools are keyed by enemy id, so this is the enemy of id 1 requested above.
        Character enemy = world.Spawner.pools[1].list[0];
        var ticker = new GameObject("Ticker").AddComponent<Ticker>();
        ticker.StartCoroutine(ticker.Tick());
        // A cool-down that ends half a second of game time from now.
        var skill = new AttackSkillScriptable { name = "CoolingSkill", timerCooldDown = Time.time + 0.5f };

        world.Click(ArenaPanels.PauseButtonName);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(world.Pause.gameObject.activeSelf);
        // Being on the stack is what lets the Escape press further down close the panel.
        Assert.Equal([world.Pause], world.Manager.stack);
        Vector3 enemyAt = enemy._trans.position;
        int ticks = ticker.ticks;

        world.Input.SetKey(KeyCode.W);
        // Forty running frames are enough later on to tick the sequence and end the half-second
        // cool-down, so 120 paused frames would clearly show any game time leaking through.
        world.Host.Step(120);
        Assert.Equal(enemyAt, enemy._trans.position);
        Assert.Equal(ticks, ticker.ticks);
        Assert.False(skill.CanUse());
        // Steering and aiming still run at time scale 0 (the hero runs on the spot).
        Assert.True(hero.isRunning);
        Assert.True(hero.attackComponent!.Aiming());
        // The target is still the frozen enemy, so aiming finds it without either side moving.
        Assert.Same(enemy, hero.attackComponent.target);
        world.Input.SetKey(KeyCode.W, false);
        world.Host.Step();
        Assert.False(hero.isRunning);

        // The back key closes the panel, and game time runs again.
        world.PressKey(KeyCode.Escape);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(world.Pause.gameObject.activeSelf);
        Assert.Empty(world.Manager.stack);
        world.Host.Step(40);
        Assert.NotEqual(enemyAt, enemy._trans.position);
        Assert.True(ticker.ticks > ticks);
        Assert.True(skill.CanUse());
    }

    [Fact]
    public void An_arrow_in_flight_stands_still_while_paused()
    {
        using var world = new ArenaWorld();
        Player hero = world.Hero;
        world.Spawner.GetEnemy(1, 1, hero._trans.position + new Vector3(7f, 0, 0));
        PlayerArrow? arrow = null;
        // The arrow comes from the hero's own attack on the enemy 7 units away, so the test waits
        // up to 300 frames for one to appear.
        Assert.True(world.Host.RunUntil(() => (arrow = GameObject.FindObjectsOfType<PlayerArrow>().FirstOrDefault()) != null, 300));

        world.Click(ArenaPanels.PauseButtonName);
        Vector3 at = arrow!.transform.position;
        world.Host.Step(60);
        Assert.Equal(at, arrow.transform.position);
        Assert.True(arrow.gameObject.activeInHierarchy);

        world.PressKey(KeyCode.Escape);
        world.Host.Step(3);
        // Within three frames the arrow may have flown on or already finished and been
        // deactivated; either shows that it is no longer frozen.
        Assert.True(!arrow.gameObject.activeInHierarchy || arrow.transform.position != at);
    }

    [Fact]
    public void The_controls_switch_the_play_mode_and_cycle_the_holders_with_their_labels()
    {
        using var world = new ArenaWorld();
        PausePanel pause = world.Pause;
        // The hero starts with the bow, third of the four holders, so the weapon reads "Range".
        Assert.Equal(["MeleeHolder", "HammerHolder", "BowHolder", "RangeHolder"], pause.holders.Select(h => h.name));
        Assert.Equal(2, pause.current);
        // The label is read with the panel open, here and again after the holders are replaced,
        // because opening brings its texts up to date.
        world.Click(ArenaPanels.PauseButtonName);
        Assert.Equal("Range", pause.weaponText!.text);
        world.Click(ArenaPanels.ResumeButtonName);

        AttackHolderScriptable[] three = [Holder("H0"), Holder("H1"), Holder("H2")];
        pause.holders = three;
        // The index belongs to the old list of four, so it is reset along with the list to start
        // the cycle from a known place.
        pause.current = 0;
        world.Click(ArenaPanels.PauseButtonName);
        Assert.Equal(("HitWhileRunning", "Melee"), (pause.hitRunText!.text, pause.weaponText!.text));

        world.Click(ArenaPanels.PlayModeButtonName);
        Assert.Equal((true, "HitAndRun"), (pause.isHitRunMode, pause.hitRunText.text));
        world.Click(ArenaPanels.PlayModeButtonName);
        Assert.Equal((false, "HitWhileRunning"), (pause.isHitRunMode, pause.hitRunText.text));

        AttackComponent attack = world.Hero.attackComponent!;
        // The index runs 0, 1, 2 and wraps to 0. The holders are alike except for their names, so
        // it is the position that decides the label here: 0 reads "Melee", 1 and 2 read "Range".
        foreach (var (index, label) in new[] { (1, "Range"), (2, "Range"), (0, "Melee") })
        {
            AttackHolderScriptable before = attack.attackHolder!;
            world.Click(ArenaPanels.WeaponButtonName);
            Assert.Equal((index, label), (pause.current, pause.weaponText.text));
            // The template stays the very object from the list, while the hero gets a new copy of
            // it at each switch, so state from a fight does not end up in the list.
            Assert.Same(three[index], attack.attackHolderTemplate);
            Assert.NotSame(three[index], attack.attackHolder);
            Assert.NotSame(before, attack.attackHolder);
            Assert.Equal(three[index].name, attack.attackHolder!.name);
        }

        // With a single holder the index wraps onto itself, yet a fresh copy is still installed.
        pause.holders = [three[0]];
        AttackHolderScriptable previous = attack.attackHolder!;
        pause.SwitchWeapon();
        Assert.Equal((0, "Melee"), (pause.current, pause.weaponText.text));
        Assert.NotSame(previous, attack.attackHolder);
        // An empty list makes the switch do nothing: the hero keeps the holder he has.
        pause.holders = [];
        previous = attack.attackHolder!;
        pause.SwitchWeapon();
        Assert.Same(previous, attack.attackHolder);
    }

    [Fact]
    public void A_switch_mid_attack_drops_the_old_attacks_end_and_the_new_holder_attacks_next()
    {
        using var world = new ArenaWorld();
        using var log = new LogCapture();
        Player hero = world.Hero;
        PausePanel pause = world.Pause;
        AttackHolderPlayer first = Holder("First"), second = Holder("Second");
        pause.holders = [first, second];
        // Starting at 1 makes the switch wrap to 0, so the hero fights with a copy of First and
        // the later click brings Second.
        pause.current = 1;
        pause.SwitchWeapon();
        world.Spawner.GetEnemy(1, 1, hero._trans.position + new Vector3(2f, 0, 0));
        // Keeps hold of the running copy, since the component will point to another one after the
        // switch.
        var running = (AttackHolderPlayer)hero.attackComponent!.attackHolder!;
        Assert.True(world.Host.RunUntil(() => running.isAttacking, 120));
        NormalAttackScriptable attack = running.selectedAttack!;
        int ended = 0;
        // Replaces the end action with a bare counter, so any late ending of the dropped attack
        // would be noticed.
        attack.endAction = () => ended++;

        world.Click(ArenaPanels.PauseButtonName);
        world.Click(ArenaPanels.WeaponButtonName);
        world.Click(ArenaPanels.ResumeButtonName);
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(world.Manager.stack);
        // The old holder and its attack must both be reset; a flag left on would mean the old
        // attack is still considered under way.
        Assert.False(running.isAttacking || running.isActivating || attack.isActivating);

        var next = (AttackHolderPlayer)hero.attackComponent.attackHolder!;
        Assert.Equal("Second", next.name);
        Assert.True(world.Host.RunUntil(() => next.isAttacking, 120));
        // Runs on for EnemyAttackTest.Duration plus a second, so that an ending left over from the
        // first attack would have time to fire.
        world.Host.RunFor(EnemyAttackTest.Duration + 1f);
        Assert.Equal(0, ended);
        Assert.False(running.isAttacking);
    }

    [Fact]
    public void The_spawn_control_brings_the_master_controls_test_enemy_and_a_bad_id_makes_nothing()
    {
        using var world = new ArenaWorld();
        using var log = new LogCapture();
        world.Click(ArenaPanels.PauseButtonName);
        // The label shows the ids held by MasterControl, and the spawn button uses the same ones.
        Assert.Equal("idSpawn 3 (SoulCollector), levelSpawn 1", GameObject.FindObjectOfType<SpawnLabel>()!.label!.text);
        world.Click(ArenaPanels.SpawnButtonName);
        Assert.IsType<SoulCollector>(Assert.Single(world.Spawner.pools[BuiltInStats.BossId].list));

        // The unknown id is tried both directly and through the button. Neither way may add a pool
        // or an enemy, or log an error, so the boss's pool with its one entry remains the only
        // one.
        MasterControl.Instance!.idSpawn = 99;
        Assert.False(world.Spawner.Spawn(99, 1));
        world.Click(ArenaPanels.SpawnButtonName);
        Assert.Single(world.Spawner.pools);
        Assert.Single(world.Spawner.pools[BuiltInStats.BossId].list);
        Assert.Empty(log.Errors);
    }

    /// <summary>Live objects of the run, leaving out the lasting effect pools, which may grow.</summary>
    static int LiveObjects(ArenaWorld world) =>
        world.Host.Loop.Objects.Count(o => o.IsAlive() && o.transform.root.GetComponent<EffectManager>() == null);

    [Fact]
    public void Restart_reloads_a_clean_arena_twice()
    {
        using var world = new ArenaWorld();
        using var log = new LogCapture();
        // The baseline is taken before anything is spawned, and each reload has to come back to
        // exactly this number.
        int fresh = LiveObjects(world);
        var counts = new List<int>();
        // Two rounds reveal objects that survive a reload and pile up, which a single restart
        // might not make plain.
        for (int round = 0; round < 2; round++)
        {
            PausePanel oldPause = world.Pause;
            EnemySpawner oldSpawner = world.Spawner;
            world.Click(ArenaPanels.PauseButtonName);
            world.Click(ArenaPanels.SpawnButtonName);
            // Spawns a second kind of enemy, then puts the boss id back so that the next round
            // begins with the same spawn.
            MasterControl.Instance!.idSpawn = 1;
            world.Click(ArenaPanels.SpawnButtonName);
            MasterControl.Instance.idSpawn = BuiltInStats.BossId;
            world.Click(ArenaPanels.WeaponButtonName);
            world.Host.Step(10);
            // Confirms that the round really added objects; otherwise the return to the baseline
            // would prove nothing.
            Assert.True(LiveObjects(world) > fresh);

            world.Click(ArenaPanels.RestartButtonName);
            Assert.Equal(1f, Time.timeScale);
            // The scene is reloaded while the loop steps, so the new objects are looked up only
            // after these frames.
            world.Host.Step(2);
            Assert.Equal(1, Engine.Scene.SceneManager.GetActiveScene().buildIndex);
            // The world's properties look the objects up afresh, so they now give the new scene's
            // panel and spawner, while the old references were kept in locals for comparison.
            Assert.NotSame(oldPause, world.Pause);
            Assert.NotSame(oldSpawner, world.Spawner);
            Assert.False(oldSpawner.IsAlive());
            Assert.Empty(world.Spawner.pools);
            Assert.Empty(world.Manager.stack);
            Assert.Same(world.Manager.panels.OfType<GameUI>().Single(), GameUI.Instance);
            // The weapon index and play mode return to their starting values, although the weapon
            // was switched before the restart.
            Assert.Equal((2, false), (world.Pause.current, world.Pause.isHitRunMode));
            counts.Add(LiveObjects(world));
        }
        Assert.Equal([fresh, fresh], counts);
        // Effect pools are left out of the object count, so they are checked separately: they may
        // outlive the reload but must not still be playing.
        foreach (var effects in world.Host.Loop.Objects.Where(o => o.IsAlive() && o.GetComponent<EffectManager>() != null))
            Assert.DoesNotContain(effects.GetComponentsInChildren<ParticleSystem>(), p => p.isPlaying);
        // Only errors mentioning the enemy test attack are tolerated; any other error during the
        // rounds fails the test.
        Assert.DoesNotContain(log.Errors, e => !e.Contains("enemy test attack", StringComparison.Ordinal));
    }
}
