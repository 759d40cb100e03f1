/*
 * Builds the pause and steering interface on an existing HUD and wires its controls to the hero.
 * Build runs once per HUD: it makes the panel manager, then the joystick, the pause button and the
 * pause panel, and last an input listener that is handed the hero, the panel and the stick. The
 * click handlers share that one manager and panel through their closures, so opening, resuming and
 * restarting each tell the manager as well as the panel. The pause panel starts inactive and keeps
 * references to the value labels made for it. SpawnLabel, placed on the spawn button, rewrites its
 * own text whenever it is enabled.
 */
using System.Numerics;
using Arena.Content.Data;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.UI;
using Color = Arena.Engine.Maths.Color;
using static Arena.Content.Hud.HudParts;

namespace Arena.Content.Hud;

/// <summary>
/// The arena's panels and steering: the panel manager on the HUD, the pause button, the pause panel
/// with a control for each of its operations, the floating joystick and the input listener. The
/// controls push and pop the back stack themselves, so Escape closes whatever they opened.
/// </summary>
public static class ArenaPanels
{
    static readonly Color Plate = new(0.09f, 0.1f, 0.14f, 0.9f);
    static readonly Color Card = new(0.1f, 0.11f, 0.15f, 0.97f);
    static readonly Color ButtonFace = new(0.2f, 0.23f, 0.3f);
    static readonly Color RestartFace = new(0.55f, 0.18f, 0.16f);
    static readonly Color Ink = new(0.95f, 0.95f, 0.97f);
    /// <summary>
    /// Marks readouts that can change, the mode, the weapon and the spawn details, apart from the
    /// fixed captions in Faint.
    /// </summary>
    static readonly Color Value = new(1f, 0.84f, 0.35f);
    static readonly Color Faint = new(0.8f, 0.82f, 0.88f);

    /// <summary>
    /// Measured from the screen's lower left corner, and shared by the hint and the stick's base so
    /// that one appears where the other was.
    /// </summary>
    public static readonly Vector2 JoystickRest = new(230, 230);
    /// <summary>
    /// With 240 for the base and 104 for the knob, the knob's edge meets the base's edge once its
    /// centre is (240 - 104) / 2 = 68 to one side.
    /// </summary>
    public const float BaseSize = 240f;
    public const float KnobSize = 104f;

    /// <summary>Widget names the input scripts and tests press by.</summary>
    public const string PauseButtonName = "PauseButton";
    public const string ResumeButtonName = "ResumeButton";
    public const string PlayModeButtonName = "PlayModeButton";
    public const string WeaponButtonName = "WeaponButton";
    public const string SpawnButtonName = "SpawnButton";
    public const string RestartButtonName = "RestartButton";

    /// <summary>
    /// The hero holders the weapon switch cycles, as the game lists them (melee, hammer, bow, gun), and
    /// the index of the one the hero starts with; a starting holder not among them is put first.
    /// </summary>
    public static (AttackHolderScriptable[] Holders, int Current) HeroHolders(Player hero)
    {
        AttackHolderScriptable[] holders = BuiltInGameData.Actions.CreateHeroHolders();
        // A hero without an attack component or a holder leaves the list as created, with the
        // first entry current.
        if (hero.attackComponent?.attackHolder is not { } start) return (holders, 0);
        // Compared by name and type rather than by reference, because the list is freshly created
        // and the hero may hold another instance of the same holder.
        int index = Array.FindIndex(holders, h => h.name == start.name && h.GetType() == start.GetType());
        // Starting with the bow, third in the list, gives index 2 and an unchanged list; a holder
        // not found makes a list one longer, with itself at index 0.
        return index >= 0 ? (holders, index) : ([start, .. holders], 0);
    }

    /// <summary>Adds the panels to the HUD (the manager lists the HUD panel itself) and the input listener that steers <paramref name="hero"/>.</summary>
    public static PausePanel Build(GameUI hud, Player hero)
    {
        var manager = hud.gameObject.AddComponent<PanelManager>();
        manager.panels.Add(hud);
        Transform root = hud.transform;

        // The stick's zone covers the whole screen, so it must come before the pause button: later
        // siblings lie on top, and the button would otherwise lose its presses to the zone.
        JoyStick stick = BuildJoystick(root);
        var pauseButton = Button(PauseButtonName, root, new Vector2(-40, -36), new Vector2(230, 84), Plate);
        // With anchors and pivot all at the top right, the offset (-40, -36) runs from the HUD's
        // corner to the button's own corner, so resizing the button keeps that margin.
        pauseButton.rect.anchorMin = pauseButton.rect.anchorMax = pauseButton.rect.pivot = new Vector2(1, 1);
        Label("Text", pauseButton.rect.transform, "II  PAUSE", 36, Ink, TextAnchor.MiddleCenter, bold: true);
        // Built last, so it is drawn over the rest of the HUD and takes its presses.
        PausePanel pause = BuildPausePanel(root, hero, manager);
        pauseButton.button.onClick.AddListener(() =>
        {
            pause.SetUp();
            manager.OnPanelShown(pause);
        });

        // A root object of its own, not a child of the HUD; it comes after the stick and the panel
        // because it needs both.
        var listener = new GameObject("InputListener").AddComponent<InputListener>();
        listener.target = hero.gameObject;
        listener.pausePanel = pause;
        listener.joyStick = stick;
        return pause;
    }

