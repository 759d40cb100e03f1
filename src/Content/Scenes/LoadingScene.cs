using System.Numerics;
using Arena.Content.Data;
using Arena.Content.Effects;
using Arena.Content.Remote;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Data;
using Arena.Game.Frame;
using Color = Arena.Engine.Maths.Color;

namespace Arena.Content.Scenes;

/// <summary>
/// The first scene: the managers that live for the whole run (the master control, the game-data
/// manager with the built-in tables and the download addresses from "config/endpoints.json", the
/// effect manager, the outside services) and the loading screen, whose loader opens the arena once
/// the data are ready.
/// </summary>
public static class LoadingScene
{
    public const string Name = InGameUtility.LOADING_SCENE;
    public const string Title = "ARENA";

    public static readonly Color Background = new(0.07f, 0.08f, 0.11f);

    public static void Build()
    {
        var control = new GameObject("MasterControl").AddComponent<MasterControl>();
        control.testMode = false;
        // The pause panel's test spawn brings the boss, which summons the minions.
        control.idSpawn = BuiltInStats.BossId;
        control.levelSpawn = 1;

        EndpointConfig endpoints = EndpointConfig.Current;
        var data = new GameObject("SheetDataManager").AddComponent<SheetDataManager>();
        data.gameData = BuiltInGameData.CreateConfig();
        data.source = Sources(endpoints);
        data.bundleBase = endpoints.dataBundleBase;
        data.environment = SheetDataManager.RuntimeEnvironment.Development;

        // The effect pools live for the whole run; the outside services start here too.
        GameObject.Instantiate(EffectTemplates.ManagerPrefab);
        OutsideServices.Build();

        BuildScreen();
    }

    /// <summary>The table addresses the manager reads, from the endpoint configuration; the rest stay empty.</summary>
    public static SheetSourceDataSO Sources(EndpointConfig endpoints) => new()
    {
        name = "SheetSourceData",
        url1 = endpoints.enemyStats,
        urlPlayerData = endpoints.heroStats,
        urlEnemyAction = endpoints.enemyActions,
        urlPlayerAction = endpoints.heroActions,
    };

    /// <summary>The loading screen: a dark plate, the game's title and, under it, the dotted loading label.</summary>
    static void BuildScreen()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().backgroundColor = Background;

        var canvas = new GameObject("LoadingCanvas");
        canvas.AddComponent<Canvas>();
        var plate = Widget("Background", canvas.transform).Stretch().gameObject.AddComponent<Image>();
        plate.color = Background;
        plate.raycastTarget = false;

        var titleRect = Widget("Title", canvas.transform);
        titleRect.anchoredPosition = new Vector2(0, 90);
        titleRect.sizeDelta = new Vector2(1400, 220);
        var title = titleRect.gameObject.AddComponent<Text>();
        title.text = Title;
        title.fontSize = 180;
        title.fontStyle = FontStyle.Bold;
        title.color = new Color(0.98f, 0.86f, 0.55f);

        var rule = Widget("Rule", canvas.transform);
        rule.anchoredPosition = new Vector2(0, -40);
        rule.sizeDelta = new Vector2(520, 6);
        var line = rule.gameObject.AddComponent<Image>();
        line.color = new Color(0.85f, 0.35f, 0.25f);
        line.raycastTarget = false;

        var labelRect = Widget("LoadingLabel", canvas.transform);
        labelRect.anchoredPosition = new Vector2(0, -130);
        labelRect.sizeDelta = new Vector2(900, 90);
        var label = labelRect.gameObject.AddComponent<Text>();
        label.fontSize = 120;
        label.fontStyle = FontStyle.Bold;
        label.color = new Color(0.92f, 0.93f, 0.96f);

        var loader = new GameObject("GameLoader").AddComponent<GameLoader>();
        loader.text = label;
    }

    static RectTransform Widget(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }
}
