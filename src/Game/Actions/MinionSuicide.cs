using System.Collections;
using Arena.Engine.Scene;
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
        return () =>
        {
            commitBase();
            explosionRadius = radius;
        };
    }

    public override void OnAttack()
    {
        if (minion is null) return;
        EnemyEffects.Take(EffectEnemyName.MinionSuicideFX)?.Active(minion._trans.position, explosionRadius * 2f);
        if (SkillMoves.FirstHit(this) is not { } hit) return;
        AreaBlast.HitHeroes(minion, minion._trans.position, explosionRadius, hit);
    }

    public override AttackSkillScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new MinionSuicide();
        copy.Clone(this, effectSkin);
        return copy;
    }

    public override void Clone(AttackSkillScriptable n, int effectSkin)
    {
        var template = (MinionSuicide)n;
        base.Clone(n, effectSkin);
        explosionRadius = template.explosionRadius;
    }

    public override IEnumerator DoAttack(Character character)
    {
        minion = SkillMoves.As<EnemyMinion>(this, character);
        if (minion is null)
        {
            EndAttack(character);
            yield break;
        }
        character.isVulnerable = true;
        float wait = SkillMoves.PlayAttack(this, character);
        ClearWhenGone(minion, WarningMark.Show(minion._trans.position, explosionRadius * 2f)).Forget();
        yield return new WaitForSeconds(wait);
        EndAttack(character);
    }

    /// <summary>
    /// The mark goes with its minion: hiding stops the countdown, so a minion that dies or is hidden
    /// mid-countdown would otherwise leave the mark up for the effect's whole run.
    /// </summary>
    static async Task ClearWhenGone(EnemyMinion owner, WarningMark mark)
    {
        await Arena.Engine.Timing.Frame.WaitUntil(() => !mark.IsShown || !owner.IsAlive() || owner.isDead || !owner.gameObject.activeInHierarchy);
        mark.Clear();
    }
}
