namespace Arena.Game.Combat;

/// <summary>The hammer's hero holder; its copies are plain hero holders.</summary>
public class AttackHolderHammer : AttackHolderPlayer;
