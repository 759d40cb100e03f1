using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Projectiles;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>A ranged shot on any fighter: charges, waits, fires a pooled bullet level at the target, rests.</summary>
public class NormalAttackRange : NormalAttackCharged
{
    /// <summary>Copied but not used: the bullet flies at its hit's speed.</summary>
    public int ammoSpeed = 50;

    public override NormalAttackScriptable InitNew(Character c, int effectSkin) => CopyAs<NormalAttackRange>(effectSkin);

    public override void Clone(NormalAttackScriptable n, int effectSkin)
    {
        var ranged = (NormalAttackRange)n;
        CloneCharged(ranged, effectSkin);
        ammoSpeed = ranged.ammoSpeed;
        range = ranged.range;
    }

    /// <summary>Fires from the attack point toward the target, level; the direction argument is not used.</summary>
    public override void OnAttack(Vector3 dir)
    {
        selectedEffect?.CancelCharge();
        if (c?.attackComponent is not { } attack) return;
        if (attack.target is not { } target)
        {
            Debug.LogError($"Ranged attack '{name}': no target at the hit moment; no bullet is fired.");
            return;
        }
        if (NormalAttackParts.FirstHit(this, listhits) is not { } hit) return;
        if (PoolingManager.Instance is not { } pool || !pool.IsAlive())
        {
            Debug.LogError($"Ranged attack '{name}': no pooling manager in the scene; no bullet is fired.");
            return;
        }
        if (pool.GetBaseAmmo() is not { } bullet) return;
        Vector3 from = (attack.attackTrans ?? c.transform).position;
        Vector3 to = target.transform.position;
        bullet.SetUp(from, c, hit);
        bullet.SetTargetEnemy();
        bullet.Launch(new Vector3(to.X - from.X, 0f, to.Z - from.Z).Normalized(), hit.speed);
    }
}
