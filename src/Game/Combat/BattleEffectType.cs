namespace Arena.Game.Combat;

/// <summary>Kinds of status effect a hit can carry. Sheet status ids other than 0 are kept as their number.</summary>
public enum BattleEffectType
{
    None = 0,
}
