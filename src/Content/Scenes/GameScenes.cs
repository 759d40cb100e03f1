using Arena.Engine.Scene;

namespace Arena.Content.Scenes;

/// <summary>The build list the executable runs: index 0 is the first scene shown, index 1 the arena.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> BuildList { get; } =
    [
        new SceneDefinition(LoadingScene.Name, LoadingScene.Build),
        new SceneDefinition(ArenaScene.Name, ArenaScene.Build),
    ];
}
