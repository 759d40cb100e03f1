using System.Numerics;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Game.UI;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actors;

/// <summary>
/// The boss: marked as boss it feeds the HUD's boss bar instead of a bar of its own; it never walks
/// and acts only when one of its skills is usable.
/// </summary>
public class SoulCollector : Enemy
{
    public Transform? summonBombInitTrans;

    BossHealthBar? subscribedBar;

    /// <summary>Refills and shows the boss bar, subscribing it once however often the boss is set up.</summary>
    public override void Register()
    {
        if (!isBoss)
        {
            base.Register();
            return;
        }
        if (BossBar() is not { } bar) return;
        bar.SetUp();
        if (subscribedBar == bar) return;
        if (subscribedBar is not null) onUpdateHp -= subscribedBar.OnUpdateBar;
        onUpdateHp += bar.OnUpdateBar;
        subscribedBar = bar;
    }

    public override void SetUp(CharacterStat? stat)
    {
        base.SetUp(stat);
        if (isBoss) BossBar()?.SetUp();
        if (movingComponent?._rb is { } rb) rb.velocity = Vector3.Zero;
    }

    public override void OnOutRangeAttack()
    {
    }

    public void RunOut()
    {
    }

    BossHealthBar? BossBar()
    {
        if (GameUI.Instance is { } ui && ui.IsAlive() && ui.bossHealBar is { } bar && bar.IsAlive()) return bar;
        Debug.LogError($"Boss '{name}': no boss bar on the HUD (GameUI.bossHealBar); its hit points are not shown.");
        return null;
    }
}
