using Arena.Engine.Scene;
using Arena.Game.Actors;

namespace Arena.Game.Combat;

/// <summary>A fighter's targeting and attack holder; this first form finds no target.</summary>
public class AttackComponent : GameComponent
{
    public Character? character;
    public AttackHolderScriptable? attackHolder;
    public Character? target;
    public float atkSpeed = 1f;

    public void SetUp(Character c) => character = GetComponent<Character>();

    /// <summary>Whether a target was found this frame.</summary>
    public bool Aiming() => false;

    /// <summary>Whether an action is usable at the target's distance.</summary>
    public bool IsTargetInRangeAttack(bool isUsingSkill) => false;
}
