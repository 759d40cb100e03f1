using System.Numerics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.UI;

/// <summary>
/// A floating on-screen stick: the base jumps to where the pointer goes down, and while the
/// pointer drags the knob sits on the base's rim, <see cref="range"/> layout units from its centre
/// in the pointer's direction. The knob is the base's child, anchored at its centre, so its
/// anchored position is its offset from the centre. It does not tell pointers apart.
/// </summary>
public class JoyStick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    const float MinOffset = 0.00001f;

    /// <summary>Shown while held (the base and knob pictures).</summary>
    public GameObject? enableObj;

    /// <summary>Shown while released.</summary>
    public GameObject? disableObj;

    /// <summary>The knob.</summary>
    public RectTransform? circleTrans;

    /// <summary>The base, the part that jumps to the press.</summary>
    public RectTransform? moveTrans;

    public float range = 100f;
    public bool isClick;
    public Vector3 startPos;
    public Vector3 clickPos;
    public Camera? cam;
    public bool isInit;

    public float HorizontalAxis => circleTrans?.anchoredPosition.X ?? 0f;

    public override void Start() => Init();

    public void Init()
    {
        if (isInit) return;
        isInit = true;
        if (moveTrans is null || circleTrans is null)
            Debug.LogError($"JoyStick '{name}': the base (moveTrans) or the knob (circleTrans) is not set; the stick does not move.");
        startPos = moveTrans is null ? Vector3.Zero : new Vector3(moveTrans.anchoredPosition, 0f);
        if (cam is null) cam = Camera.main;
    }

    public void BtnState()
    {
        enableObj?.SetActive(isClick);
        disableObj?.SetActive(!isClick);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isClick) return;
        // A press in the very first frame comes before the first-frame set-up: take the resting place first.
        Init();
        isClick = true;
        BtnState();
        clickPos = new Vector3(eventData.position, 0f);
        if (circleTrans is not null) circleTrans.anchoredPosition = Vector2.Zero;
        if (moveTrans is not null) moveTrans.position = clickPos;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isClick) return;
        Release();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isClick || circleTrans is null) return;
        clickPos = new Vector3(eventData.position, 0f);
        circleTrans.position = clickPos;
        Vector2 offset = circleTrans.anchoredPosition;
        float length = offset.Length();
        circleTrans.anchoredPosition = length > MinOffset ? offset / length * range : Vector2.Zero;
    }

    /// <summary>The knob's direction from the base's centre, unit length (zero at the centre).</summary>
    public Vector2 GetDir()
    {
        if (circleTrans is null) return Vector2.Zero;
        Vector2 offset = circleTrans.anchoredPosition;
        float length = offset.Length();
        return length > MinOffset ? offset / length : Vector2.Zero;
    }

    public bool GetJoystickState() => isClick;

    public void Clear()
    {
        Init();
        Release();
    }

    void Release()
    {
        isClick = false;
        BtnState();
        if (moveTrans is not null) moveTrans.anchoredPosition = new Vector2(startPos.X, startPos.Y);
        if (circleTrans is not null) circleTrans.anchoredPosition = Vector2.Zero;
    }
}
