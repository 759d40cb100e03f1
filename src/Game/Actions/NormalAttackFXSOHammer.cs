/*
 * Parents the charge to the fighter, so it moves along, but only places the burst, which stays
 * where it was played.
 */
using Arena.Game.Actors;

namespace Arena.Game.Actions;

/// <summary>Burst at the fighter's own object; charge under the fighter's <see cref="Character._trans"/>.</summary>
public class NormalAttackFXSOHammer : NormalAttackFXSO
{
    public override FXScriptableObject InitNew() => CopyAs<NormalAttackFXSOHammer>();

    public override void Action(Character fighter, float angle)
    {
        var burst = Entry(BurstEntry);
        if (burst != null) PlayAt(burst, fighter.transform.position, angle);
    }

    public override void Charge(Character fighter)
    {
        var charge = Entry(ChargeEntry);
        if (charge == null) return;
        // Moved before it plays, so that the charge starts at the fighter and not where it last
        // stood.
        Attach(charge, fighter._trans);
        charge.Play(true);
    }

    public override void CancelCharge() => StopAndClearCharge();
}
