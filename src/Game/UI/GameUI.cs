namespace Arena.Game.UI;

/// <summary>The arena's HUD panel: the boss reaches its bar through <see cref="Instance"/>, set when the panel manager initialises it.</summary>
public class GameUI : Panel
{
    public static GameUI? Instance { get; internal set; }

    public BossHealthBar? bossHealBar;

    public override void PostInit() => Instance = this;
}
