using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Engine.UI;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.UI;

/// <summary>
/// The test pause panel: game time stands still while it is shown; its controls switch the play
/// mode the input listener reads, cycle the hero's attack holder, spawn a test enemy and restart.
/// </summary>
public class PausePanel : Panel
{
    public const string HitAndRunLabel = "HitAndRun";
    public const string HitWhileRunningLabel = "HitWhileRunning";
    public const string MeleeLabel = "Melee";
    public const string RangeLabel = "Range";

    /// <summary>The build index the restart loads: the arena.</summary>
    public const int RestartBuildIndex = 1;

    /// <summary>On: steering in the fight stance cancels the hero's attack ("HitAndRun"); off: it never does ("HitWhileRunning").</summary>
    public bool isHitRunMode;

    public Player? player;

    /// <summary>The hero holder templates the weapon switch cycles through; entry 0 is the one the hero starts with.</summary>
    public AttackHolderScriptable[] holders = [];

    public Text? hitRunText;
    public Text? weaponText;

    /// <summary>The index in <see cref="holders"/> of the holder last given to the hero.</summary>
    public int current;

    /// <summary>Writes both labels, then shows the panel.</summary>
    public void SetUp()
    {
        if (hitRunText is not null) hitRunText.text = ModeLabel(isHitRunMode);
        if (weaponText is not null) weaponText.text = WeaponLabel(current);
        Show();
    }

    public static string ModeLabel(bool hitRun) => hitRun ? HitAndRunLabel : HitWhileRunningLabel;

    public static string WeaponLabel(int index) => index != 0 ? RangeLabel : MeleeLabel;

    /// <summary>Stops game time and shows the panel, without a sound.</summary>
    public override void Show()
    {
        Time.timeScale = 0f;
        gameObject.SetActive(true);
    }

    /// <summary>Restarts game time and hides the panel at once, without a sound or animation.</summary>
    public override void Close()
    {
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    public override void PostInit()
    {
    }

    public void SwitchPlayMode()
    {
        isHitRunMode = !isHitRunMode;
        if (hitRunText is not null) hitRunText.text = ModeLabel(isHitRunMode);
    }

    /// <summary>
    /// Gives the hero a fresh copy of the next holder. Its running attack is cancelled first, so the
    /// old holder's end step never runs and no stance or flag is left behind.
    /// </summary>
    public void SwitchWeapon()
    {
        if (holders.Length == 0) return;
        current++;
        if (current > holders.Length - 1) current = 0;
        if (weaponText is not null) weaponText.text = WeaponLabel(current);
        if (player.IsAlive() && player!.attackComponent is { } attack && holders[current] is { } template)
            attack.ReplaceHolder(template);
        else
            Debug.LogError($"PausePanel '{name}': no hero with an attack component or no holder {current}; the weapon is not switched.");
    }

    /// <summary>Spawns the master control's test enemy (<c>idSpawn</c> at <c>levelSpawn</c>) at a spawn point.</summary>
    public void SpawnMonster()
    {
        if (!EnemySpawner.Instance.IsAlive() || !MasterControl.Instance.IsAlive())
        {
            Debug.LogError($"PausePanel '{name}': no enemy spawner or master control in the scene; nothing is spawned.");
            return;
        }
        MasterControl control = MasterControl.Instance!;
        EnemySpawner.Instance!.Spawn(control.idSpawn, control.levelSpawn);
    }

    /// <summary>Closes (game time runs again), then reloads the arena.</summary>
    public void OnRestart()
    {
        Close();
        SceneManager.LoadScene(RestartBuildIndex);
    }
}
