/*
 * Builds a small canvas and a runner, and wires them together by direct references. Pointer events
 * set held and direction on DemoJoystick, and AxisMover reads both in its Update to move the
 * runner. The button's click handler calls AxisMover.TakeHit, which changes the fill of the bar
 * that hangs over the runner. The static methods only create and connect objects; after Build the
 * behaviours and the click handler do the work.
 */
using System.Globalization;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Logging;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using InputKeys = Arena.Engine.Input.Input;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Content.Demo;

/// <summary>
/// The widgets' part of the demo scene: a runner shape steered by the keyboard, a gamepad or an
/// on-screen joystick area (which logs its pointer events), a health bar that hangs over the
/// runner, and a button that takes a tenth of the runner's health per click.
/// </summary>
public static class DemoUI
{
    static readonly Color Panel = new(0.08f, 0.09f, 0.12f, 0.75f);
    static readonly Color Light = new(0.92f, 0.94f, 0.96f);

    public static void Build()
    {
        var canvas = new GameObject("DemoCanvas").AddComponent<Canvas>();

        // The joystick comes before the runner because the mover needs a reference to it, and the
        // button comes last because its click handler captures the mover.
        var stick = BuildJoystick(canvas.transform);

        var runner = DemoScene.Shape("Runner", ShapeKind.Box, new Vector3(0, 0.5f, -6), Vector3.One, new Color(0.35f, 0.85f, 0.45f));
        var mover = runner.AddComponent<AxisMover>();
        mover.joystick = stick;
        mover.health = BuildHealthBar(runner.transform);

        BuildButton(canvas.transform, mover);
    }

    static DemoJoystick BuildJoystick(Transform canvas)
    {
        var area = Widget("JoystickArea", canvas, new Vector2(-40, 40), new Vector2(440, 440));
        // Anchors and pivot share the bottom right corner, so the position (-40, 40) insets the
        // area by 40 from the right and bottom edges.
        area.anchorMin = area.anchorMax = area.pivot = new Vector2(1, 0);
        area.gameObject.AddComponent<Image>().color = Panel;

        var title = Widget("Title", area.transform, new Vector2(0, -12), new Vector2(420, 40));
        title.anchorMin = title.anchorMax = title.pivot = new Vector2(0.5f, 1);
        Label(title, "Joystick area: drag here", 26);

        var status = Widget("Status", area.transform, new Vector2(0, 12), new Vector2(420, 30));
        status.anchorMin = status.anchorMax = status.pivot = new Vector2(0.5f, 0);
        var statusText = Label(status, "released", 22);

        var baseRect = Widget("Base", area.transform, Vector2.Zero, new Vector2(200, 200));
        baseRect.gameObject.AddComponent<Image>().color = new Color(1, 1, 1, 0.18f);
        var knob = Widget("Knob", baseRect.transform, Vector2.Zero, new Vector2(80, 80));
        knob.gameObject.AddComponent<Image>().color = new Color(0.95f, 0.75f, 0.25f);
        // The base and knob take no raycasts, so a press on them lands on the area's image, whose
        // object carries the pointer handlers.
        foreach (var g in new[] { baseRect.gameObject, knob.gameObject }) g.GetComponent<Image>()!.raycastTarget = false;

        var stick = area.gameObject.AddComponent<DemoJoystick>();
        // These references must be set before the joystick's Start runs, since Start reads
        // baseRect without a null check.
        stick.baseRect = baseRect;
        stick.knob = knob;
        stick.status = statusText;
        return stick;
    }

    /// <summary>
    /// Returns the inner fill, not the dark backing, because TakeHit works by changing fillAmount.
    /// </summary>
    static Image BuildHealthBar(Transform runner)
    {
        var bar = new GameObject("HealthBar");
        bar.transform.SetParent(runner, false);
        bar.AddComponent<RectTransform>().sizeDelta = new Vector2(170, 22);
        bar.AddComponent<WorldAnchor>().worldOffset = new Vector3(0, 1.2f, 0);
        var back = bar.AddComponent<Image>();
        back.color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        back.raycastTarget = false;

        var fillRect = Widget("Fill", bar.transform, Vector2.Zero, Vector2.Zero).Stretch();
        // With stretched anchors the size is relative to the parent, so -6 makes the fill 164 by
        // 16 inside the 170 by 22 bar.
        fillRect.sizeDelta = new Vector2(-6, -6);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.type = ImageType.Filled;
        fill.color = new Color(0.9f, 0.2f, 0.25f);
        fill.raycastTarget = false;
        return fill;
    }

