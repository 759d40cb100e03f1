using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Game.Actors;

namespace Arena.Game.Data;

/// <summary>
/// The persistent owner of the game data in use. Its properties read and write through the current
/// <see cref="gameData"/>, so a reference to the manager stays valid when the configuration is replaced.
/// </summary>
public class SheetDataManager : Behaviour
{
    public static SheetDataManager? Instance { get; internal set; }

    public GameDataConfigSO? gameData;

    /// <summary>Raised once the tables in <see cref="gameData"/> are the ones to play with; never lowered.</summary>
    public bool isReady;

    public CharacterDataStatSO? enemyDataStat
    {
        get => gameData?.enemyDataStatSO;
        set => Config().enemyDataStatSO = value;
    }

    public CharacterDataStatSO? playerDataStat
    {
        get => gameData?.playerDataStatSO;
        set => Config().playerDataStatSO = value;
    }

    public WeaponDataSO? weaponData
    {
        get => gameData?.weaponDataSO;
        set => Config().weaponDataSO = value;
    }

    public CharacterActionDataHolderSO? characterActionData
    {
        get => gameData?.characterActionDataHolderSO;
        set => Config().characterActionDataHolderSO = value;
    }

    /// <summary>The first manager of the run registers and stays across scene loads; a later one removes its own object.</summary>
    public override void Start()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    GameDataConfigSO Config() => gameData ??= DataAsset.CreateInstance<GameDataConfigSO>();
}
