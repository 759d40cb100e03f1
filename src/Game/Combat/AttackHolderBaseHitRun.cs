namespace Arena.Game.Combat;

/// <summary>A hero holder for the hit-and-run play; its copies are plain hero holders.</summary>
public class AttackHolderBaseHitRun : AttackHolderPlayer;
