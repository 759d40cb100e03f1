using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Engine.Storage;
using Arena.Engine.UI;
using Arena.Game.Data;
using Debug = Arena.Engine.Logging.Debug;
using Arena.Engine.Timing;
using Waits = Arena.Engine.Timing.Frame;

namespace Arena.Game.Frame;

/// <summary>
/// The loading screen's driver: from its first frame it waits for a network (bounded), loads the arena
/// with its activation held, waits until the game data are ready, paces its progress to 1 and lets
/// the arena replace the loading scene. Meanwhile it cycles dots on the loading label.
/// </summary>
public class GameLoader : Behaviour
{
    /// <summary>The label's base text once the tables could not be downloaded and the built-in ones are in use.</summary>
    public const string OfflineText = "Offline data";

    public const string HDGraphicsKey = "HDGraphics";
    public const string First2Key = "First2";

    static readonly string[] Dots = ["", ".", "..", "...", "..", "."];

    /// <summary>The loading label.</summary>
    public Text? text;

    CancellationTokenSource? canToken;

    string loadingText = "";

    public bool isLoggedIn;

    bool isLoggingIn;

    /// <summary>The paced progress of the load sequence (0 to just above 1); nothing displays it.</summary>
    internal float loadProgress { get; private set; }

    /// <summary>The label's base text: empty, or <see cref="OfflineText"/> once the data fell back.</summary>
    internal string baseText => loadingText;

    public override void Start() => FirstFrame().Forget();

    async Task FirstFrame()
    {
        await Waits.Delay(300);
        Application.targetFrameRate = MasterControl.TargetFrameRate;
        if (!PlayerPrefs.HasKey(HDGraphicsKey)) PlayerPrefs.SetInt(HDGraphicsKey, 0);
        Load().Forget();
        canToken = new CancellationTokenSource();
        Interface(canToken).Forget();
    }

    /// <summary>The label animation: the base text with "", ".", "..", "...", "..", "." for 150 ms each, until the loader is disabled.</summary>
    async Task Interface(CancellationTokenSource canToken)
    {
        CancellationToken token = canToken.Token;
        while (isActiveAndEnabled)
        {
            foreach (string dots in Dots)
            {
                if (text.IsAlive()) text!.text = loadingText + dots;
                await Waits.Delay(150, token);
            }
        }
    }

    async Task Load()
    {
        GC.Collect();
        await Waits.Delay(500);
        loadProgress = 0f;
        float waitingTime = 0f;
        float attempt = 2f;
        // At least one tick of 1 s, at most two passes of five ticks without a network.
        do
        {
            await Waits.Delay(1000);
            waitingTime += 1f;
            if (waitingTime >= 5f)
            {
                Debug.LogError("No Internet!!!");
                waitingTime = 0f;
                attempt -= 1f;
            }
        }
        while (Application.internetReachability == NetworkReachability.NotReachable && attempt > 0f);

        float start = loadProgress;
        AsyncOperation scene = SceneManager.LoadSceneAsync(InGameUtility.HOME_SCENE, LoadSceneMode.Single)
            ?? throw new InvalidOperationException($"The scene \"{InGameUtility.HOME_SCENE}\" cannot be loaded.");
        scene.allowSceneActivation = false;
        while (scene.progress < 0.9f)
        {
            loadProgress = start + scene.progress / 2f;
            await Waits.NextFrame();
        }
        while (!DataReady())
        {
            loadProgress = MathF.Min(loadProgress + Time.deltaTime * 0.5f, 0.95f);
            await Waits.NextFrame();
        }
        if (SheetDataManager.Instance!.isOffline) loadingText = OfflineText;
        while (loadProgress <= 0.95f)
        {
            loadProgress += Time.fixedDeltaTime / 5f;
            await Waits.NextFrame();
        }
        while (loadProgress <= 1.0f)
        {
            loadProgress += Time.fixedDeltaTime / 10f;
            await Waits.NextFixedStep();
        }
        await Waits.Delay(500);
        scene.allowSceneActivation = true;
        PlayerPrefs.SetInt(First2Key, 1);
    }

    static bool DataReady() => SheetDataManager.Instance.IsAlive() && SheetDataManager.Instance!.isReady;

    /// <summary>The login stub: acts once per loader.</summary>
    public async Task PlayNow()
    {
        if (isLoggingIn) return;
        isLoggingIn = true;
        await Waits.NextFrame();
        isLoggedIn = true;
    }

    public override void OnDisable() => canToken?.Cancel();

    public override void OnDestroy()
    {
        canToken?.Cancel();
        canToken?.Dispose();
        canToken = null;
    }
}
