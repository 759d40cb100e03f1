using Arena.Engine.Scene;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>A fighter's attack holder: picks and runs its attacks and tracks the fight stance.</summary>
public class AttackHolderScriptable : DataAsset
{
    public bool isActivating;
    public bool isAttacking;

    /// <summary>Picks and starts one usable action for <paramref name="c"/>.</summary>
    public virtual void Action(Character c)
    {
    }
}
