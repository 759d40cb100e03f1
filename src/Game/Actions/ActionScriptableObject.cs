using System.Collections;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Data;

namespace Arena.Game.Actions;

/// <summary>
/// An attack or skill template. Designers set it up; the action sheet fills it in place at start-up;
/// every fighter runs its own copy (made by the kinds' <c>InitNew</c>) as a timed sequence on its
/// scene object and reports the end through the callback it was started with.
/// </summary>
public class ActionScriptableObject : DataAsset
{
    /// <summary>Among the usable actions the holder keeps those of the highest priority.</summary>
    public int priority;

    /// <summary>Percent; the holders choose by it when several actions are usable.</summary>
    public int rateAttack = 100;

    /// <summary>Reach: usable while the target is at most this far.</summary>
    public float range = 5f;

    public bool isActivating;
    public System.Action? endAction;

    /// <summary>Attack-speed factor; skills take the fighter's at each start and scale their animations by it.</summary>
    public float atkSpeed = 1f;

    /// <summary>
    /// The holder whose attacking flag this action set. Its end and cancel clear that holder's flag,
    /// not whichever holder the fighter carries by then (the hero's holder can be switched meanwhile).
    /// </summary>
    protected AttackHolderScriptable? startedBy;

    /// <summary>Starts the action; the sequence's first step runs inside this call.</summary>
    public virtual void Action(Character character, System.Action? endAttackAction) { }

    /// <summary>
    /// Reads this template's sheet tab without changing anything and returns the step that writes what
    /// was read. A faulty tab throws <see cref="SheetFormatException"/> before anything is written, so a
    /// caller can read every tab of a table first and commit only a table that read completely.
    /// </summary>
    public virtual System.Action ReadData(List<RowData> rowDatas) => static () => { };

    /// <summary>Fills the template from its tab, all or nothing: a faulty tab throws and changes nothing.</summary>
    public void ApplyData(List<RowData> rowDatas) => ReadData(rowDatas)();

    /// <summary>Marks the holder the fighter carries now as attacking and remembers it for the end.</summary>
    protected void MarkStarted(Character character)
    {
        startedBy = character.attackComponent?.attackHolder;
        if (startedBy is not null) startedBy.isAttacking = true;
    }

    /// <summary>Runs <paramref name="routine"/> on the fighter; null when it already ended within its first step.</summary>
    protected static SequenceHandle? RunSequence(Character character, IEnumerator routine)
    {
        SequenceHandle started = character.StartSequence(routine);
        if (routine is ActionSequence sequence) sequence.RunsAs(started);
        return started.isDone ? null : started;
    }

    /// <summary>Clears the attacking flag of the holder that started this action.</summary>
    protected void ClearStarted()
    {
        if (startedBy is not null) startedBy.isAttacking = false;
        startedBy = null;
    }
}
