using Arena.Engine.Scene;
using Arena.Game.Frame;

namespace Arena.Content.Demo;

/// <summary>The game's part of the demo scene: a master control in test mode, so the frame counter shows.</summary>
public static class DemoGame
{
    public static void Build()
    {
        var control = new GameObject("MasterControl").AddComponent<MasterControl>();
        control.testMode = true;
    }
}
