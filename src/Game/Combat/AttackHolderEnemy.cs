using Arena.Game.Actions;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>An enemy's holder: runs the first usable skill, or draws another when the first's rate is below 100.</summary>
public class AttackHolderEnemy : AttackHolderScriptable
{
    /// <summary>Indices of the attacks whose rate is not 100, built once by the copy.</summary>
    public List<int>? listAttackRandomables;

    /// <summary>The same for the skills.</summary>
    public List<int>? listSkillRandomables;

    public override AttackHolderScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new AttackHolderEnemy();
        copy.Clone(this, c, effectSkin);
        return copy;
    }

    public override void Clone(AttackHolderScriptable h, Character c, int effectSkin)
    {
        base.Clone(h, c, effectSkin);
        listAttackRandomables = Randomables(listAttacks);
        listSkillRandomables = Randomables(listSkills);
    }

    static List<int> Randomables<T>(List<T> actions) where T : ActionScriptableObject
    {
        var indices = new List<int>();
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].rateAttack != 100) indices.Add(i);
        return indices;
    }

    public override void Action(Character c)
    {
        List<ActionScriptableObject> usable = LastUsable;
        int n = usable.Count;
        if (n == 0) return;
        int pick = n == 1 || usable[0].rateAttack >= 100 ? 0 : Random.Range(1, n);
        Run(usable[pick], c);
    }

    public override bool AttackWithRange(Character c, float distance) =>
        RunByRangeAndRate(c, distance, listAttacks, listAttackRandomables);

    public override bool SkillWithRange(Character c, float distance) =>
        RunByRangeAndRate(c, distance, listSkills, listSkillRandomables);

    /// <summary>The index of the first action whose reach covers <paramref name="distance"/>, or -1; a plain loop, as it runs every frame for every enemy.</summary>
    protected static int FirstInReach<T>(List<T> actions, float distance) where T : ActionScriptableObject
    {
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].range >= distance) return i;
        return -1;
    }

    /// <summary>
    /// The first action whose reach covers the distance, or, when a roll of 0 to 100 beats its rate,
    /// another of the randomable ones drawn uniformly. False when nothing reaches that far.
    /// </summary>
    protected bool RunByRangeAndRate<T>(Character c, float distance, List<T> actions, List<int>? randomables) where T : ActionScriptableObject
    {
        int k = FirstInReach(actions, distance);
        if (k < 0) return false;
        int size = randomables?.Count ?? 0;
        float roll = Random.Range(0f, 100f);
        if (size > 1 && roll > actions[k].rateAttack)
        {
            int p = randomables!.IndexOf(k);
            int q = Random.Range(0, size - 1);
            if (q >= p) q++;
            k = randomables[q];
        }
        Run(actions[k], c);
        return true;
    }
}