    /// <summary>The whole screen takes the stick's presses; the base and knob show only while it is held, a hint while it is not.</summary>
    static JoyStick BuildJoystick(Transform root)
    {
        var zone = Widget("JoystickZone", root).Stretch();
        // Added directly because Picture turns raycastTarget off; this image is transparent and
        // exists to receive presses.
        zone.gameObject.AddComponent<Image>().color = Color.clear;

        var hint = Widget("JoystickHint", zone.transform);
        hint.anchorMin = hint.anchorMax = Vector2.Zero;
        hint.anchoredPosition = JoystickRest;
        hint.sizeDelta = new Vector2(330, 120);
        Picture(hint, new Color(0.05f, 0.06f, 0.08f, 0.45f));
        var top = Label("Drag", hint.transform, "DRAG TO STEER", 32, Ink, TextAnchor.MiddleCenter, bold: true);
        // The two labels split the hint at half its height of 120, so each line gets 60.
        top.rectTransform.anchorMin = new Vector2(0, 0.5f);
        var bottom = Label("Keys", hint.transform, "or WASD / arrows", 26, Faint, TextAnchor.MiddleCenter);
        bottom.rectTransform.anchorMax = new Vector2(1, 0.5f);

        var stickBase = Widget("JoystickBase", zone.transform);
        stickBase.anchorMin = stickBase.anchorMax = Vector2.Zero;
        stickBase.anchoredPosition = JoystickRest;
        stickBase.sizeDelta = new Vector2(BaseSize, BaseSize);
        Picture(stickBase, new Color(0.05f, 0.06f, 0.08f, 0.5f));
        var ring = Widget("Ring", stickBase.transform).Stretch();
        // On a stretched rect a negative sizeDelta shrinks it against its parent: 240 - 24 gives a
        // ring 216 across.
        ring.sizeDelta = new Vector2(-24, -24);
        Picture(ring, new Color(1f, 1f, 1f, 0.16f));
        // A child of the base, so it moves and hides with it.
        var knob = Widget("JoystickKnob", stickBase.transform);
        knob.sizeDelta = new Vector2(KnobSize, KnobSize);
        Picture(knob, new Color(0.98f, 0.82f, 0.3f, 0.95f));
        // Starts as if not held: the base is off while the hint stays on.
        stickBase.gameObject.SetActive(false);

        var stick = zone.gameObject.AddComponent<JoyStick>();
        stick.moveTrans = stickBase;
        stick.circleTrans = knob;
        stick.enableObj = stickBase.gameObject;
        stick.disableObj = hint.gameObject;
        return stick;
    }

