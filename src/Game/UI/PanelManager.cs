using System.Numerics;
using Arena.Engine.Input;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Debug = Arena.Engine.Logging.Debug;
using Input = Arena.Engine.Input.Input;

namespace Arena.Game.UI;

/// <summary>
/// The scene's owner of its panels: it initialises the listed panels and then its child panels once
/// at its first frame, and on the back key closes the top panel of the back stack. It refers to the
/// panels and never makes or destroys one. Only the panels' own controls push and pop the stack
/// (<see cref="OnPanelShown"/>, <see cref="OnPanelHidden"/>).
/// </summary>
public class PanelManager : Behaviour
{
    /// <summary>The height over width of the 16:9 screen the panels are laid out for.</summary>
    public const float DesignAspect = 0.5625f;

    public static PanelManager? Instance { get; internal set; }

    public List<Panel> panels = new();
    public Stack<Panel> stack = new();
    public Vector3 size;
    public bool canBack = true;

    public override void Start() => Init();

    /// <summary>
    /// Sets <see cref="Instance"/>, the screen size, then runs <see cref="Panel.PostInit"/> of every
    /// listed panel and of every child panel (appended to <see cref="panels"/>). A panel whose set-up
    /// fails is logged with its object's name and the others still set up; a failing child is not appended.
    /// </summary>
    public void Init()
    {
        Instance = this;
        MultiScreen();
        foreach (Panel panel in panels.ToArray()) TryPostInit(panel);
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).GetComponent<Panel>() is { } child && TryPostInit(child)) panels.Add(child);
        }
    }

    static bool TryPostInit(Panel panel)
    {
        try
        {
            panel.PostInit();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(panel.gameObject.name + " \n" + e);
            return false;
        }
    }

    /// <summary>The panels' scale: 0.5625 × width / height of the main camera's view (1 on a 16:9 landscape screen).</summary>
    public void MultiScreen()
    {
        if (Camera.main is not { } cam)
        {
            Debug.LogError($"PanelManager '{name}': no main camera; the panels keep their size.");
            return;
        }
        float s = DesignAspect / (1f / cam.aspect);
        size = new Vector3(s, s, s);
    }

    public void OnPanelShown(Panel panel)
    {
        if (!stack.Contains(panel)) stack.Push(panel);
    }

    public void OnPanelHidden(Panel panel)
    {
        if (stack.Count == 0 || stack.Peek() != panel) return;
        Debug.Log("HIDE :" + panel.gameObject.name);
        stack.Pop();
    }

    /// <summary>Closes, in list order, every shown panel that <paramref name="excludes"/> does not hold.</summary>
    public void CloseAnythingBut(Panel[] excludes)
    {
        foreach (Panel panel in panels.ToArray())
        {
            if (panel.gameObject.activeSelf && !IsInclude(panel, excludes)) panel.Close();
        }
    }

    public bool IsAnythingOpenned(Panel[] excludes)
    {
        foreach (Panel panel in panels)
        {
            if (panel.gameObject.activeSelf && !IsInclude(panel, excludes)) return true;
        }
        return false;
    }

    public bool IsInclude(Panel current, Panel[] excludes) => Array.IndexOf(excludes, current) >= 0;

    public Panel GetPanel(int index) => panels[index];

    public void SetBack(bool v) => canBack = v;

    /// <summary>
    /// The back key: hidden panels on top are dropped (persistent ones stay); a persistent top panel
    /// gets its <see cref="Panel.OnBack"/> and stays; any other is popped, then gets it.
    /// </summary>
    public override void Update()
    {
        if (!canBack || !Input.GetKeyDown(KeyCode.Escape) || stack.Count == 0) return;
        while (stack.Count > 0 && !stack.Peek().gameObject.activeSelf && !stack.Peek().isPersistant) stack.Pop();
        if (stack.Count == 0) return;
        Panel top = stack.Peek();
        if (!top.isPersistant) stack.Pop();
        top.OnBack();
    }

    public override void OnDestroy()
    {
        foreach (Panel panel in panels) panel.Clear();
    }
}
