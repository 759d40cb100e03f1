/*
 * Reads a soul drop's settings from row 1 of its sheet and hands them to a pooled spawner at the
 * hit moment. ReadData only parses; the values reach the fields, and so OnAttack, once the action
 * it returns is run. Clone carries the same settings from template to copy, so a new setting
 * belongs in both.
 */
using Arena.Game.Actors;
using Arena.Game.Data;
using Arena.Game.Projectiles;

namespace Arena.Game.Actions;

/// <summary>The boss's air-soul drop: at the hit event a pooled spawner drops souls on its target, then the boss rests.</summary>
public class SoulCollectorAirSoulBomb : SoulCollectorRestSkill
{
    public const int CountColumn = 2;
    public const int RadiusColumn = 10;
    public const int DropColumn = 11;
    public const int DelayColumn = 12;

    /// <summary>Height at which the souls hang before they fall.</summary>
    public float yPos = 5f;

    public float timeDrop;
    public float timeDelay;
    public float radius = 3f;

    /// <summary>Souls per use.</summary>
    public int hit = 3;

    public override System.Action ReadData(List<RowData> rowDatas)
    {
        System.Action commitBase = base.ReadData(rowDatas);
        int count = SkillMoves.Count(rowDatas, CountColumn, "souls");
        float rest = SkillMoves.Seconds(rowDatas, ActionSheet.RestColumn, "rest time");
        float blast = SkillMoves.Radius(rowDatas, RadiusColumn, "blast radius");
        float drop = SkillMoves.Seconds(rowDatas, DropColumn, "hang time");
        float delay = SkillMoves.Seconds(rowDatas, DelayColumn, "delay between souls");
        // Every cell is parsed by now, so one that throws leaves all these fields as they were.
        return () =>
        {
            commitBase();
            hit = count;
            timeRest = rest;
            radius = blast;
            timeDrop = drop;
            timeDelay = delay;
        };
    }

    public override void OnAttack()
    {
        // The checks stop at the first failure, so at most one error line is logged and no spawner
        // is requested without a boss, pools and a hit.
        if (sc is null || SkillMoves.Pools(this) is not { } pools || SkillMoves.FirstHit(this) is not { } first) return;
        pools.GetAirSoulSpawner()?.SetUp(sc, sc.attackComponent?.target, timeDrop, timeDelay, first, hit, yPos, radius);
    }

    public override AttackSkillScriptable InitNew(Character c, int effectSkin) => CopyAs<SoulCollectorAirSoulBomb>(effectSkin);

    public override void Clone(AttackSkillScriptable n, int effectSkin)
    {
        // A template of another kind fails this cast before any field changes.
        var template = (SoulCollectorAirSoulBomb)n;
        base.Clone(n, effectSkin);
        yPos = template.yPos;
        timeDrop = template.timeDrop;
        timeDelay = template.timeDelay;
        radius = template.radius;
        hit = template.hit;
    }
}
