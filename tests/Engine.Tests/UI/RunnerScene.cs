using System.Globalization;
using Arena.Engine.Maths;
using Arena.Engine.Rendering;
using Arena.Engine.Timing;
using Arena.Engine.UI;
using InputKeys = Arena.Engine.Input.Input;

namespace Arena.Engine.Tests.UI;

/// <summary>
/// The widgets working together over a camera: a runner steered by the axes or by a floating stick
/// in the bottom-right joystick area (which logs its pointer events), a health bar that hangs over
/// the runner, and a top-left button that takes a tenth of the runner's health per click.
/// </summary>
sealed class RunnerScene : UITestScene
{
    public RunnerScene()
    {
        var camera = new GameObject("Camera");
        camera.transform.position = new Vector3(0, 9, -14);
        camera.transform.rotation = Quaternion.Euler(32, 0, 0);
        camera.AddComponent<Camera>();

        var runnerObject = new GameObject("Runner");
        runnerObject.transform.position = new Vector3(0, 0.5f, -6);
        Runner = runnerObject.AddComponent<AxisMover>();
        Runner.joystick = BuildJoystick();
        Runner.health = BuildHealthBar(runnerObject.transform);
        BuildButton();
    }

    public AxisMover Runner { get; }

    FloatingStick BuildJoystick()
    {
        var area = Widget("JoystickArea", new Vector2(-40, 40), new Vector2(440, 440));
        area.anchorMin = area.anchorMax = area.pivot = new Vector2(1, 0);
        area.gameObject.AddComponent<Image>();
        var stick = area.gameObject.AddComponent<FloatingStick>();
        stick.baseRect = Widget("Base", Vector2.Zero, new Vector2(200, 200), area.transform);
        stick.knob = Widget("Knob", Vector2.Zero, new Vector2(80, 80), stick.baseRect.transform);
        return stick;
    }

    Image BuildHealthBar(Transform runner)
    {
        var bar = new GameObject("HealthBar");
        bar.transform.SetParent(runner, false);
        bar.AddComponent<RectTransform>().sizeDelta = new Vector2(170, 22);
        bar.AddComponent<WorldAnchor>().worldOffset = new Vector3(0, 1.2f, 0);
        var fillRect = Widget("Fill", Vector2.Zero, Vector2.Zero, bar.transform).Stretch();
        fillRect.sizeDelta = new Vector2(-6, -6);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.type = ImageType.Filled;
        fill.raycastTarget = false;
        return fill;
    }

    void BuildButton()
    {
        var rect = Widget("HitButton", new Vector2(40, -90), new Vector2(360, 96));
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0, 1);
        rect.gameObject.AddComponent<Image>();
        var caption = Widget("Caption", Vector2.Zero, Vector2.Zero, rect.transform).Stretch().gameObject.AddComponent<Text>();
        caption.text = "Hit the runner";
        int clicks = 0;
        rect.gameObject.AddComponent<Button>().onClick.AddListener(() =>
        {
            clicks++;
            Runner.TakeHit();
            caption.text = string.Create(CultureInfo.InvariantCulture, $"Hit the runner ({clicks})");
        });
    }
}

/// <summary>Moves by the named axes, or by the joystick while it is held; shows its health on a bar.</summary>
sealed class AxisMover : Behaviour
{
    const float Speed = 5f;

    public FloatingStick? joystick;
    public Image? health;

    public void TakeHit()
    {
        if (health == null) return;
        health.fillAmount = health.fillAmount <= 0.05f ? 1f : health.fillAmount - 0.1f;
    }

    public override void Update()
    {
        Vector3 dir;
        if (joystick != null && joystick.held) dir = new Vector3(joystick.direction.X, 0, joystick.direction.Y);
        else if (InputKeys.GetButton("Horizontal") || InputKeys.GetButton("Vertical")) dir = new Vector3(InputKeys.GetAxis("Horizontal"), 0, InputKeys.GetAxis("Vertical"));
        else return;
        transform.position += dir * (Speed * Time.deltaTime);
    }
}

/// <summary>
/// A floating stick: the base jumps to where the pointer goes down, the knob sits on the rim
/// toward the pointer while dragged, and both return on release. Every pointer event is logged.
/// </summary>
sealed class FloatingStick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    const float Range = 80f;

    public RectTransform? baseRect;
    public RectTransform? knob;
    Vector2 rest;

    public bool held { get; private set; }
    public Vector2 direction { get; private set; }

    public override void Start() => rest = baseRect!.anchoredPosition;

    public void OnPointerDown(PointerEventData e)
    {
        Report("down", e);
        if (held) return;
        held = true;
        knob!.anchoredPosition = Vector2.Zero;
        baseRect!.position = new Vector3(e.position, 0);
    }

    public void OnDrag(PointerEventData e)
    {
        Report("drag", e);
        if (!held) return;
        knob!.position = new Vector3(e.position, 0);
        var offset = knob.anchoredPosition;
        direction = offset.Length() > 1e-5f ? Vector2.Normalize(offset) : Vector2.Zero;
        knob.anchoredPosition = direction * Range;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Report("up", e);
        if (!held) return;
        held = false;
        direction = Vector2.Zero;
        baseRect!.anchoredPosition = rest;
        knob!.anchoredPosition = Vector2.Zero;
    }

    static void Report(string kind, PointerEventData e) =>
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Joystick {kind}: pointer {e.pointerId} at ({e.position.X:0}, {e.position.Y:0})"));
}
