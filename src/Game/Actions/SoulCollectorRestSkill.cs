using System.Collections;
using Arena.Engine.Timing;
using Arena.Game.Actors;

namespace Arena.Game.Actions;

/// <summary>A boss skill that plays its attack once, acting at the hit event, then rests before it ends.</summary>
public abstract class SoulCollectorRestSkill : AttackSkillScriptable
{
    public SoulCollector? sc;

    public float timeRest = 2f;

    public override void Clone(AttackSkillScriptable n, int effectSkin)
    {
        base.Clone(n, effectSkin);
        timeRest = ((SoulCollectorRestSkill)n).timeRest;
    }

    public override IEnumerator DoAttack(Character character)
    {
        sc = SkillMoves.As<SoulCollector>(this, character);
        if (sc is null)
        {
            EndAttack(character);
            yield break;
        }
        float wait = SkillMoves.PlayAttack(this, character);
        yield return new WaitForSeconds(wait);
        character.animControl?.Rest("", 0);
        yield return new WaitForSeconds(timeRest);
        EndAttack(character);
    }
}
