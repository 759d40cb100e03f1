using Arena.Engine.Scene;
using Arena.Game.Actions;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>
/// A fighter's attack brain: its normal attacks and skills with their reach, the choice of which one
/// runs when the target is in reach, the fight stance (<see cref="isActivating"/>) and whether an
/// action runs (<see cref="isAttacking"/>). Fighters work on copies made by <see cref="InitNew"/>,
/// each holding copies of every action, so cool-downs and flags are per fighter.
/// </summary>
public class AttackHolderScriptable : DataAsset
{
    public List<NormalAttackScriptable> listAttacks = new();
    public List<AttackSkillScriptable> listSkills = new();

    /// <summary>Radius of the targeting sphere; 0 in a template lets the copy take the larger reach.</summary>
    public float maxRange;

    public float maxAttackRange = 5f;
    public float maxSkillRange = 5f;

    /// <summary>Divisor of the fighter's attack-speed statistic.</summary>
    public float atkSpeedRate = 1f;

    public bool isActivating;
    public bool isAttacking;

    /// <summary>The result of the last usable-action query, reused by every query.</summary>
    public List<ActionScriptableObject>? listCanAction;

    /// <summary>
    /// The usable actions at <paramref name="distance"/>: skills in reach whose cool-down has run out
    /// (<paramref name="isSkill"/>) or normal attacks in reach, ordered by priority (highest first,
    /// equal priorities in list order) and cut at the first lower priority. Always the same list.
    /// </summary>
    public virtual List<ActionScriptableObject> GetListAttackCanUse(float distance, bool isSkill)
    {
        List<ActionScriptableObject> list = listCanAction ??= new List<ActionScriptableObject>();
        list.Clear();
        if (isSkill)
        {
            foreach (AttackSkillScriptable skill in listSkills)
                if (skill.range >= distance && skill.CanUse()) list.Add(skill);
        }
        else
        {
            foreach (NormalAttackScriptable attack in listAttacks)
                if (attack.range >= distance) list.Add(attack);
        }
        if (list.Count <= 1) return list;
        SortByPriority(list);
        KeepTopPriority(list);
        return list;
    }

    /// <summary>
    /// Highest priority first; entries of equal priority keep their order. An insertion sort: the
    /// lists are short, it allocates nothing and its order does not depend on the length.
    /// </summary>
    public static void SortByPriority(List<ActionScriptableObject> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            ActionScriptableObject moving = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].priority < moving.priority)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = moving;
        }
    }

    /// <summary>Removes, from the first entry of a priority lower than the first's, that entry and all after it.</summary>
    public static void KeepTopPriority(List<ActionScriptableObject> list)
    {
        if (list.Count == 0) return;
        int top = list[0].priority;
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i].priority < top)
            {
                list.RemoveRange(i, list.Count - i);
                return;
            }
        }
    }

    /// <summary>A runtime copy for fighter <paramref name="c"/>; the holders pass effect skin 0.</summary>
    public virtual AttackHolderScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new AttackHolderScriptable();
        copy.Clone(this, c, effectSkin);
        return copy;
    }

    /// <summary>Fills this new holder from template <paramref name="h"/> with fresh copies of its actions.</summary>
    public virtual void Clone(AttackHolderScriptable h, Character c, int effectSkin)
    {
        name = h.name;
        listCanAction = new List<ActionScriptableObject>();
        maxSkillRange = h.maxSkillRange;
        maxAttackRange = h.maxAttackRange;
        atkSpeedRate = h.atkSpeedRate;
        maxRange = h.maxRange != 0f ? h.maxRange : MathF.Max(maxAttackRange, maxSkillRange);
        listAttacks = new List<NormalAttackScriptable>(h.listAttacks.Count);
        foreach (NormalAttackScriptable attack in h.listAttacks) listAttacks.Add(attack.InitNew(c, effectSkin));
        listSkills = new List<AttackSkillScriptable>(h.listSkills.Count);
        foreach (AttackSkillScriptable skill in h.listSkills) listSkills.Add(skill.InitNew(c, effectSkin));
    }

    public virtual bool Attack(Character c) => false;

    public virtual void FightStart(Character c)
    {
        if (!isActivating) isActivating = true;
    }

    public virtual void FightEnd(Character c)
    {
        if (isActivating) isActivating = false;
    }

    /// <summary>The fighter is alive and none of this holder's actions runs.</summary>
    public virtual bool CanAttack(Character c) => !c.isDead && !isAttacking;

    public virtual void Cancel(Character c) { }

    /// <summary>Where every action this holder started reports its end: the stance ends with it.</summary>
    public virtual void End(Character c) => FightEnd(c);

    public virtual void ChangeState(Character c) { }

    public virtual bool AttackWithRange(Character c, float distance) => false;

    public virtual bool SkillWithRange(Character c, float distance) => false;

    public virtual void Action(Character c) { }

    /// <summary>The entries of the last query, or none when no query has run.</summary>
    protected List<ActionScriptableObject> LastUsable => listCanAction ??= new List<ActionScriptableObject>();

    /// <summary>Starts <paramref name="action"/> with this holder's end callback for <paramref name="c"/>.</summary>
    protected void Run(ActionScriptableObject action, Character c) => action.Action(c, EndCallback(c));

    // A holder serves one fighter, so its end callback is made once instead of at every action.
    Character? endFor;
    System.Action? endCallback;

    System.Action EndCallback(Character c)
    {
        if (endCallback is null || !ReferenceEquals(endFor, c))
        {
            endFor = c;
            endCallback = NewEndCallback(c);
        }
        return endCallback;
    }

    // Its own method: a lambda capturing the parameter would allocate its closure at every call.
    System.Action NewEndCallback(Character c) => () => End(c);
}
