using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>An enemy holder with nothing of its own beyond keeping its kind in its copies.</summary>
public class AttackHolderEnemyTest : AttackHolderEnemy
{
    public override AttackHolderScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new AttackHolderEnemyTest();
        copy.Clone(this, c, effectSkin);
        return copy;
    }
}
