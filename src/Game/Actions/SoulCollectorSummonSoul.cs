using System.Numerics;
using Arena.Game.Actors;
using Arena.Game.Data;
using Arena.Game.Effects;

namespace Arena.Game.Actions;

/// <summary>
/// The boss's summoning: at the hit event a big explosion bursts from its attack point and it lobs
/// its bombs to random points around itself, each marked by a warning that its bomb clears on
/// landing (each bomb summons an enemy there); then it rests.
/// </summary>
public class SoulCollectorSummonSoul : SoulCollectorRestSkill
{
    public const int CountColumn = 2;
    public const int RadiusColumn = 10;

    /// <summary>Bombs per use.</summary>
    public int numOfSum;

    /// <summary>Scatter radius of the landing points around the boss.</summary>
    public float radius = 4f;

    public override System.Action ReadData(List<RowData> rowDatas)
    {
        System.Action commitBase = base.ReadData(rowDatas);
        int bombs = SkillMoves.Count(rowDatas, CountColumn, "bombs");
        float rest = SkillMoves.Seconds(rowDatas, ActionSheet.RestColumn, "rest time");
        float scatter = SkillMoves.Radius(rowDatas, RadiusColumn, "scatter radius");
        return () =>
        {
            commitBase();
            numOfSum = bombs;
            timeRest = rest;
            radius = scatter;
        };
    }

    public override void OnAttack()
    {
        if (sc is null || sc.attackComponent is not { } ac) return;
        Vector3 from = (ac.attackTrans ?? sc.transform).position;
        Vector3 centre = sc._trans.position;
        EnemyEffects.Take(EffectEnemyName.SummonSoulBigExplodeFX)?.Active(from, radius * 2f);
        if (numOfSum <= 0 || SkillMoves.FirstHit(this) is not { } first || SkillMoves.Pools(this) is not { } pools) return;
        for (int i = 0; i < numOfSum; i++)
        {
            Vector3 v = Random.onUnitSphere;
            var landing = new Vector3(centre.X + v.X * radius, centre.Y, centre.Z + v.Z * radius);
            ac.SetUpLaunchWithSpeed(from, landing, first.speed, false);
            if (pools.GetSoulBomb() is not { } bomb) return;
            WarningMark warning = WarningMark.Show(landing, radius * 2f);
            bomb.SetUp(from, sc, warning.Clear);
            if (ac.verticalTrans is { } launch) bomb.Launch(launch, first.speed);
        }
    }

    public override AttackSkillScriptable InitNew(Character c, int effectSkin) => CopyAs<SoulCollectorSummonSoul>(effectSkin);

    public override void Clone(AttackSkillScriptable n, int effectSkin)
    {
        var template = (SoulCollectorSummonSoul)n;
        base.Clone(n, effectSkin);
        numOfSum = template.numOfSum;
        radius = template.radius;
    }
}
