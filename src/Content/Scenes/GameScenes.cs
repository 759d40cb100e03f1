using Arena.Content.Demo;
using Arena.Engine.Scene;

namespace Arena.Content.Scenes;

/// <summary>The build list the executable runs: index 0 is the first scene shown.</summary>
public static class GameScenes
{
    public static IReadOnlyList<SceneDefinition> BuildList { get; } =
    [
        new SceneDefinition(DemoScene.Name, DemoScene.Build),
    ];
}
