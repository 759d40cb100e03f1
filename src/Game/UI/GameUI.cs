using Arena.Engine.Scene;

namespace Arena.Game.UI;

/// <summary>The arena's HUD: the boss reaches its bar here.</summary>
public class GameUI : Behaviour
{
    public static GameUI? Instance { get; internal set; }

    public BossHealthBar? bossHealBar;

    public override void Awake() => Instance = this;
}
