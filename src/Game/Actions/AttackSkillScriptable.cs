using System.Collections;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Logging;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Data;

namespace Arena.Game.Actions;

/// <summary>A skill: like an attack, with a cool-down counted in game time from its start.</summary>
public class AttackSkillScriptable : ActionScriptableObject
{
    /// <summary>The fighter's body animation that the skill kinds play.</summary>
    public string animName = "attack";

    /// <summary>Seconds of game time from a start until the skill may start again.</summary>
    public float coolDownTime;

    public List<ComboHit>? listHits;

    /// <summary>Game time at which the cool-down ends.</summary>
    public float timerCooldDown;

    public SequenceHandle? c;

    ActionSequences<FrameStep>? frameSteps;
    TrackEntryEventDelegate? attackEvent;
    TrackEntryDelegate? detachAttackEvent;

    /// <summary><see cref="AnimationState_AttackEvent"/> as a handler, made once rather than at every use.</summary>
    internal TrackEntryEventDelegate AttackEventHandler => attackEvent ??= AnimationState_AttackEvent;

    /// <summary>Takes <see cref="AttackEventHandler"/> and itself off the entry it is given, for its Complete.</summary>
    internal TrackEntryDelegate DetachAttackEvent => detachAttackEvent ??= e =>
    {
        e.Event -= AttackEventHandler;
        e.Complete -= DetachAttackEvent;
    };

    public virtual void AnimationState_AttackEvent(TrackEntry trackEntry, Event e)
    {
        if (ActionEvents.IsHitMoment(e)) OnAttack();
    }

    public virtual void OnAttack() { }

    public virtual AttackSkillScriptable InitNew(Character c, int effectSkin) => CopyAs<AttackSkillScriptable>(effectSkin);

    /// <summary>A new skill of kind <typeparamref name="T"/> filled from this template by its <see cref="Clone"/>.</summary>
    protected T CopyAs<T>(int effectSkin) where T : AttackSkillScriptable, new()
    {
        var copy = new T();
        copy.Clone(this, effectSkin);
        return copy;
    }

    /// <summary>Copies everything the sheet and the designer set; a copy starts ready, with no cool-down running.</summary>
    public virtual void Clone(AttackSkillScriptable n, int effectSkin)
    {
        name = n.name;
        animName = n.animName;
        isActivating = false;
        coolDownTime = n.coolDownTime;
        rateAttack = n.rateAttack;
        range = n.range;
        priority = n.priority;
        listHits = n.listHits is null ? null : new List<ComboHit>(n.listHits);
    }

    public virtual IEnumerator DoAttack(Character character) => (frameSteps ??= new()).Take().For(this, character);

    /// <summary>Waits a frame and ends.</summary>
    sealed class FrameStep : ActionSequence
    {
        AttackSkillScriptable? skill;
        Character? character;

        public FrameStep For(AttackSkillScriptable s, Character c)
        {
            skill = s;
            character = c;
            return this;
        }

        protected override bool Advance()
        {
            if (Step == 0) return Yield(null, 1);
            skill!.EndAttack(character!);
            return Finish();
        }
    }

    /// <summary>Usable once the game time is strictly past the end of the cool-down.</summary>
    public virtual bool CanUse() => Time.time > timerCooldDown;

    public float GetTimerCoolDown() => timerCooldDown;

    public override void Action(Character character, System.Action? endAttackAction)
    {
        endAction = endAttackAction;
        MarkStarted(character);
        isActivating = true;
        timerCooldDown = Time.time + coolDownTime;
        if (character.attackComponent is { } component) atkSpeed = component.atkSpeed;
        c = null;
        if (RunSequence(character, DoAttack(character)) is { } started) c = started;
    }

    public virtual void EndAttack(Character character)
    {
        c = null;
        ClearStarted();
        isActivating = false;
        System.Action? end = endAction;
        endAction = null;
        end?.Invoke();
    }

    public virtual void CancelAttack(Character character)
    {
        if (c is not null)
        {
            character.StopSequence(c);
            c = null;
        }
        Debug.LogError("cancel attack: " + character.gameObject.name);
        ClearStarted();
        endAction = null;
        isActivating = false;
    }

    public override System.Action ReadData(List<RowData> rowDatas)
    {
        float newRange = ActionSheet.ReadRange(rowDatas);
        int newRate = SheetCells.Int(rowDatas, 1, ActionSheet.RateColumn, "rate");
        float? newCoolDown = SheetCells.IsBlank(rowDatas, 1, ActionSheet.CoolDownColumn, "cool-down")
            ? null
            : SheetCells.Float(rowDatas, 1, ActionSheet.CoolDownColumn, "cool-down", 0f);
        List<ComboHit> hits = ActionSheet.ReadHits(rowDatas);
        return () =>
        {
            range = newRange;
            rateAttack = newRate;
            if (newCoolDown is float coolDown) coolDownTime = coolDown;
            listHits = hits;
        };
    }
}