    static void BuildButton(Transform canvas, AxisMover runner)
    {
        var rect = Widget("HitButton", canvas, new Vector2(40, -90), new Vector2(360, 96));
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        rect.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.45f, 0.85f);
        var caption = Label(Widget("Caption", rect.transform, Vector2.Zero, Vector2.Zero).Stretch(), "Hit the runner", 30);
        // The click handler captures this local, so the count lives on with the listener after the
        // method returns.
        int clicks = 0;
        rect.gameObject.AddComponent<Button>().onClick.AddListener(() =>
        {
            clicks++;
            runner.TakeHit();
            caption.text = string.Create(CultureInfo.InvariantCulture, $"Hit the runner ({clicks})");
        });
    }

    /// <summary>
    /// The position is an offset from the anchors, which callers may move afterwards; a widget that
    /// is to be stretched passes zero for both position and size.
    /// </summary>
    static RectTransform Widget(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    static Text Label(RectTransform rect, string text, int size)
    {
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Light;
        return label;
    }
}

/// <summary>Moves its shape by the named axes, or by the joystick while it is held; shows its health on a bar.</summary>
public sealed class AxisMover : Behaviour
{
    const float Speed = 5f;

    public DemoJoystick? joystick;
    public Image? health;

    public void TakeHit()
    {
        if (health == null) return;
        // The refill test uses 0.05 rather than 0 because repeated float subtraction may not land
        // exactly on zero. From a full bar, ten hits bring it to about 0 and the eleventh fills it
        // again.
        health.fillAmount = health.fillAmount <= 0.05f ? 1f : health.fillAmount - 0.1f;
    }

    public override void Update()
    {
        Vector3 dir;
        // A held joystick wins over the axes even while its direction is still zero, so the runner
        // stands still between the press and the first drag.
        if (joystick != null && joystick.held) dir = new Vector3(joystick.direction.X, 0, joystick.direction.Y);
        else if (InputKeys.GetButton("Horizontal") || InputKeys.GetButton("Vertical")) dir = new Vector3(InputKeys.GetAxis("Horizontal"), 0, InputKeys.GetAxis("Vertical"));
        else return;
        // Scaling by deltaTime keeps the speed independent of the frame rate. The clamp holds the
        // runner's centre one unit inside the 24 by 16 floor, whose edges are at 12 and 8.
        var p = transform.position + dir * (Speed * Time.deltaTime);
        transform.position = new Vector3(Math.Clamp(p.X, -11f, 11f), p.Y, Math.Clamp(p.Z, -7f, 7f));
    }
}

/// <summary>
/// A floating stick: the base jumps to where the pointer goes down, the knob sits on the rim
/// toward the pointer while dragged, and both return on release. Every pointer event is logged.
/// </summary>
public sealed class DemoJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    const float Range = 80f;

    public RectTransform? baseRect;
    public RectTransform? knob;
    public Text? status;
    /// <summary>
    /// The base's laid-out position, saved in Start so that OnPointerUp can put the base back after
    /// a press has moved it.
    /// </summary>
    Vector2 rest;

    public bool held { get; private set; }
    public Vector2 direction { get; private set; }

    public override void Start() => rest = baseRect!.anchoredPosition;

    public void OnPointerDown(PointerEventData e)
    {
        Report("down", e);
        // A second press during a hold is logged but must not move the base away from the first.
        if (held) return;
        held = true;
        knob!.anchoredPosition = Vector2.Zero;
        baseRect!.position = new Vector3(e.position, 0);
    }

    public void OnDrag(PointerEventData e)
    {
        Report("drag", e);
        if (!held) return;
        // The knob is put under the pointer first so that its anchoredPosition gives the offset
        // from the base's centre; only then is it pulled to the rim. An offset of (30, 40) has
        // length 50, which gives direction (0.6, 0.8) and a knob at (48, 64).
        knob!.position = new Vector3(e.position, 0);
        var offset = knob.anchoredPosition;
        // Direction has length 1 or is zero, so the drag distance does not affect speed. The
        // threshold avoids normalizing a zero vector, which would give NaN.
        direction = offset.Length() > 1e-5f ? Vector2.Normalize(offset) : Vector2.Zero;
        knob.anchoredPosition = direction * Range;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Report("up", e);
        if (!held) return;
        held = false;
        // Direction is cleared along with held, so the next press starts from zero instead of the
        // last drag's direction.
        direction = Vector2.Zero;
        baseRect!.anchoredPosition = rest;
        knob!.anchoredPosition = Vector2.Zero;
    }

    void Report(string kind, PointerEventData e)
    {
        // The invariant culture keeps the number format the same on any machine; coordinates are
        // rounded to whole numbers. Without a status text the line only goes to the log.
        var line = string.Create(CultureInfo.InvariantCulture, $"Joystick {kind}: pointer {e.pointerId} at ({e.position.X:0}, {e.position.Y:0})");
        Debug.Log(line);
        if (status != null) status.text = line;
    }
}
