using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>The bow's hero holder; its copies keep the bow kind.</summary>
public class AttackHolderBow : AttackHolderPlayer
{
    public override AttackHolderScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new AttackHolderBow();
        copy.Clone(this, c, effectSkin);
        return copy;
    }
}
