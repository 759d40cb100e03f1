namespace Arena.Game.Frame;

/// <summary>Scene names, tags and physics layer names the game looks things up by.</summary>
public class InGameUtility
{
    public const string PLAYER_TAG = "Player";
    public const string HOME_SCENE = "RoboTheme";
    public const string CAMPAIGN_SCENE = "LevelBuilder";
    public const string DUNGEON_SCENE = "DungeonScene";
    public const string LOADING_SCENE = "LoadingScene";
    public const string ENEMY_TAG = "Enemy";
    public const string LAYER_HITBOX = "HitBox";
    public const string LAYER_GROUND = "Ground";
    public const int MAX_REWARD_CHEST = 25;
}
