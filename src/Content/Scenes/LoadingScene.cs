using Arena.Content.Data;
using Arena.Content.Effects;
using Arena.Content.Remote;
using Arena.Engine.Scene;
using Arena.Game.Data;
using Arena.Game.Frame;

namespace Arena.Content.Scenes;

/// <summary>
/// The first scene: it holds the managers that live for the whole run (the master control and the
/// game-data manager, which serves the built-in tables and is ready at once, the effect manager and the
/// outside services) and opens the arena.
/// </summary>
public static class LoadingScene
{
    public const string Name = InGameUtility.LOADING_SCENE;

    public static void Build()
    {
        var control = new GameObject("MasterControl").AddComponent<MasterControl>();
        control.testMode = false;
        // The pause panel's test spawn brings the boss, which summons the minions.
        control.idSpawn = BuiltInStats.BossId;
        control.levelSpawn = 1;

        var data = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
        data.gameData = BuiltInGameData.CreateConfig();
        data.isReady = true;

        // The effect pools live for the whole run; the outside services start here too.
        GameObject.Instantiate(EffectTemplates.ManagerPrefab);
        OutsideServices.Build();

        new GameObject("ArenaOpener").AddComponent<ArenaOpener>();
    }
}

/// <summary>Opens the arena as soon as the loading scene runs: the data it needs is ready from the start.</summary>
public sealed class ArenaOpener : Behaviour
{
    public override void Start() => SceneManager.LoadScene(InGameUtility.HOME_SCENE);
}
