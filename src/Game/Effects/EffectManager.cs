using System.Numerics;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Effects;

/// <summary>
/// The persistent manager that hands out pooled effects by name. Its pools start empty and are
/// added one a frame from its first frame on; an effect is made from its row's template, as a child
/// of the manager, only when a request finds none free. Pools only grow; nothing is destroyed. Each
/// pool hands out its free effect of lowest index through an <see cref="EffectFreeList"/>, which
/// learns from the effects' own notices which are free, so a request does not ask every live spark.
/// A request it cannot serve (no pool yet, no row, a template without an effect or particles) logs
/// one line and returns null.
/// </summary>
public class EffectManager : Behaviour
{
    public static EffectManager? Instance { get; set; }

    public Prefab?[] prefabs = [];
    public EffectEnemyHolder?[] enemyEffectHolder = [];
    public EffectCombatHolder?[] combatEffectHolders = [];
    public EffectUIHolder?[] uiEffectHolder = [];

    public readonly List<List<EffectAbstract>> listUiEffects = [];
    public readonly List<List<EffectAbstract>> listEnemyEffects = [];
    public readonly List<List<EffectAbstract>> list = [];
    public readonly List<List<EffectAbstract>> listCombat = [];

    /// <summary>Templates found unusable; each is reported once.</summary>
    readonly HashSet<Prefab> rejected = [];

    readonly Dictionary<List<EffectAbstract>, EffectFreeList> freeLists = [];

    public override void Start()
    {
        if (Instance.IsAlive())
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        Init();
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Builds the empty pools, one a frame; the first within this call.</summary>
    public void Init() => BuildPools().Forget();

    async Task BuildPools()
    {
        foreach (var slot in prefabs)
        {
            list.Add([]);
            if (slot != null) await Engine.Timing.Frame.NextFrame();
        }
        for (int i = 0; i < combatEffectHolders.Length; i++)
        {
            listCombat.Add([]);
            await Engine.Timing.Frame.NextFrame();
        }
        for (int i = 0; i < enemyEffectHolder.Length; i++)
        {
            listEnemyEffects.Add([]);
            await Engine.Timing.Frame.NextFrame();
        }
        for (int i = 0; i < uiEffectHolder.Length; i++)
        {
            listUiEffects.Add([]);
            await Engine.Timing.Frame.NextFrame();
        }
        GC.Collect();
    }

    public EffectAbstract? GetEnemyEffects(EffectEnemyName name) =>
        GetOrMake(listEnemyEffects, (int)name, Row(enemyEffectHolder, (int)name)?.prefabs, "enemy effect", name);

    public EffectAbstract? GetCombatEffects(EffectCombatName name) =>
        GetOrMake(listCombat, (int)name, Row(combatEffectHolders, (int)name)?.prefabs, "combat effect", name);

    public EffectAbstract? GetUIEffects(EffectUIName name) =>
        GetOrMake(listUiEffects, (int)name, Row(uiEffectHolder, (int)name)?.prefabs, "interface effect", (int)name);

    public EffectAbstract? Get(int type) =>
        GetOrMake(list, type, type >= 0 && type < prefabs.Length ? prefabs[type] : null, "effect slot", type);

    /// <summary>Starts a summoning effect at (x, y, 0) that follows <paramref name="target"/> from the next frame.</summary>
    public Effecter? GetGiantArcherEffect(Vector2 position, Transform target)
    {
        var found = GetEnemyEffects(EffectEnemyName.SummonSoulSumFX);
        if (found == null) return null;
        if (found is not Effecter effect)
        {
            Debug.LogError($"Effect manager: {EffectEnemyName.SummonSoulSumFX} is a {found.GetType().Name}, not a particle effect.");
            return null;
        }
        effect.SetParent(target);
        effect.Active(new Vector3(position.X, position.Y, 0f));
        return effect;
    }

    static T? Row<T>(T?[] rows, int index) where T : class => index >= 0 && index < rows.Length ? rows[index] : null;

    /// <summary>The free effect of the pool with the lowest index, never a destroyed one; or a new one. The label is only written out on a fault.</summary>
    EffectAbstract? GetOrMake<TLabel>(List<List<EffectAbstract>> pools, int index, Prefab? template, string kind, TLabel label) where TLabel : struct
    {
        if (index < 0 || index >= pools.Count)
        {
            Debug.LogError($"Effect manager: no pool for {kind} {label} (pools built so far: {pools.Count}).");
            return null;
        }
        var pool = pools[index];
        if (!freeLists.TryGetValue(pool, out var free)) freeLists[pool] = free = new EffectFreeList(pool);
        return free.Take() ?? Make(pool, template, kind, label);
    }

    EffectAbstract? Make<TLabel>(List<EffectAbstract> pool, Prefab? template, string kind, TLabel label) where TLabel : struct
    {
        if (template == null)
        {
            Debug.LogError($"Effect manager: {kind} {label} has no template.");
            return null;
        }
        if (rejected.Contains(template)) return null;
        var go = Instantiate(template, transform);
        var effect = go.GetComponent<EffectAbstract>();
        string? fault = effect == null ? "carries no effect component"
            : effect is Effecter { par: null } ? "has no particle system"
            : null;
        if (fault != null)
        {
            rejected.Add(template);
            Destroy(go);
            Debug.LogError($"Effect manager: the template '{template.name}' of {kind} {label} {fault}; nothing is made.");
            return null;
        }
        pool.Add(effect!);
        effect!.Deactive();
        return effect;
    }
}
