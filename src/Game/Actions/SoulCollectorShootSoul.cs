using System.Collections;
using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Game.Effects;
using Event = Arena.Engine.Animation.Event;

namespace Arena.Game.Actions;

/// <summary>
/// The boss's aimed volley: a three-part animation whose middle part loops while the boss lobs its
/// shots, one at each hit event, each at where the target will be if it keeps moving; a warning
/// marks every landing point before the shot. The loop is left once the shots are out, or after
/// <see cref="hit"/> loops plus one when the animation raises no hit events.
/// </summary>
public class SoulCollectorShootSoul : AttackSkillScriptable
{
    public const int CountColumn = 2;
    public const int RadiusColumn = 10;
    public const int TimingColumn = 11;

    /// <summary>Elevation of the lob used when no low arc at the hit's speed reaches the point.</summary>
    public const float FallbackAngle = 45f;

    SoulCollector? sc;

    public float timeRest = 2f;

    /// <summary>Shots per use.</summary>
    public int hit = 3;

    public float radius = 3f;

    /// <summary>Lead of the aim: the landing point is the target's position plus its movement direction times this.</summary>
    public float timingRate = 1f;

    int count;
    Vector3 toPos;

    /// <summary>The mark of the next shot's landing point, until the shot takes it.</summary>
    WarningMark mark;

    /// <summary>Loops of the middle part completed in the running sequence.</summary>
    int loops;

    /// <summary>The middle part left its track before the shots were out.</summary>
    bool loopLeft;

    public override System.Action ReadData(List<RowData> rowDatas)
    {
        System.Action commitBase = base.ReadData(rowDatas);
        int shots = SkillMoves.Count(rowDatas, CountColumn, "shots");
        float rest = SkillMoves.Seconds(rowDatas, ActionSheet.RestColumn, "rest time");
        float blast = SkillMoves.Radius(rowDatas, RadiusColumn, "blast radius");
        float lead = SheetCells.Float(rowDatas, 1, TimingColumn, "aim lead");
        return () =>
        {
            commitBase();
            hit = shots;
            timeRest = rest;
            radius = blast;
            timingRate = lead;
        };
    }

    /// <summary>Aims the next shot ahead of the target and marks its landing point.</summary>
    public void AnimationState_ShowIndicatorEvent(TrackEntry trackEntry)
    {
        if (sc?.attackComponent?.target is not { } target || !target.IsAlive()) return;
        toPos = target._trans.position + target.movementDir * timingRate;
        mark.Clear();
        mark = WarningMark.Show(toPos, radius * 2f);
    }

    public override void OnAttack()
    {
        count--;
        if (sc?.attackComponent is not { } ac || SkillMoves.FirstHit(this) is not { } first || SkillMoves.Pools(this) is not { } pools) return;
        Vector3 from = (ac.attackTrans ?? sc.transform).position;
        bool solved = ac.SetUpLaunchWithSpeed(from, toPos, first.speed, true);
        if (pools.GetSoulAmmo() is not { } ammo) return;
        ammo.SetUp(from, sc, first, radius);
        ammo.warning = mark;
        mark = default;
        float speed = first.speed;
        if (!solved)
        {
            float lob = Math3d.GetSpeedWithAngle3D(from, toPos, FallbackAngle);
            // No lob at that angle reaches the point either: the shot leaves at its own speed.
            if (lob > 0f) speed = lob;
            ac.SetLaunchWithAngle(FallbackAngle);
        }
        if (ac.verticalTrans is { } launch) ammo.Launch(launch, speed);
    }

    public override AttackSkillScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new SoulCollectorShootSoul();
        copy.Clone(this, effectSkin);
        return copy;
    }

    public override void Clone(AttackSkillScriptable n, int effectSkin)
    {
        var template = (SoulCollectorShootSoul)n;
        base.Clone(n, effectSkin);
        timeRest = template.timeRest;
        hit = template.hit;
        radius = template.radius;
        timingRate = template.timingRate;
    }

    public override IEnumerator DoAttack(Character character)
    {
        count = hit;
        loops = 0;
        loopLeft = false;
        sc = SkillMoves.As<SoulCollector>(this, character);
        if (sc is null)
        {
            EndAttack(character);
            yield break;
        }
        AnimControl? anim = character.animControl;
        anim?.SetAnim(SkillMoves.Part(animName, 1), false, 0);
        TrackEntry? shooting = anim?.AddAnim(SkillMoves.Part(animName, 2), true, 0, 0f);
        if (shooting is null) loopLeft = true;
        else AttachShooting(shooting);
        yield return new WaitUntil(() => count <= 0 || loops > hit || loopLeft);

        TrackEntry? closing = anim?.SetAnim(SkillMoves.Part(animName, 3), true, 0);
        yield return new WaitForSeconds(closing is null ? 0f : SkillMoves.SpedUp(closing, atkSpeed));
        anim?.Rest("", 0);
        yield return new WaitForSeconds(timeRest);
        EndAttack(character);
    }

    void AttachShooting(TrackEntry shooting)
    {
        TrackEntryDelegate show = AnimationState_ShowIndicatorEvent;
        TrackEntryEventDelegate strike = AnimationState_AttackEvent;
        TrackEntryDelegate completed = _ => loops++;
        TrackEntryDelegate? detach = null;
        detach = e =>
        {
            e.Event -= strike;
            e.Start -= show;
            e.Complete -= show;
            e.Complete -= completed;
            e.End -= detach;
            loopLeft = true;
        };
        shooting.Event += strike;
        shooting.Start += show;
        shooting.Complete += show;
        shooting.Complete += completed;
        shooting.End += detach;
        SkillMoves.SpedUp(shooting, atkSpeed);
    }
}
