using System.Collections;
using Arena.Engine.Animation;
using Arena.Engine.Logging;
using Arena.Engine.Timing;
using Arena.Game.Actors;

namespace Arena.Game.Actions;

/// <summary>A test attack: logs, waits two seconds of game time and ends; it strikes nothing.</summary>
public class EnemyAttackTest : NormalAttackScriptable
{
    public const float Duration = 2f;

    public override NormalAttackScriptable InitNew(Character c, int effectSkin) => CopyAs<EnemyAttackTest>(effectSkin);

    /// <summary>Recognises the hit moment like every attack and then does nothing with it.</summary>
    public override void AnimationState_AttackEvent(TrackEntry trackEntry, Event e)
    {
        if (ActionEvents.IsHitMoment(e)) OnAttack();
    }

    public void OnAttack() { }

    ActionSequences<TestRun>? runs;

    /// <summary>
    /// For must follow Take at once, because Begin resets the step but leaves a reused run holding
    /// its previous attack and fighter.
    /// </summary>
    public override IEnumerator DoAttack(Character character) => (runs ??= new()).Take().For(this, character);

    sealed class TestRun : ActionSequence
    {
        static readonly WaitForSeconds Wait = new(Duration);
        EnemyAttackTest? attack;
        Character? character;

        public TestRun For(EnemyAttackTest a, Character c)
        {
            attack = a;
            character = c;
            return this;
        }

        protected override bool Advance()
        {
            if (Step == 0)
            {
                Debug.LogError("enemy test attack");
                return Yield(Wait, 1);
            }
            // The object does not count as free while this step runs, so an attack started from
            // inside EndAttack gets another TestRun.
            attack!.EndAttack(character!);
            return Finish();
        }
    }
}
