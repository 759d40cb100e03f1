using Arena.Engine.Logging;
using Arena.Game.Actions;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>The self-destructing minion's holder: whatever is usable, it runs its suicide skill, and the minion dies at its end.</summary>
public class AttackHolderEnemyMinion : AttackHolderEnemy
{
    /// <summary>The self-destruct skill: the template's in a template, the copy's own in a copy.</summary>
    public AttackSkillScriptable? suicideSkill;

    public override AttackHolderScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new AttackHolderEnemyMinion();
        copy.Clone(this, c, effectSkin);
        return copy;
    }

    public override void Clone(AttackHolderScriptable h, Character c, int effectSkin)
    {
        base.Clone(h, c, effectSkin);
        if ((h as AttackHolderEnemyMinion)?.suicideSkill is { } template) suicideSkill = template.InitNew(c, 0);
        else Debug.LogError($"Minion holder '{h.name}' has no suicide skill; the minion cannot blow itself up.");
    }

    public override bool Attack(Character c)
    {
        if (!CanAttack(c) || suicideSkill is null) return false;
        suicideSkill.Action(c, c.OnDead);
        FightStart(c);
        return true;
    }

    public override void Action(Character c) => Attack(c);
}
