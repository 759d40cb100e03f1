using Arena.Engine.Scene;

namespace Arena.Game.Effects;

/// <summary>The enemy and boss effects; the value is the row index in the manager's enemy rows.</summary>
public enum EffectEnemyName
{
    SummonSoulSumFX = 0,
    SoulAmmoMuzzleFX = 1,
    SoulAmmoHitFX = 2,
    SummonSoulBigExplodeFX = 3,
    WarningFX = 4,
    MinionSuicideFX = 5,
    AirSoulWarningFX = 6,
    ShootSoulAmmoExplodeFX = 7,
}

/// <summary>The combat effects; the value is the row index in the manager's combat rows.</summary>
public enum EffectCombatName
{
    ArrowHitFX = 0,
}

/// <summary>The interface effects: none yet.</summary>
public enum EffectUIName
{
}

/// <summary>An enemy effect row; <see cref="name"/> labels it, the row's position is what lookups use.</summary>
public sealed class EffectEnemyHolder
{
    public EffectEnemyName name;
    public Prefab? prefabs;
}

public sealed class EffectCombatHolder
{
    public EffectCombatName name;
    public Prefab? prefabs;
}

public sealed class EffectUIHolder
{
    public EffectUIName name;
    public Prefab? prefabs;
}
