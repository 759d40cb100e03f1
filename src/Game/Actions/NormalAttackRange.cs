using System.Collections;
using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Projectiles;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>A ranged shot on any fighter: charges, waits, fires a pooled bullet level at the target, rests.</summary>
public class NormalAttackRange : NormalAttackScriptable
{
    public float timePreAttack = 0.5f;
    public float timeRest = 0.5f;

    /// <summary>Copied but not used: the bullet flies at its hit's speed.</summary>
    public int ammoSpeed = 50;

    public NormalAttackFXSO?[] effects = [];
    public NormalAttackFXSO? selectedEffect;

    /// <summary>The attack's own hits (not the sheet's); the first is fired.</summary>
    public List<ComboHit>? listhits;

    /// <summary>The fighter running the attack; not the base's sequence handle of the same name.</summary>
    public new Character? c;

    public override NormalAttackScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new NormalAttackRange();
        copy.Clone(this, effectSkin);
        return copy;
    }

    public override void Clone(NormalAttackScriptable n, int effectSkin)
    {
        var ranged = (NormalAttackRange)n;
        name = ranged.name;
        attackName = ranged.attackName;
        timePreAttack = ranged.timePreAttack;
        timeRest = ranged.timeRest;
        ammoSpeed = ranged.ammoSpeed;
        range = ranged.range;
        listhits = ranged.listhits is null ? null : [.. ranged.listhits];
        selectedEffect = NormalAttackParts.EffectCopy(this, ranged.effects, effectSkin);
    }

    public override IEnumerator DoAttack(Character character)
    {
        c = character;
        selectedEffect?.Charge(character);
        Vector3 dir = character.attackComponent?.GetAttackDir() ?? Vector3.Zero;
        yield return new WaitForSeconds(timePreAttack);
        if (character == Player.Instance) dir = character.attackComponent?.GetAttackDir() ?? dir;
        OnAttack(dir);
        yield return new WaitForSeconds(timeRest);
        EndAttack(character);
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

    public override void CancelAttack(Character character)
    {
        base.CancelAttack(character);
        selectedEffect?.CancelCharge();
    }
}
