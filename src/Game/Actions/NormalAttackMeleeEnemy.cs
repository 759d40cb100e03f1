using Arena.Game.Actors;

namespace Arena.Game.Actions;

/// <summary>The enemies' melee strike: the melee attack under its own kind, whose copies keep that kind.</summary>
public class NormalAttackMeleeEnemy : NormalAttackMelee
{
    public override NormalAttackScriptable InitNew(Character c, int effectSkin) => CopyAs<NormalAttackMeleeEnemy>(effectSkin);
}
