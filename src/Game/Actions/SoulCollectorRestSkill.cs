/*
 * Drives a boss attack through three steps: play, rest, end. DoAttack takes a sequence from the
 * skill's own set and binds it to the skill and fighter; each step then yields the wait that
 * precedes the next. Subclasses supply the effect in OnAttack and rely on sc, which the first step
 * sets.
 */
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

    ActionSequences<PlayAndRest>? runs;

    public override IEnumerator DoAttack(Character character) => (runs ??= new()).Take().For(this, character);

    sealed class PlayAndRest : ActionSequence
    {
        SoulCollectorRestSkill? skill;
        Character? character;
        WaitForSeconds? play, rest;

        /// <summary>
        /// Must run before the first Advance, which uses both fields without a null check.
        /// </summary>
        public PlayAndRest For(SoulCollectorRestSkill s, Character c)
        {
            skill = s;
            character = c;
            return this;
        }

        protected override bool Advance()
        {
            SoulCollectorRestSkill s = skill!;
            Character fighter = character!;
            switch (Step)
            {
                case 0:
                    // Stored before the animation starts, because OnAttack reads it at the hit
                    // event.
                    s.sc = SkillMoves.As<SoulCollector>(s, fighter);
                    if (s.sc is null)
                    {
                        // This path never reaches the last step, so it has to end the attack
                        // itself.
                        s.EndAttack(fighter);
                        return Finish();
                    }
                    return Yield(Seconds(ref play, SkillMoves.PlayAttack(s, fighter)), 1);
                case 1:
                    fighter.animControl?.Rest("", 0);
                    return Yield(Seconds(ref rest, s.timeRest), 2);
                default:
                    s.EndAttack(fighter);
                    return Finish();
            }
        }
    }
}
