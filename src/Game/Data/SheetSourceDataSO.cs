using Arena.Engine.Scene;

namespace Arena.Game.Data;

/// <summary>
/// Where the balance tables are downloaded from. The addresses are configuration (they can carry
/// access keys), so a new asset holds none; the loading scene fills the four that are read
/// (<see cref="url1"/>, <see cref="urlPlayerData"/>, <see cref="urlEnemyAction"/>,
/// <see cref="urlPlayerAction"/>) from "config/endpoints.json". The others name tables this build never loads.
/// </summary>
public class SheetSourceDataSO : DataAsset
{
    public string title = "";
    /// <summary>The hero statistics table.</summary>
    public string urlPlayerData = "";
    /// <summary>The enemy action table.</summary>
    public string urlEnemyAction = "";
    /// <summary>The hero action table.</summary>
    public string urlPlayerAction = "";
    /// <summary>The enemy statistics table.</summary>
    public string url1 = "";
    public string url2 = "";
    public string urlItemID = "";
    public string urlGameConfig = "";
    public string urlPlayerConfig = "";
    public string urlEnemyConfig = "";
    public string urlCampaign = "";
    public string urlLocalization = "";
    public string urlBlackSmith = "";
    public string urlBattlePass = "";
    public string urlShop = "";
    public string urlHunterClan = "";
    public string urlDungeonHalloween = "";
    public string urlDailyGift = "";
    public string urlConquest = "";
    public string urlChallengeDungeon = "";
}