    static PausePanel BuildPausePanel(Transform root, Player hero, PanelManager manager)
    {
        var panelRect = Widget("PausePanel", root).Stretch();
        // The dimmed screen takes every press, so nothing behind the panel steers or clicks.
        Picture(panelRect, new Color(0f, 0f, 0f, 0.55f)).raycastTarget = true;
        var pause = panelRect.gameObject.AddComponent<PausePanel>();
        // The player, holders and current index are set before the labels below, since the weapon
        // label's first text is read from pause.current.
        pause.player = hero;
        (pause.holders, pause.current) = HeroHolders(hero);

        var card = Widget("Card", panelRect.transform);
        card.sizeDelta = new Vector2(820, 900);
        Picture(card, Card).raycastTarget = true;
        var title = Label("Title", card.transform, "PAUSED", 72, Ink, TextAnchor.MiddleCenter, bold: true);
        Place(title.rectTransform, 340, new Vector2(700, 110));

        // The buttons run downwards in steps of 120; at a height of 100 that leaves gaps of 20, so
        // a taller button means moving those below it, as the spawn button's 120 does.
        var resume = Button(ResumeButtonName, card.transform, new Vector2(0, 220), new Vector2(700, 100), ButtonFace);
        Label("Text", resume.rect.transform, "RESUME", 40, Ink, TextAnchor.MiddleCenter, bold: true);
        resume.button.onClick.AddListener(() =>
        {
            // Closes the panel first and then takes it off the manager; restart below does these
            // in the opposite order, telling the manager before it calls the panel.
            pause.Close();
            manager.OnPanelHidden(pause);
        });

        var mode = Button(PlayModeButtonName, card.transform, new Vector2(0, 100), new Vector2(700, 100), ButtonFace);
        Caption(mode.rect.transform, "PLAY MODE");
        // Kept on the panel, which needs the label to show a later mode; the first text comes from
        // the panel's current mode.
        pause.hitRunText = ValueLabel(mode.rect.transform, PausePanel.ModeLabel(pause.isHitRunMode));
        mode.button.onClick.AddListener(pause.SwitchPlayMode);

        var weapon = Button(WeaponButtonName, card.transform, new Vector2(0, -20), new Vector2(700, 100), ButtonFace);
        Caption(weapon.rect.transform, "WEAPON");
        pause.weaponText = ValueLabel(weapon.rect.transform, PausePanel.WeaponLabel(pause.current));
        weapon.button.onClick.AddListener(pause.SwitchWeapon);

        var spawn = Button(SpawnButtonName, card.transform, new Vector2(0, -150), new Vector2(700, 120), ButtonFace);
        var spawnTitle = Label("Text", spawn.rect.transform, "SPAWN TEST ENEMY", 38, Ink, TextAnchor.MiddleCenter, bold: true);
        // The title takes the upper 55% of the button and the details the lower 50%, so their
        // boxes overlap by 5%, or 6 of 120.
        spawnTitle.rectTransform.anchorMin = new Vector2(0, 0.45f);
        var spawnInfo = Label("Info", spawn.rect.transform, "", 28, Value, TextAnchor.MiddleCenter);
        spawnInfo.rectTransform.anchorMax = new Vector2(1, 0.5f);
        // The label is assigned only after the component is added, which is why SpawnLabel accepts
        // a null one.
        spawnInfo.gameObject.AddComponent<SpawnLabel>().label = spawnInfo;
        spawn.button.onClick.AddListener(pause.SpawnMonster);

        var restart = Button(RestartButtonName, card.transform, new Vector2(0, -290), new Vector2(700, 100), RestartFace);
        Label("Text", restart.rect.transform, "RESTART", 40, Ink, TextAnchor.MiddleCenter, bold: true);
        restart.button.onClick.AddListener(() =>
        {
            manager.OnPanelHidden(pause);
            pause.OnRestart();
        });

        var footer = Label("Footer", card.transform, "Esc: back to the fight", 28, Faint, TextAnchor.MiddleCenter);
        Place(footer.rectTransform, -395, new Vector2(700, 50));

        // Hidden only once every child is in place; showing it again enables SpawnLabel, which
        // then fills in its text.
        panelRect.gameObject.SetActive(false);
        return pause;
    }

    /// <summary>
    /// Caption and value both span the button less 60 in width, and only their left and right
    /// alignment keeps them apart.
    /// </summary>
    static void Caption(Transform button, string text)
    {
        var label = Label("Caption", button, text, 34, Faint, TextAnchor.MiddleLeft, bold: true);
        label.rectTransform.sizeDelta = new Vector2(-60, 0);
    }

    static Text ValueLabel(Transform button, string text)
    {
        var label = Label("Value", button, text, 38, Value, TextAnchor.MiddleRight, bold: true);
        label.rectTransform.sizeDelta = new Vector2(-60, 0);
        return label;
    }

    /// <summary>
    /// Returns the rect for placing and labelling and the button for its click handler. The image
    /// leaves raycastTarget at its default, unlike Picture, so the face can be pressed.
    /// </summary>
    static (RectTransform rect, Button button) Button(string name, Transform parent, Vector2 at, Vector2 size, Color face)
    {
        var rect = Widget(name, parent);
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        rect.gameObject.AddComponent<Image>().color = face;
        return (rect, rect.gameObject.AddComponent<Button>());
    }

    static Text Label(string name, Transform parent, string text, int size, Color color, TextAnchor alignment, bool bold = false)
    {
        var rect = Widget(name, parent).Stretch();
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        if (bold) label.fontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>
    /// Label leaves its rect stretched, where sizeDelta is added to the parent's size. Bringing
    /// both anchors to the centre makes size the real size and y the offset from the parent's
    /// middle, upwards when positive.
    /// </summary>
    static void Place(RectTransform rect, float y, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(0, y);
        rect.sizeDelta = size;
    }
}

/// <summary>Names the test enemy the spawn control brings: the master control's <c>idSpawn</c> and <c>levelSpawn</c>, read each time the panel opens.</summary>
public sealed class SpawnLabel : Behaviour
{
    public Text? label;

    public override void OnEnable()
    {
        if (label is null) return;
        // Covers both a missing instance and one no longer alive, so the null-forgiving access
        // below holds.
        if (!MasterControl.Instance.IsAlive())
        {
            label.text = "no master control";
            return;
        }
        MasterControl control = MasterControl.Instance!;
        // The id is checked against the spawner's templates before indexing: with three, 0 to 2
        // give a name, while -1, 3 or an absent spawner give the fallback text. The id and level
        // are printed either way.
        string kind = EnemySpawner.Instance is { } spawner && spawner.IsAlive() && control.idSpawn >= 0 && control.idSpawn < spawner.temps.Length
            ? spawner.temps[control.idSpawn].name
            : "no such template";
        label.text = $"idSpawn {control.idSpawn} ({kind}), levelSpawn {control.levelSpawn}";
    }
}
