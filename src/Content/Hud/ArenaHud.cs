using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Frame;
using Arena.Game.UI;
using Color = Arena.Engine.Maths.Color;
using static Arena.Content.Hud.HudParts;

namespace Arena.Content.Hud;

/// <summary>The arena's bars: the small bar every fighter but the boss carries, and the HUD with the boss bar.</summary>
public static class ArenaHud
{
    public static readonly Vector2 BarSize = new(120, 14);
    public static readonly Color HeroFill = new(0.3f, 0.85f, 0.35f);
    public static readonly Color EnemyFill = new(0.92f, 0.25f, 0.22f);
    public static readonly Color BossFill = new(0.78f, 0.1f, 0.16f);

    public static readonly Prefab HealthBarTemplate = new("HealthBar", BuildHealthBar);

    /// <summary>A world-anchored bar: a dark plate with the fill inside, hung over the fighter's head.</summary>
    static GameObject BuildHealthBar()
    {
        var bar = new GameObject("HealthBar");
        bar.AddComponent<RectTransform>().sizeDelta = BarSize;
        bar.AddComponent<WorldAnchor>();
        var back = bar.AddComponent<Image>();
        back.color = new Color(0.06f, 0.06f, 0.08f, 0.85f);
        back.raycastTarget = false;
        var fill = Widget("Fill", bar.transform).Stretch();
        fill.sizeDelta = new Vector2(-4, -4);
        var image = fill.gameObject.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.raycastTarget = false;
        bar.AddComponent<HealthBar>().hpBarImg = image;
        bar.AddComponent<BarLook>();
        return bar;
    }

    /// <summary>The HUD canvas with the boss bar at the top: a plate, the white trailing fill, the main fill and the boss's name.</summary>
    public static GameUI BuildHud()
    {
        var canvas = new GameObject("HUD");
        canvas.AddComponent<Canvas>();
        var ui = canvas.AddComponent<GameUI>();

        var root = Widget("BossBar", canvas.transform);
        root.anchorMin = root.anchorMax = root.pivot = new Vector2(0.5f, 1f);
        root.anchoredPosition = new Vector2(0, -40);
        root.sizeDelta = new Vector2(900, 44);
        Picture(root, new Color(0.05f, 0.04f, 0.06f, 0.9f));

        var bar = root.gameObject.AddComponent<BossHealthBar>();
        bar.effectBar = Fill(root.transform, "Trail", Color.white);
        bar.healBar = Fill(root.transform, "Main", BossFill);

        var label = Widget("Name", root.transform).Stretch();
        var text = label.gameObject.AddComponent<Text>();
        text.text = "SOUL COLLECTOR";
        text.fontSize = 26;
        text.fontStyle = FontStyle.Bold;
        text.color = new Color(1f, 0.93f, 0.8f);
        ui.bossHealBar = bar;
        // Shown by the boss's set-up.
        root.gameObject.SetActive(false);
        return ui;
    }

    static Image Fill(Transform parent, string name, Color color)
    {
        var rect = Widget(name, parent).Stretch();
        rect.sizeDelta = new Vector2(-8, -8);
        var image = Picture(rect, color);
        image.type = ImageType.Filled;
        return image;
    }
}

/// <summary>Hangs a fighter's bar just over its head and colours it by side: green for the hero, red for enemies.</summary>
public sealed class BarLook : Behaviour
{
    const float Headroom = 0.45f;

    public override void Start()
    {
        if (transform.parent is not { } fighter) return;
        if (GetComponent<WorldAnchor>() is { } anchor && fighter.GetComponent<CapsuleCollider>() is { } body)
            anchor.worldOffset = new Vector3(0, body.height + Headroom, 0);
        if (GetComponent<HealthBar>()?.hpBarImg is { } fill)
            fill.color = fighter.gameObject.CompareTag(GameUtility.PLAYER_TAG) ? ArenaHud.HeroFill : ArenaHud.EnemyFill;
    }
}
