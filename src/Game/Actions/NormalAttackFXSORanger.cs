/*
 * Shows both effects at a fighter's attack point, or nothing without one. The charge is attached
 * there through the transform overload and follows the point, while the fighter's burst is only
 * placed.
 */
using Arena.Engine.Scene;
using Arena.Game.Actors;

namespace Arena.Game.Actions;

/// <summary>Burst and charge at the fighter's attack point, or under a given transform.</summary>
public class NormalAttackFXSORanger : NormalAttackFXSO
{
    public override FXScriptableObject InitNew() => CopyAs<NormalAttackFXSORanger>();

    public override void Action(Character fighter, float angle)
    {
        var point = AttackPoint(fighter);
        var burst = Entry(BurstEntry);
        if (point != null && burst != null) PlayAt(burst, point.position, angle);
    }

    public override void Action(Transform transform, float angle)
    {
        var burst = Entry(BurstEntry);
        if (burst == null) return;
        Attach(burst, transform);
        // The burst already sits here; PlayAt sets the world rotation, which Attach had kept, and
        // starts it.
        PlayAt(burst, transform.position, angle);
    }

    public override void Charge(Character fighter)
    {
        var point = AttackPoint(fighter);
        if (point != null) Charge(point);
    }

    public override void Charge(Transform transform)
    {
        var charge = Entry(ChargeEntry);
        if (charge == null) return;
        Attach(charge, transform);
        charge.Play(true);
    }

    public override void CancelCharge() => StopAndClearCharge();

    /// <summary>
    /// Null without an attack component or a point on it; the report shares one flag with Entry, so
    /// a copy logs only whichever problem comes first.
    /// </summary>
    Transform? AttackPoint(Character fighter)
    {
        var point = fighter.attackComponent?.attackTrans;
        if (point == null) ReportOnce($"Effect asset '{name}': fighter '{fighter.name}' has no attack point; its effect is not shown.");
        return point;
    }
}
