using System.Numerics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;

namespace Arena.Engine.UI;

/// <summary>
/// Places a root widget above a 3D point: its pivot sits where the main camera projects
/// <see cref="target"/>'s position (its own transform when unset) plus <see cref="worldOffset"/>,
/// moved by the widget's anchored position in layout units. Drawn with the world-space widgets,
/// before the screen canvases; hidden while the point is behind the camera or no camera exists.
/// </summary>
public sealed class WorldAnchor : Component
{
    public Transform? target { get; set; }
    public Vector3 worldOffset { get; set; } = new(0f, 2f, 0f);

    internal long order;

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    public override void OnEnable() => gameObject.loop.GetSystem<UISystem>().Register(this);
    public override void OnDisable() => gameObject.loop.GetSystem<UISystem>().Unregister(this);

    /// <summary>The anchored point on screen (pixels, y up); false when it cannot be seen.</summary>
    public bool TryProject(out Vector2 screenPoint)
    {
        screenPoint = default;
        var camera = Camera.main;
        if (camera == null) return false;
        var follow = target.IsAlive() ? target! : transform;
        var p = camera.WorldToScreenPoint(follow.position + worldOffset);
        if (p.Z <= camera.nearClipPlane || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        screenPoint = new Vector2(p.X, p.Y);
        return true;
    }
}
