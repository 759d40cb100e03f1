/*
 * Runs a minion's self-destruct as a two-step sequence with the blast kept apart from it. DoAttack
 * takes a Countdown, whose first step stores the minion, starts the animation, shows the warning
 * mark and waits for the time PlayAttack returned; its second step ends the skill. The blast comes
 * from OnAttack, which the base's event handler calls at a hit moment and which relies on the
 * minion stored by the first step.
 */
using System.Collections;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Game.Effects;

namespace Arena.Game.Actions;

/// <summary>
/// The minion's self-destruct: unhurtable, it marks the blast area, plays its animation and at the
/// hit event blows up on the hero's hit boxes around it. Its holder hides the minion at the end.
/// </summary>
public class MinionSuicide : AttackSkillScriptable
{
    public const int RadiusColumn = 10;

    public EnemyMinion? minion;
    public float explosionRadius = 2f;

    public override System.Action ReadData(List<RowData> rowDatas)
    {
        System.Action commitBase = base.ReadData(rowDatas);
        float radius = SkillMoves.Radius(rowDatas, RadiusColumn, "explosion radius");
        // All cells are read before this action is made, so one that fails to read leaves the
        // skill's old values untouched.
        return () =>
        {
            commitBase();
            explosionRadius = radius;
        };
    }

    public override void OnAttack()
    {
        if (minion is null) return;
        // The effect gets twice the radius (2 gives 4) while HitHeroes takes the radius itself; it
        // is shown even when there is no hit to deal.
        EnemyEffects.Take(EffectEnemyName.MinionSuicideFX)?.Active(minion._trans.position, explosionRadius * 2f);
        if (SkillMoves.FirstHit(this) is not { } hit) return;
        AreaBlast.HitHeroes(minion, minion._trans.position, explosionRadius, hit);
    }

    public override AttackSkillScriptable InitNew(Character c, int effectSkin) => CopyAs<MinionSuicide>(effectSkin);

    public override void Clone(AttackSkillScriptable n, int effectSkin)
    {
        var template = (MinionSuicide)n;
        base.Clone(n, effectSkin);
        explosionRadius = template.explosionRadius;
    }

    ActionSequences<Countdown>? countdowns;

    public override IEnumerator DoAttack(Character character) => (countdowns ??= new()).Take().For(this, character);

    sealed class Countdown : ActionSequence
    {
        MinionSuicide? skill;
        Character? character;
        WaitForSeconds? play;

        public Countdown For(MinionSuicide s, Character c)
        {
            skill = s;
            character = c;
            return this;
        }

        protected override bool Advance()
        {
            MinionSuicide s = skill!;
            Character fighter = character!;
            if (Step == 0)
            {
                // Kept on the skill because OnAttack is given no fighter.
                EnemyMinion? minion = s.minion = SkillMoves.As<EnemyMinion>(s, fighter);
                if (minion is null)
                {
                    s.EndAttack(fighter);
                    return Finish();
                }
                fighter.isVulnerable = true;
                float wait = SkillMoves.PlayAttack(s, fighter);
                WarningMark.Show(minion._trans.position, s.explosionRadius * 2f);
                return Yield(Seconds(ref play, wait), 1);
            }
            // Ending comes before Finish: this object is not free while its step runs, so a
            // restart from the end callback takes another Countdown.
            s.EndAttack(fighter);
            return Finish();
        }
    }
}
