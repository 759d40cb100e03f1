using Arena.Engine.Scene;

namespace Arena.Game.Actors;

/// <summary>The base of a fighter's working parts: movement, facing and attack.</summary>
public abstract class GameComponent : Behaviour
{
}
