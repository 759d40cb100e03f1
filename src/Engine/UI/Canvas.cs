using System.Numerics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;

namespace Arena.Engine.UI;

/// <summary>
/// A screen-space root for widgets. Layout uses a 1920 × 1080 reference: the canvas is scaled by
/// the smaller of width / 1920 and height / 1080, so the reference area always fits the window and
/// the canvas is that area widened (or heightened) to the window's shape. Canvases draw in
/// <see cref="sortingOrder"/>, then creation order; later ones are on top.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public int sortingOrder { get; set; }

    internal long order;

    /// <summary>Screen pixels per layout unit for a reference size in the current window.</summary>
    public static float ScaleFactorFor(Vector2 reference)
    {
        float k = MathF.Min(Screen.width / reference.X, Screen.height / reference.Y);
        return k > 0f && float.IsFinite(k) ? k : 1f;
    }

    public float scaleFactor => ScaleFactorFor(ReferenceResolution);

    /// <summary>The canvas size in layout units.</summary>
    public Vector2 size => new Vector2(Screen.width, Screen.height) / scaleFactor;

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    public override void OnEnable() => gameObject.loop.GetSystem<UISystem>().Register(this);
    public override void OnDisable() => gameObject.loop.GetSystem<UISystem>().Unregister(this);

    internal LayoutFrame Frame()
    {
        float k = scaleFactor;
        return new LayoutFrame(Vector2.Zero, new Vector2(k, k), Vector2.Zero, size);
    }
}

/// <summary>Fades a widget and everything under it: drawn alpha is multiplied along the chain.</summary>
public sealed class CanvasGroup : Component
{
    float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the widgets under it take pointer events.</summary>
    public bool blocksRaycasts { get; set; } = true;

    internal override bool TakesFrameHooks => false;
}
