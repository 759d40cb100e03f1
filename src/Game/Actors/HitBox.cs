using Arena.Engine.Scene;

namespace Arena.Game.Actors;

/// <summary>
/// Marks a hit collider of a fighter (layer "HitBox", tagged with the fighter's side), through which
/// the fighter is found by targeting and hit by rays, blasts and projectiles.
/// </summary>
public class HitBox : Behaviour
{
    public Character? character;
}
