using System.Collections;
using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Physics;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>
/// A melee strike on any fighter: charges, waits, then strikes every fighter along a ray of
/// <see cref="ActionScriptableObject.range"/> from the attack point, all but the attacker itself.
/// </summary>
public class NormalAttackMelee : NormalAttackScriptable
{
    public NormalAttackFXSO?[] effects = [];
    public float timePreAttack = 0.5f;
    public float timeRest = 0.5f;

    /// <summary>The attack's own hits (not the sheet's); the first is struck.</summary>
    public List<ComboHit>? listhits;

    public NormalAttackFXSO? selectedEffect;

    /// <summary>The fighter running the attack; not the base's sequence handle of the same name.</summary>
    public new Character? c;

    public override NormalAttackScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new NormalAttackMelee();
        copy.Clone(this, effectSkin);
        return copy;
    }

    public override void Clone(NormalAttackScriptable n, int effectSkin)
    {
        var melee = (NormalAttackMelee)n;
        name = melee.name;
        attackName = melee.attackName;
        timePreAttack = melee.timePreAttack;
        timeRest = melee.timeRest;
        listhits = melee.listhits is null ? null : [.. melee.listhits];
        selectedEffect = NormalAttackParts.EffectCopy(this, melee.effects, 0);
    }

    public override IEnumerator DoAttack(Character character)
    {
        c = character;
        selectedEffect?.Charge(character);
        Vector3 dir = character.attackComponent?.GetAttackDir() ?? Vector3.Zero;
        yield return new WaitForSeconds(timePreAttack);
        // The hero strikes where its target is now; other fighters where it was at the start.
        if (character == Player.Instance) dir = character.attackComponent?.GetAttackDir() ?? dir;
        OnAttack(dir);
        yield return new WaitForSeconds(timeRest);
        EndAttack(character);
    }

    public override void OnAttack(Vector3 dir)
    {
        selectedEffect?.CancelCharge();
        if (c is null) return;
        selectedEffect?.Action(c, MathF.Atan2(dir.Z, dir.X) * -NormalAttackBow.Rad2Deg);
        CheckAttack(dir);
    }

    /// <summary>Strikes every fighter whose own collider the ray crosses, once per collider, but never the attacker.</summary>
    public void CheckAttack(Vector3 dir)
    {
        if (c?.attackComponent is not { } attack) return;
        Vector3 from = (attack.attackTrans ?? c.transform).position;
        RaycastHit[] hits = Physics.RaycastAll(from, dir, range, attack.attackLayer);
        if (hits.Length == 0) return;
        if (NormalAttackParts.FirstHit(this, listhits) is not { } hit) return;
        CharacterAttackHandler handler = c.GetAttackHandler();
        foreach (RaycastHit h in hits)
        {
            if (h.collider.GetComponent<Character>() is not { } struck || struck == c) continue;
            Debug.LogError("hit: " + struck.gameObject.name);
            handler.Attack(struck, hit, 0);
        }
    }

    public override void CancelAttack(Character character)
    {
        Debug.LogError("Cancel attack");
        base.CancelAttack(character);
        selectedEffect?.CancelCharge();
    }
}
