using System.Collections;
using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine.Logging;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Game.Frame;

namespace Arena.Game.Actions;

/// <summary>A normal attack: no cool-down; the hero's holders choose among these by reach and rate.</summary>
public class NormalAttackScriptable : ActionScriptableObject
{
    /// <summary>The sheet's hits; a new list at every fill.</summary>
    public List<ComboHit>? listHits;

    /// <summary>The weapon animation of the kinds that play one.</summary>
    public string? attackName;

    /// <summary>The running sequence, stopped by <see cref="CancelAttack"/>.</summary>
    public SequenceHandle? c;

    ActionSequences<LoggedStep>? steps;
    TrackEntryEventDelegate? attackEvent;
    TrackEntryDelegate? detachAttackEvent;

    /// <summary><see cref="AnimationState_AttackEvent"/> as a handler, made once rather than at every attack.</summary>
    protected TrackEntryEventDelegate AttackEventHandler => attackEvent ??= AnimationState_AttackEvent;

    /// <summary>Takes <see cref="AttackEventHandler"/> off the entry it is given, for its Complete.</summary>
    protected TrackEntryDelegate DetachAttackEvent => detachAttackEvent ??= e => e.Event -= AttackEventHandler;

    /// <summary>The hit moment of kinds that strike at their animation's "attack_tracking" / "start" event.</summary>
    public virtual void AnimationState_AttackEvent(TrackEntry trackEntry, Event e)
    {
        if (ActionEvents.IsHitMoment(e)) OnAttack(Vector3.Zero);
    }

    public virtual void OnAttack(Vector3 dir) { }

    public virtual NormalAttackScriptable InitNew(Character c, int effectSkin) => CopyAs<NormalAttackScriptable>(effectSkin);

    /// <summary>A new attack of kind <typeparamref name="T"/> filled from this template by its <see cref="Clone"/>.</summary>
    protected T CopyAs<T>(int effectSkin) where T : NormalAttackScriptable, new()
    {
        var copy = new T();
        copy.Clone(this, effectSkin);
        return copy;
    }

    /// <summary>Copies the name, rate and priority; reach and hits stay at their defaults.</summary>
    public virtual void Clone(NormalAttackScriptable n, int effectSkin)
    {
        CopyNames(n);
        isActivating = false;
        rateAttack = n.rateAttack;
        priority = n.priority;
    }

    /// <summary>The asset name and weapon animation, which every kind's copy takes from its template.</summary>
    protected void CopyNames(NormalAttackScriptable n)
    {
        name = n.name;
        attackName = n.attackName;
    }

    public virtual IEnumerator DoAttack(Character character) => (steps ??= new()).Take().For(this, character);

    /// <summary>Logs, waits a frame and ends.</summary>
    sealed class LoggedStep : ActionSequence
    {
        NormalAttackScriptable? attack;
        Character? character;

        public LoggedStep For(NormalAttackScriptable a, Character c)
        {
            attack = a;
            character = c;
            return this;
        }

        protected override bool Advance()
        {
            if (Step == 0)
            {
                Debug.Log("attackL:LLL");
                return Yield(null, 1);
            }
            attack!.EndAttack(character!);
            return Finish();
        }
    }

    public override void Action(Character character, System.Action? endAttackAction)
    {
        endAction = endAttackAction;
        MarkStarted(character);
        isActivating = true;
        c = null;
        // A sequence that ended within its first step has already forgotten its handle.
        if (RunSequence(character, DoAttack(character)) is { } started) c = started;
    }

    public virtual void EndAttack(Character character)
    {
        c = null;
        ClearStarted();
        isActivating = false;
        endAction?.Invoke();
    }

    /// <summary>Stops the sequence where it stands; the end callback is not invoked.</summary>
    public virtual void CancelAttack(Character character)
    {
        if (c is not null)
        {
            character.StopSequence(c);
            c = null;
        }
        ClearStarted();
        isActivating = false;
    }

    public override System.Action ReadData(List<RowData> rowDatas)
    {
        MasterControl.LogError("attack name: " + attackName);
        float newRange = ActionSheet.ReadRange(rowDatas);
        int newRate = SheetCells.Int(rowDatas, 1, ActionSheet.RateColumn, "rate");
        List<ComboHit> hits = ActionSheet.ReadHits(rowDatas);
        return () =>
        {
            range = newRange;
            rateAttack = newRate;
            listHits = hits;
        };
    }
}
