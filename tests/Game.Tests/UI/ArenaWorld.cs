using Arena.Content.Scenes;
using Arena.Engine.Input;
using Arena.Engine.Timing;
using Arena.Engine.UI;
using Arena.Game.UI;

namespace Arena.Game.Tests.UI;

/// <summary>The game from its first scene up to the open arena, with scripted input and the arena's panels and steering at hand.</summary>
public sealed class ArenaWorld : IDisposable
{
    public ArenaWorld(int seed = 1)
    {
        Engine.Maths.Random.InitState(seed);
        Host = new HeadlessHost(GameScenes.BuildList);
        Input = ScriptedInput.For(Host.Loop);
        // However long the loading screen takes, the arena is ready once its hero and panels have started.
        // The bundled tables are read from files in real time, so on a busy machine the unpaced frames can
        // outrun the read: the bound is a time, as in the other start-ups; nothing sleeps.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(Player.Instance.IsAlive() && PanelManager.Instance.IsAlive()))
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("the arena did not open");
            Host.Step();
        }
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public Player Hero => Player.Instance!;
    public InputListener Listener => GameObject.FindObjectOfType<InputListener>()!;
    public PausePanel Pause => Listener.pausePanel!;
    public JoyStick Stick => Listener.joyStick!;
    public PanelManager Manager => PanelManager.Instance!;
    public EnemySpawner Spawner => EnemySpawner.Instance!;

    /// <summary>Screen pixels per layout unit in the headless window.</summary>
    public static float Scale => Canvas.ScaleFactorFor(Canvas.ReferenceResolution);

    /// <summary>Presses and releases the mouse over the named shown widget, as a player clicks it.</summary>
    public void Click(string widget)
    {
        RectTransform rect = Host.Loop.Objects.First(o => o.name == widget && o.activeInHierarchy).GetComponent<RectTransform>()!;
        var r = rect.screenRect;
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        Input.SetPointer(0, centre);
        Host.Step();
        Input.SetPointer(0, centre, pressed: false);
        Host.Step();
    }

    public void PressKey(KeyCode key)
    {
        Input.SetKey(key);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Host.Dispose();
    }
}
