using Arena.Engine.Scene;
using Arena.Game.Actors;

namespace Arena.Game.Data;

/// <summary>The game data in use: both statistics tables, the weapon skeletons and the action templates.</summary>
public class GameDataConfigSO : DataAsset
{
    public CharacterDataStatSO? enemyDataStatSO;
    public CharacterDataStatSO? playerDataStatSO;
    public WeaponDataSO? weaponDataSO;
    public CharacterActionDataHolderSO? characterActionDataHolderSO;

    /// <summary>A shallow copy: a new configuration holding the same four assets.</summary>
    public GameDataConfigSO Clone() => new()
    {
        name = name,
        enemyDataStatSO = enemyDataStatSO,
        playerDataStatSO = playerDataStatSO,
        weaponDataSO = weaponDataSO,
        characterActionDataHolderSO = characterActionDataHolderSO,
    };
}
