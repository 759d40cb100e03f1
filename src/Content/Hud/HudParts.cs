using Arena.Engine.Scene;
using Arena.Engine.UI;
using Color = Arena.Engine.Maths.Color;

namespace Arena.Content.Hud;

/// <summary>The pieces the HUD and the panels are built from.</summary>
internal static class HudParts
{
    public static RectTransform Widget(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A picture on <paramref name="rect"/> that lets touches through.</summary>
    public static Image Picture(RectTransform rect, Color color)
    {
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
