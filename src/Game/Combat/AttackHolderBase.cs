using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>A hero holder whose combo step first asks whether the fighter may attack.</summary>
public class AttackHolderBase : AttackHolderPlayer
{
    public override AttackHolderScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new AttackHolderBase();
        copy.Clone(this, c, effectSkin);
        return copy;
    }

    public override bool Attack(Character c) => CanAttack(c) && base.Attack(c);
}
