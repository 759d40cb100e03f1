using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Projectiles;

/// <summary>
/// The scene's free lists of shots. A take hands out the oldest free shot (index 0) or, when the
/// list is empty, makes a new one from the kind's template under the kind's parent; shots put
/// themselves back at the end. Nothing is made in advance and nothing is destroyed. A take whose
/// template is missing or lacks the kind's component logs one line (once per template) and yields
/// null, so the attack goes on without its shot.
/// </summary>
public class PoolingManager : Behaviour
{
    public static PoolingManager? Instance { get; set; }

    public Prefab? baseAmmoTemp;
    public List<BaseAmmo> listBaseAmmos = [];
    public Transform? baseAmmoPar;

    public Prefab? playerArrowTemp;
    public List<PlayerArrow> playerArrows = [];
    public Transform? playerArrowPar;

    public Prefab? summonSoulBombTemp;
    public List<SummonSoulBomb> listSummonSoulBombs = [];
    public Transform? summonSoulBombPar;

    public Prefab? soulAmmoTemp;
    public List<ShootSoulAmmo> soulAmmos = [];
    public Transform? soulAmmoPar;

    public Prefab? airSoulAmmoTemp;
    public List<AirSoulAmmo> airSoulAmmos = [];
    public Transform? airSoulAmmoPar;

    public Prefab? airSoulSpawnerTemp;
    public List<AirSoulSpawner> airSoulSpawners = [];
    public Transform? airSoulSpawnerPar;

    /// <summary>Where shots may fly; one that leaves it is lost. Unbounded by default: the scene sets its arena's.</summary>
    public Bounds flightBounds = new(Vector3.Zero, new Vector3(float.PositiveInfinity));

    readonly HashSet<string> reported = [];

    public override void Start() => Instance = this;

    /// <summary>Whether <paramref name="position"/> lies within the registered manager's flight bounds (anywhere, without a manager).</summary>
    public static bool InFlightBounds(Vector3 position) => !Instance.IsAlive() || Instance!.flightBounds.Contains(position);

    public PlayerArrow? GetPlayerArrow() => Take(playerArrows, playerArrowTemp, playerArrowPar, nameof(playerArrowTemp));

    public BaseAmmo? GetBaseAmmo() => Take(listBaseAmmos, baseAmmoTemp, baseAmmoPar, nameof(baseAmmoTemp));

    public SummonSoulBomb? GetSoulBomb() => Take(listSummonSoulBombs, summonSoulBombTemp, summonSoulBombPar, nameof(summonSoulBombTemp));

    public ShootSoulAmmo? GetSoulAmmo() => Take(soulAmmos, soulAmmoTemp, soulAmmoPar, nameof(soulAmmoTemp));

    public AirSoulAmmo? GetAirSoulAmmo() => Take(airSoulAmmos, airSoulAmmoTemp, airSoulAmmoPar, nameof(airSoulAmmoTemp));

    public AirSoulSpawner? GetAirSoulSpawner() => Take(airSoulSpawners, airSoulSpawnerTemp, airSoulSpawnerPar, nameof(airSoulSpawnerTemp));

    /// <summary>A new scene object from <paramref name="temp"/> under <paramref name="parent"/>.</summary>
    public GameObject Pool(Prefab temp, Transform? parent) => Instantiate(temp, parent);

    T? Take<T>(List<T> list, Prefab? temp, Transform? parent, string field) where T : Component
    {
        if (list.Count > 0)
        {
            T free = list[0];
            list.RemoveAt(0);
            return free;
        }
        if (temp == null)
        {
            ReportOnce(field, $"Pooling manager: no {field} is set; no {typeof(T).Name} can be made.");
            return null;
        }
        GameObject made = Pool(temp, parent);
        if (made.GetComponent<T>() is { } shot) return shot;
        Destroy(made);
        ReportOnce(field, $"Pooling manager: the template '{temp.name}' in {field} has no {typeof(T).Name}; nothing is made.");
        return null;
    }

    void ReportOnce(string field, string message)
    {
        if (reported.Add(field)) Debug.LogError(message);
    }
}
