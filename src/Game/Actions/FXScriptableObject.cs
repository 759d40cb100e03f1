using Arena.Engine.Scene;

namespace Arena.Game.Actions;

/// <summary>The root of the attack-effect assets; status-effect records refer to their effect by it.</summary>
public abstract class FXScriptableObject : DataAsset
{
}
