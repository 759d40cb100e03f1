/*
 * Inherits the enemy's rate-based choice of actions; each action's end callback reaches End, which
 * calls the FightEnd below.
 */
using Arena.Engine.Logging;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>The boss's holder: leaving the fight stance puts the boss back to idle.</summary>
public class AttackHolderSoulCollector : AttackHolderEnemy
{
    public override AttackHolderScriptable InitNew(Character c, int effectSkin)
    {
        // The inherited InitNew would build a plain AttackHolderEnemy, losing the return to idle.
        var copy = new AttackHolderSoulCollector();
        copy.Clone(this, c, effectSkin);
        return copy;
    }

    public override void FightEnd(Character c)
    {
        // Aiming can call this repeatedly while nothing is in reach; only the first call may
        // trigger Idle.
        if (!isActivating) return;
        isActivating = false;
        c.Idle();
    }

    public override bool SkillWithRange(Character c, float distance)
    {
        if (FirstInReach(listSkills, distance) >= 0) Debug.LogError("ayyo");
        return base.SkillWithRange(c, distance);
    }
}
