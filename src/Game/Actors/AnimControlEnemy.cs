namespace Arena.Game.Actors;

/// <summary>The enemies' animation control; it plays the base names ("idle/" alone, "run/" alone).</summary>
public class AnimControlEnemy : AnimControl
{
}
