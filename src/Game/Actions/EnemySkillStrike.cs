using System.Collections;
using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;

namespace Arena.Game.Actions;

/// <summary>
/// An enemy's plain strike: plays the skill's body animation (sped up by the attack speed) and, at
/// its "attack_tracking" / "start" event, deals the first sheet hit to the target when it is still
/// within reach. The skill ends when the animation has played through.
/// </summary>
public class EnemySkillStrike : AttackSkillScriptable
{
    /// <summary>How long the strike lasts when the fighter has no animation to play; it then strikes at once.</summary>
    public const float UnanimatedDuration = 0.5f;

    /// <summary>Reach is measured between the fighters' positions; this slack lets a target that is stepping away still be struck.</summary>
    public const float ReachSlack = 0.5f;

    Character? striker;

    public override AttackSkillScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new EnemySkillStrike();
        copy.Clone(this, effectSkin);
        return copy;
    }

    public override IEnumerator DoAttack(Character character)
    {
        striker = character;
        TrackEntry? entry = character.animControl?.SetAnim(animName, false, 0);
        if (entry is null)
        {
            OnAttack();
            yield return new WaitForSeconds(UnanimatedDuration / atkSpeed);
        }
        else
        {
            entry.TimeScale = atkSpeed;
            entry.Event += AnimationState_AttackEvent;
            entry.Complete += StopListening;
            yield return new WaitForSeconds(entry.Animation.Duration / atkSpeed);
        }
        EndAttack(character);
    }

    void StopListening(TrackEntry entry)
    {
        entry.Event -= AnimationState_AttackEvent;
        entry.Complete -= StopListening;
    }

    public override void OnAttack()
    {
        if (striker is not { attackComponent.target: { } target } attacker || target.isDead) return;
        float reach = range + ReachSlack;
        if (Vector3.DistanceSquared(attacker._trans.position, target._trans.position) > reach * reach) return;
        ComboHit? hit = listHits is { Count: > 0 } hits ? hits[0] : null;
        attacker.GetAttackHandler().Attack(target, hit, 0);
    }
}
