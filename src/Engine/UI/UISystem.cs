using System.Numerics;
using Arena.Engine.Scene;

namespace Arena.Engine.UI;

/// <summary>
/// The loop's widget roots: world-anchored widgets and canvases. It lays them out on demand,
/// hands the backend a draw list (world-anchored widgets first, then canvases by sorting order),
/// and finds the topmost widget under a screen point for the event system.
/// Widgets under a hidden object are skipped; <see cref="CanvasGroup"/> alphas multiply down the tree.
/// </summary>
public sealed class UISystem : EngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<WorldAnchor> anchors = new();
    readonly List<UIDrawCommand> commands = new(256);
    readonly List<(Graphic graphic, float alpha, bool raycast)> ordered = new(256);
    long counter;

    static readonly Comparison<Canvas> ByOrder = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.order.CompareTo(b.order);

    protected internal override void Initialize() => Loop.GetSystem<EventSystem>();

    internal void Register(Canvas canvas)
    {
        canvas.order = ++counter;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(WorldAnchor anchor)
    {
        anchor.order = ++counter;
        anchors.Add(anchor);
    }

    internal void Unregister(WorldAnchor anchor) => anchors.Remove(anchor);

    /// <summary>Everything to draw this frame, in order; the list is reused by the next call.</summary>
    public IReadOnlyList<UIDrawCommand> BuildDrawList()
    {
        commands.Clear();
        CollectInDrawOrder();
        foreach (var (graphic, alpha, _) in ordered)
        {
            var frame = graphic.rectTransform.ComputeFrame();
            graphic.Emit(commands, frame.ScreenRect, MathF.Abs(frame.scale.Y), alpha);
        }
        return commands;
    }

    /// <summary>The topmost pointer-taking widget's object under a screen point (pixels, y up), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        CollectInDrawOrder();
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var (graphic, _, raycast) = ordered[i];
            if (raycast && graphic.raycastTarget && graphic.rectTransform.Contains(screenPoint)) return graphic.gameObject;
        }
        return null;
    }

    void CollectInDrawOrder()
    {
        ordered.Clear();
        foreach (var anchor in anchors)
        {
            if (anchor.isActiveAndEnabled && anchor.GetComponent<RectTransform>()?.parentRect == null && anchor.TryProject(out _))
                Walk(anchor.transform, 1f, true);
        }
        canvases.Sort(ByOrder);
        foreach (var canvas in canvases)
        {
            if (canvas.isActiveAndEnabled) Walk(canvas.transform, 1f, true);
        }
    }

    void Walk(Transform node, float alpha, bool raycast)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy) return;
        if (go.TryGetComponent<CanvasGroup>(out var group))
        {
            alpha *= group.alpha;
            raycast &= group.blocksRaycasts;
        }
        if (go.TryGetComponent<Graphic>(out var graphic) && graphic.enabled && go.TryGetComponent<RectTransform>(out _))
            ordered.Add((graphic, alpha, raycast));
        for (int i = 0; i < node.childCount; i++) Walk(node.GetChild(i), alpha, raycast);
    }
}
