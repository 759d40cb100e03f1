using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Data;

/// <summary>
/// An older holder of sheet data, kept for scenes that still carry one. The first one survives scene
/// loads and registers itself; a later one removes its own object. The game data itself is loaded
/// elsewhere, so nothing reads what this holds.
/// </summary>
public class MetadataManager : Behaviour
{
    /// <summary>Set at the first frame of the first manager; tests clear it between runs.</summary>
    public static MetadataManager? Instance { get; internal set; }

    public bool isDone;
    public CharacterDataStatSO? statData;

    public override void Start()
    {
        if (Instance.IsAlive())
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        Instance = this;
    }

    /// <summary>Rows of cell texts as <see cref="GameUtility.SetUp(IReadOnlyList{IReadOnlyList{object?}}?)"/> makes them, logging each cell's text as it is added.</summary>
    public List<RowData> SetUp(IReadOnlyList<IReadOnlyList<object?>>? rows) => GameUtility.SetUp(rows, static text => Debug.Log(text));

    /// <summary>This holder fetches nothing: the sheet download lives with the game data loader.</summary>
    public string? FetchJsonData(string sheet) => null;
}
