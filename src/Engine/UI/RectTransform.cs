using System.Numerics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;

namespace Arena.Engine.UI;

/// <summary>
/// Layout of a widget: a rectangle placed inside its parent widget's rectangle by anchors
/// (fractions of the parent), an <see cref="anchoredPosition"/> of the <see cref="pivot"/> from
/// the anchors' reference point, and a <see cref="sizeDelta"/> added to the anchors' span. The
/// parent is the nearest object up the transform chain; y points up. Units are those of the
/// canvas's reference resolution; the object's <c>transform.localScale</c> (x, y) scales the
/// widget and its children about the pivot. A root is either a <see cref="Canvas"/> (the whole
/// screen) or a widget with a <see cref="WorldAnchor"/> (its pivot sits on a projected 3D point).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    internal override bool TakesFrameHooks => false;

    /// <summary>The parent widget's layout, or null for a root.</summary>
    public RectTransform? parentRect => transform.parent?.GetComponent<RectTransform>();

    /// <summary>Stretches over the whole parent (anchors at the corners, no size change).</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The rectangle in its own units around the pivot (x, y are the lower-left corner).</summary>
    public Rect rect
    {
        get
        {
            var f = ComputeFrame();
            return new Rect(f.rectMin.X, f.rectMin.Y, f.rectSize.X, f.rectSize.Y);
        }
    }

    /// <summary>The rectangle on screen in pixels, lower-left corner and size, y up.</summary>
    public Rect screenRect => ComputeFrame().ScreenRect;

    /// <summary>The pivot on screen in pixels (y up, z 0). Setting it moves <see cref="anchoredPosition"/>.</summary>
    public Vector3 position
    {
        get
        {
            var o = ComputeFrame().origin;
            return new Vector3(o.X, o.Y, 0f);
        }
        set
        {
            var target = new Vector2(value.X, value.Y);
            if (GetComponent<Canvas>() != null) return;
            var parent = parentRect;
            if (parent == null)
            {
                anchoredPosition += (target - RootFrame().origin) / Canvas.ScaleFactorFor(Canvas.ReferenceResolution);
                return;
            }
            var p = parent.ComputeFrame();
            var local = (target - p.origin) / p.scale;
            anchoredPosition = local - AnchorReference(p, out _);
        }
    }

    /// <summary>Whether a screen point (pixels, y up) lies inside the widget.</summary>
    public bool Contains(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>The mapping of this widget's local units to screen pixels, with its rectangle.</summary>
    internal LayoutFrame ComputeFrame()
    {
        var parent = parentRect;
        if (parent == null) return RootFrame();
        var p = parent.ComputeFrame();
        var reference = AnchorReference(p, out var size);
        var s = transform.localScale;
        return new LayoutFrame(
            p.origin + (reference + anchoredPosition) * p.scale,
            p.scale * new Vector2(s.X, s.Y),
            -pivot * size,
            size);
    }

    Vector2 AnchorReference(in LayoutFrame parent, out Vector2 size)
    {
        var lo = parent.rectMin + anchorMin * parent.rectSize;
        var hi = parent.rectMin + anchorMax * parent.rectSize;
        size = hi - lo + sizeDelta;
        return lo + (hi - lo) * pivot;
    }

    LayoutFrame RootFrame()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) return canvas.Frame();
        float k = Canvas.ScaleFactorFor(Canvas.ReferenceResolution);
        var s = transform.localScale;
        var scale = new Vector2(k * s.X, k * s.Y);
        // Without a world anchor a free root sits on the screen like a canvas child anchored at the lower-left corner.
        var anchor = GetComponent<WorldAnchor>();
        Vector2 basePoint = Vector2.Zero;
        if (anchor != null && anchor.TryProject(out var projected)) basePoint = projected;
        return new LayoutFrame(basePoint + anchoredPosition * k, scale, -pivot * sizeDelta, sizeDelta);
    }
}

/// <summary>Local units to screen pixels: screen = origin + local × scale; the rectangle in local units.</summary>
internal readonly record struct LayoutFrame(Vector2 origin, Vector2 scale, Vector2 rectMin, Vector2 rectSize)
{
    public Rect ScreenRect
    {
        get
        {
            var a = origin + rectMin * scale;
            var b = origin + (rectMin + rectSize) * scale;
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}
