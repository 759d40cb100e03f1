using System.Numerics;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Game.Data;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actors;

/// <summary>
/// Brings enemies into the arena: makes them from templates, keeps every enemy it made in a pool per
/// template index, reuses a hidden one before making another, places it and sets it up at a level.
/// Statistics and position are worked out first; a new enemy is made hidden and shown only by a
/// successful set-up, so it never appears at its template's place.
/// </summary>
public class EnemySpawner : Behaviour
{
    public static EnemySpawner? Instance { get; internal set; }

    /// <summary>The instance pools, one holder per template index.</summary>
    public Dictionary<int, EnemyHolder> pools = new();

    /// <summary>The enemy templates; the index is the enemy id of the enemy statistics table. Template 0 is what the boss summons.</summary>
    public Prefab[] temps = [];

    /// <summary>Each child is a spawn point.</summary>
    public Transform? spawnPosPars;

    /// <summary>An inactive parent new enemies are built under, so their creation hooks wait for their set-up.</summary>
    GameObject? incoming;

    public override void Start() => Instance = this;

    public void Init()
    {
    }

    /// <summary>True when an enemy of template <paramref name="index"/> was spawned at a random spawn point.</summary>
    public bool Spawn(int index, int level) => Place(index, level, null);

    public void GetEnemy(int id, int level, Vector3 pos) => Place(id, level, pos);

    public void GetEnemy(int id, int level) => Place(id, level, null);

    bool Place(int index, int level, Vector3? pos)
    {
        if (index < 0 || index > temps.Length - 1) return false;
        if (Stat(index, level) is not { } stat) return false;
        Vector3 at;
        if (pos is { } given)
        {
            at = given;
        }
        else if (spawnPosPars is { childCount: > 0 } points)
        {
            at = points.GetChild(Random.Range(0, points.childCount)).position;
        }
        else
        {
            Debug.LogError($"EnemySpawner '{name}': no spawn point under spawnPosPars; enemy {index} is not spawned.");
            return false;
        }

        if (!pools.TryGetValue(index, out EnemyHolder? holder)) pools[index] = holder = new EnemyHolder();
        Character? enemy = holder.GetCharacter();
        if (enemy is null)
        {
            enemy = Make(index);
            if (enemy is null) return false;
            if (holder.list.Count == 0) Check(enemy, index);
            holder.AddCharacter(enemy);
        }
        enemy._trans.position = at;
        enemy.SetUp(stat);
        return true;
    }

    CharacterStat? Stat(int index, int level)
    {
        if (SheetDataManager.Instance is not { } manager || !manager.IsAlive() || manager.enemyDataStat is not { } table)
        {
            Debug.LogError($"EnemySpawner '{name}': no enemy statistics table in the game data; enemy {index} is not spawned.");
            return null;
        }
        try
        {
            return table.GetStat(index, level);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Debug.LogError($"EnemySpawner '{name}': no statistics for enemy {index} at level {level}: {e.Message}; nothing is spawned.");
            return null;
        }
    }

    /// <summary>A new enemy, hidden, as a child of the spawner; null (with a log line) when the template makes no fighter.</summary>
    Character? Make(int index)
    {
        if (!incoming.IsAlive())
        {
            incoming = new GameObject("Incoming");
            incoming.SetActive(false);
            incoming.transform.SetParent(transform, false);
        }
        GameObject made = GameObject.Instantiate(temps[index], incoming!.transform);
        made.SetActive(false);
        made.transform.SetParent(transform, false);
        if (made.GetComponent<Character>() is not { } enemy)
        {
            Debug.LogError($"EnemySpawner '{name}': template {index} '{temps[index].name}' has no fighter; nothing is spawned.");
            Destroy(made);
            return null;
        }
        return enemy;
    }

    /// <summary>Names what a template's first enemy lacks, once per template; the enemy still comes in and does what it can.</summary>
    void Check(Character enemy, int index)
    {
        string template = temps[index].name;
        if (enemy.attackComponent?.attackHolder is null && enemy.attackComponent?.attackHolderTemplate is null)
            Debug.LogError($"EnemySpawner: template {index} '{template}' has no attack holder; its enemies never attack.");
        if (enemy.animControl?.anim is null)
            Debug.LogError($"EnemySpawner: template {index} '{template}' has no skeleton; its enemies are not drawn.");
    }
}

/// <summary>The enemies made from one template, in the order made.</summary>
[Serializable]
public class EnemyHolder
{
    public List<Character> list;

    public EnemyHolder() => list = new List<Character>();

    /// <summary>The first enemy that is hidden (dead), or null when all are shown.</summary>
    public Character? GetCharacter()
    {
        foreach (Character c in list)
            if (c.IsAlive() && !c.gameObject.activeInHierarchy) return c;
        return null;
    }

    public void AddCharacter(Character c) => list.Add(c);
}

/// <summary>The arena's map; nothing reads it.</summary>
public class MapController : Behaviour
{
    public static MapController? Instance { get; internal set; }

    public MapData? map;

    public override void Start() => Instance = this;
}

/// <summary>The arena's size; nothing reads it.</summary>
public class MapData : Behaviour
{
    public Vector2 size;
}
