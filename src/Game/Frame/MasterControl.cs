using System.Globalization;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Debug = Arena.Engine.Logging.Debug;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Game.Frame;

/// <summary>
/// The one persistent object of a run: sets the frame rate, keeps the screen awake, owns the test
/// mode (which lets the debug lines through and shows a frames-per-second counter) and holds the
/// pause panel's spawn values. The first instance registers at its creation and survives scene
/// loads; a later one removes its own object.
/// </summary>
public class MasterControl : Behaviour
{
    public const int TargetFrameRate = 60;

    /// <summary>Set by the first instance's creation; tests clear it between runs.</summary>
    public static MasterControl? Instance { get; internal set; }

    public bool testMode = true;
    public int idSpawn;
    public int levelSpawn = 1;
    public Vector3 v3Zero;
    public Vector2 v2Zero;

    float counter;
    int frames;
    float fps;
    int shownFps = -1;
    string fpsText = "";

    static GUIStyle? whiteStyle;
    static GUIStyle? blackStyle;

    public bool TestMode
    {
        get => testMode;
        set => testMode = value;
    }

    /// <summary>Open while a master control is registered and in test mode.</summary>
    static bool GateOpen => Instance.IsAlive() && Instance!.testMode;

    public override void Awake()
    {
        if (Instance.IsAlive())
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>A desktop window has no screen sleep; the setting is recorded for the engine all the same.</summary>
    public override void Start()
    {
        Application.targetFrameRate = TargetFrameRate;
        Application.sleepTimeout = SleepTimeout.NeverSleep;
    }

    /// <summary>
    /// Counts frames against game time, so a paused stretch (time scale 0) adds frames but no
    /// time and the window that spans it reads high.
    /// </summary>
    public override void Update()
    {
        if (!GateOpen) return;
        counter += Time.deltaTime;
        frames++;
        if (counter >= 1f)
        {
            fps = frames / counter;
            counter = 0;
            frames = 0;
        }
    }

    public override void OnGUI()
    {
        if (!GateOpen || fps <= 0) return;
        int rounded = (int)MathF.Round(fps, MidpointRounding.AwayFromZero);
        if (rounded != shownFps)
        {
            // Rebuilt only when the shown number changes, so the overlay does not allocate every frame.
            shownFps = rounded;
            fpsText = "FPS: " + rounded.ToString("0", CultureInfo.InvariantCulture);
        }
        DrawText(fpsText, TextAnchor.UpperLeft, 15, 15);
    }

    /// <summary>Whether the log lines below are written: callers that build a line check it first, so a closed gate costs no string.</summary>
    public static bool Logging => GateOpen;

    public static void LogDebug(string s)
    {
        if (GateOpen) Debug.Log(s);
    }

    public static void LogError(string s)
    {
        if (GateOpen) Debug.LogError(s);
    }

    public static int randomIntExcept(int min, int max, int except) => GameUtility.randomIntExcept(min, max, except);

    /// <summary>
    /// White text with a one-pixel black outline, inside the screen inset by the offsets on every
    /// side and aligned by <paramref name="anchor"/>. Empty text draws nothing.
    /// </summary>
    public static void DrawText(string? text, TextAnchor anchor, int offsetX, int offsetY)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (whiteStyle is null || blackStyle is null)
        {
            whiteStyle = new GUIStyle { fontSize = 20, fontStyle = FontStyle.Bold, wordWrap = true, textColor = Color.white };
            blackStyle = new GUIStyle { fontSize = 20, fontStyle = FontStyle.Bold, wordWrap = true, textColor = Color.black };
        }
        whiteStyle.alignment = anchor;
        blackStyle.alignment = anchor;

        var area = new Rect(offsetX, offsetY, Screen.width - 2 * offsetX, Screen.height - 2 * offsetY);
        GUI.Label(area with { x = area.x + 1 }, text, blackStyle);
        GUI.Label(area with { x = area.x - 1 }, text, blackStyle);
        GUI.Label(area with { y = area.y + 1 }, text, blackStyle);
        GUI.Label(area with { y = area.y - 1 }, text, blackStyle);
        GUI.Label(area, text, whiteStyle);
    }
}
