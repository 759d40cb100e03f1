using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Engine.Services;
using Arena.Engine.Timing;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Remote;

/// <summary>
/// Starts the outside services: runs their dependency check, keeps the status, and tells the
/// listeners on <see cref="onInit"/> once the services may be used ("Available", or the
/// unspecified "UnavailableOther", which is logged as an error and used all the same). Any other
/// status leaves <see cref="isReady"/> down for the run. The check runs once per run: a manager
/// made later in the same run (after its scene was unloaded) takes over the result without
/// checking again or calling the listeners a second time.
/// </summary>
public class FirebaseManager : Behaviour
{
    /// <summary>The run (game loop) whose check has begun, and that check.</summary>
    static GameLoop? checkRun;
    static Task<DependencyStatus>? runCheck;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>Set at creation when none is registered or the registered one is gone; tests clear it.</summary>
    public static FirebaseManager? Instance { get; internal set; }

    /// <summary>True once a check has reported usable services; never lowered.</summary>
    public bool isReady;

    /// <summary>Called, in the order added, when the services become usable. Listeners add and remove themselves.</summary>
    public static readonly List<OnInit> onInit = new();

    /// <summary>Set when the start-up has begun; the guard reads it on <see cref="Instance"/>.</summary>
    public bool isInit;

    public override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void Start() => Init();

    /// <summary>Starts the start-up as a task on the frame loop and returns at once.</summary>
    public void Init() => InitAsync().Forget();

    async Task InitAsync()
    {
        var guard = Instance ?? this;
        if (guard.isInit) return;
        guard.isInit = true;

        if (checkRun == GameLoop.Current && runCheck != null)
        {
            await TakeOverAsync(runCheck);
            return;
        }

        MasterControl.LogDebug("FIRE BASE INITIALIZING");
        try
        {
            checkRun = GameLoop.Current;
            runCheck = DependencyCheck.CheckAndFixDependenciesAsync();
            var status = await runCheck;
            dependencyStatus = status;
            Debug.Log("FIREBASE INITIALIZED " + status);
            if (status == DependencyStatus.UnavailableOther)
            {
                Debug.LogError("UnavailableOther: " + status);
            }
            else if (status != DependencyStatus.Available)
            {
                Debug.LogError("Could not resolve all Firebase dependencies: " + status);
                return;
            }
            isReady = true;
            RaiseOnInit();
        }
        catch (Exception e)
        {
            Debug.LogError($"Firebase start-up failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>A later manager of the same run: same status and readiness, no lines, no listeners.</summary>
    async Task TakeOverAsync(Task<DependencyStatus> check)
    {
        await ((Task)check).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing | ConfigureAwaitOptions.ContinueOnCapturedContext);
        if (!check.IsCompletedSuccessfully) return;
        dependencyStatus = check.Result;
        isReady = IsUsable(dependencyStatus);
    }

    static bool IsUsable(DependencyStatus status) => status is DependencyStatus.Available or DependencyStatus.UnavailableOther;

    /// <summary>Each listener runs on its own: one that throws is logged and the rest still run.</summary>
    static void RaiseOnInit()
    {
        foreach (var listener in onInit.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Debug.LogError($"An onInit listener failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
