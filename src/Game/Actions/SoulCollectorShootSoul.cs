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

    /// <summary>
    /// Elevation of the lob used when no low arc at the hit's speed reaches the point; a point straight
    /// above or below is shot at straight up or down instead.
    /// </summary>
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
        WarningMark.Show(toPos, radius * 2f);
    }

    public override void OnAttack()
    {
        count--;
        if (sc?.attackComponent is not { } ac || SkillMoves.FirstHit(this) is not { } first || SkillMoves.Pools(this) is not { } pools) return;
        Vector3 from = (ac.attackTrans ?? sc.transform).position;
        bool solved = ac.SetUpLaunchWithSpeed(from, toPos, first.speed, true);
        if (pools.GetSoulAmmo() is not { } ammo) return;
        ammo.SetUp(from, sc, first, radius);
        float speed = first.speed;
        if (!solved)
        {
            float lob = Math3d.GetSpeedWithAngle3D(from, toPos, FallbackAngle);
            // No lob at that angle reaches the point either (always so straight above or below):
            // the shot leaves at its own speed.
            if (lob > 0f) speed = lob;
            ac.SetLaunchWithAngle(Math3d.LobAngle(from, toPos, FallbackAngle));
        }
        if (ac.verticalTrans is { } launch) ammo.Launch(launch, speed);
    }

    public override AttackSkillScriptable InitNew(Character c, int effectSkin) => CopyAs<SoulCollectorShootSoul>(effectSkin);

    public override void Clone(AttackSkillScriptable n, int effectSkin)
    {
        var template = (SoulCollectorShootSoul)n;
        base.Clone(n, effectSkin);
        timeRest = template.timeRest;
        hit = template.hit;
        radius = template.radius;
        timingRate = template.timingRate;
    }

    ActionSequences<Volley>? volleys;
    WaitUntil? shotsOut;
    TrackEntryDelegate? show, completed, detach;
    TrackEntryEventDelegate? strike;
    string? partsOf;
    readonly string[] parts = new string[3];

    public override IEnumerator DoAttack(Character character) => (volleys ??= new()).Take().For(this, character);

    /// <summary>The shots are out, the loops are up or the middle part left its track.</summary>
    WaitUntil ShotsOut => shotsOut ??= new WaitUntil(() => count <= 0 || loops > hit || loopLeft);

    /// <summary>The name of animation part 1, 2 or 3, made once for the skill's animation name.</summary>
    string Part(int part)
    {
        if (!ReferenceEquals(partsOf, animName))
        {
            for (int i = 0; i < parts.Length; i++) parts[i] = SkillMoves.Part(animName, i + 1);
            partsOf = animName;
        }
        return parts[part - 1];
    }

    sealed class Volley : ActionSequence
    {
        SoulCollectorShootSoul? skill;
        Character? character;
        AnimControl? anim;
        WaitForSeconds? closingWait, rest;

        public Volley For(SoulCollectorShootSoul s, Character c)
        {
            skill = s;
            character = c;
            anim = null;
            return this;
        }

        protected override bool Advance()
        {
            SoulCollectorShootSoul s = skill!;
            Character fighter = character!;
            switch (Step)
            {
                case 0:
                    s.count = s.hit;
                    s.loops = 0;
                    s.loopLeft = false;
                    s.sc = SkillMoves.As<SoulCollector>(s, fighter);
                    if (s.sc is null)
                    {
                        s.EndAttack(fighter);
                        return Finish();
                    }
                    anim = fighter.animControl;
                    anim?.SetAnim(s.Part(1), false, 0);
                    TrackEntry? shooting = anim?.AddAnim(s.Part(2), true, 0, 0f);
                    if (shooting is null) s.loopLeft = true;
                    else s.AttachShooting(shooting);
                    return Yield(s.ShotsOut, 1);
                case 1:
                    TrackEntry? closing = anim?.SetAnim(s.Part(3), true, 0);
                    return Yield(Seconds(ref closingWait, closing is null ? 0f : SkillMoves.SpedUp(closing, s.atkSpeed)), 2);
                case 2:
                    anim?.Rest("", 0);
                    return Yield(Seconds(ref rest, s.timeRest), 3);
                default:
                    s.EndAttack(fighter);
                    return Finish();
            }
        }
    }

    /// <summary>Hooks the looping middle part's events; its end takes them off again. The handlers are made once per skill.</summary>
    void AttachShooting(TrackEntry shooting)
    {
        show ??= AnimationState_ShowIndicatorEvent;
        strike ??= AnimationState_AttackEvent;
        completed ??= _ => loops++;
        detach ??= e =>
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
