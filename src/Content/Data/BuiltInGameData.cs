using Arena.Content.Actors;
using Arena.Game.Data;

namespace Arena.Content.Data;

/// <summary>
/// The game data the game ships with: the built-in statistics tables, the hero's weapon skeletons and
/// one shared set of action templates, which the arena's fighters copy their holders from.
/// </summary>
public static class BuiltInGameData
{
    /// <summary>The action templates of the run: the data would fill these in place, and every holder below refers to them.</summary>
    public static BuiltInActions Actions { get; } = new();

    public static GameDataConfigSO CreateConfig() => new()
    {
        name = "GameDataConfig",
        enemyDataStatSO = BuiltInStats.CreateEnemyStats(),
        playerDataStatSO = BuiltInStats.CreateHeroStats(),
        weaponDataSO = FighterPrefabs.Weapons(),
        characterActionDataHolderSO = Actions.CreateHolder(),
    };
}
