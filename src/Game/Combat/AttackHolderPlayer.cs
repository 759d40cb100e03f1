using System.Numerics;
using Arena.Game.Actions;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>
/// The hero's holder: picks among the usable normal attacks, drives the weapon's fight stance and
/// can cancel the running attack (steering in hit-and-run mode).
/// </summary>
public class AttackHolderPlayer : AttackHolderScriptable
{
    /// <summary>Index of the next attack of the sequential combo step.</summary>
    public int count;

    /// <summary>The attack this holder started last: the one <see cref="Cancel"/> stops.</summary>
    public NormalAttackScriptable? selectedAttack;

    public override AttackHolderScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new AttackHolderPlayer();
        copy.Clone(this, c, effectSkin);
        return copy;
    }

    /// <summary>The next attack of the list in turn, wrapping after the last.</summary>
    public override bool Attack(Character c)
    {
        int n = listAttacks.Count;
        if (count > n - 1) return false;
        selectedAttack = listAttacks[count];
        Run(selectedAttack, c);
        count++;
        if (count > n - 1) count = 0;
        return true;
    }

    public override void FightStart(Character c)
    {
        if (isActivating) return;
        isActivating = true;
        // Only the hero has an aiming pivot and weapon animations; another fighter just takes the stance.
        if (c is Player { weapRotateTrans: { } pivot }) pivot.localEulerAngles = Vector3.Zero;
        (c.animControl as AnimControlPlayer)?.FightStart();
    }

    public override void FightEnd(Character c)
    {
        if (!isActivating) return;
        isActivating = false;
        (c.animControl as AnimControlPlayer)?.FightEnd();
    }

    /// <summary>
    /// Runs one of the usable attacks of the last query: the only one; or, when the first has a rate
    /// below 100, one of the others drawn uniformly; otherwise the first (the hero would never attack
    /// whenever two full-rate attacks reach). Nothing when none is usable.
    /// </summary>
    public override void Action(Character c)
    {
        List<ActionScriptableObject> usable = LastUsable;
        int n = usable.Count;
        if (n == 0) return;
        int pick = n >= 2 && usable[0].rateAttack < 100 ? Random.Range(1, n) : 0;
        selectedAttack = usable[pick] as NormalAttackScriptable;
        Run(usable[pick], c);
    }

    /// <summary>Stops the running attack without its end step, then leaves the fight stance.</summary>
    public override void Cancel(Character c)
    {
        if (isAttacking)
        {
            selectedAttack?.CancelAttack(c);
            selectedAttack = null;
            isAttacking = false;
        }
        FightEnd(c);
    }
}
