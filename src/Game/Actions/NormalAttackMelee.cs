using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Physics;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>
/// A melee strike on any fighter: charges, waits, then strikes every fighter along a ray of
/// <see cref="ActionScriptableObject.range"/> from the attack point, all but the attacker itself.
/// </summary>
public class NormalAttackMelee : NormalAttackCharged
{
    public override NormalAttackScriptable InitNew(Character c, int effectSkin) => CopyAs<NormalAttackMelee>(effectSkin);

    public override void Clone(NormalAttackScriptable n, int effectSkin)
    {
        CloneCharged((NormalAttackMelee)n, 0);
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
        int n = CastRay(from, dir, attack.attackLayer);
        if (n == 0) return;
        if (NormalAttackParts.FirstHit(this, listhits) is not { } hit) return;
        CharacterAttackHandler handler = c.GetAttackHandler();
        for (int i = 0; i < n; i++)
        {
            RaycastHit h = rayHits[i];
            if (h.collider.GetComponent<Character>() is not { } struck || struck == c) continue;
            Debug.LogError("hit: " + struck.gameObject.name);
            handler.Attack(struck, hit, 0);
        }
    }

    // The ray's hits, kept from strike to strike; it grows while a ray crosses as many colliders as it holds.
    RaycastHit[] rayHits = new RaycastHit[8];

    /// <summary>Every hit of the ray of this attack's reach, nearest first, into <see cref="rayHits"/>; returns the count.</summary>
    int CastRay(Vector3 from, Vector3 dir, int layerMask)
    {
        int n;
        while ((n = Physics.RaycastNonAlloc(from, dir, rayHits, range, layerMask)) == rayHits.Length)
            rayHits = new RaycastHit[rayHits.Length * 2];
        return n;
    }

    public override void CancelAttack(Character character)
    {
        Debug.LogError("Cancel attack");
        base.CancelAttack(character);
    }
}
