using System.Collections;
using Arena.Engine.Maths;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Engine.UI;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.UI;

/// <summary>
/// The HUD's boss bar: the main fill jumps to the boss's hit points; a trailing fill behind it jumps
/// after a big drop and, after a small one, eases toward the new value while pulsing white and red.
/// </summary>
public class BossHealthBar : Behaviour
{
    /// <summary>Gaps at or above this jump at once; smaller ones are eased.</summary>
    public const float JumpGap = 0.15f;
    public const float EaseRate = 0.05f;
    public const float PulseRate = 0.4f;

    static readonly Color Red = new(1f, 0f, 0f, 1f);
    static readonly Color White = new(1f, 1f, 1f, 1f);

    public Image? healBar;
    public Image? effectBar;

    /// <summary>The trail sequence's handle; an ended sequence's handle may stay stored.</summary>
    public Coroutine? coroutine;

    bool missingImageReported;

    public void SetUp()
    {
        if (!HasImages()) return;
        effectBar!.fillAmount = 1f;
        healBar!.fillAmount = 1f;
        Active();
    }

    public void Active() => gameObject.SetActive(true);

    public void Deactive() => gameObject.SetActive(false);

    /// <summary>At 0 or full only the main fill changes; in between the trail restarts toward the new value.</summary>
    public void OnUpdateBar(Character c)
    {
        if (!HasImages()) return;
        if (c.currentHp <= 0)
        {
            healBar!.fillAmount = 0f;
            return;
        }
        if (c.currentHp >= c.baseStat.hp)
        {
            healBar!.fillAmount = 1f;
            return;
        }
        if (coroutine is not null) StopCoroutine(coroutine);
        float to = (float)c.currentHp / c.baseStat.hp;
        coroutine = StartCoroutine(DoDecreaseHP(to));
        healBar!.fillAmount = to;
    }

    public void Decrease(Character attacker, Character victim, bool isFirstHit)
    {
        if (!HasImages()) return;
        healBar!.fillAmount = victim.currentHp > 0 ? (float)victim.currentHp / victim.baseStat.hp : 0f;
    }

    public void Increase(int currentHp, int maxHp)
    {
        if (!HasImages()) return;
        healBar!.fillAmount = currentHp < maxHp ? (float)currentHp / maxHp : 1f;
    }

    /// <summary>
    /// One step a frame (frames, not game time, so it goes on while paused). Once easing it never
    /// ends by itself: the next update stops it.
    /// </summary>
    public IEnumerator DoDecreaseHP(float to)
    {
        if (!HasImages()) yield break;
        Image trail = effectBar!;
        Color toColor = Red;
        Color fromColor = White;
        trail.color = White;
        while (GameUtility.Abs(trail.fillAmount - to) < JumpGap)
        {
            float fill = trail.fillAmount;
            trail.fillAmount = fill + (to - fill) * EaseRate;
            Color now = Lerp(trail.color, toColor, PulseRate);
            trail.color = now;
            if (SquaredDistance(now, toColor) < 1e-10f)
            {
                toColor = fromColor;
                fromColor = now;
            }
            yield return null;
        }
        trail.fillAmount = to;
        coroutine = null;
    }

    static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    static float SquaredDistance(Color a, Color b)
    {
        float r = a.r - b.r, g = a.g - b.g, bl = a.b - b.b, al = a.a - b.a;
        return r * r + g * g + bl * bl + al * al;
    }

    bool HasImages()
    {
        if (healBar is not null && effectBar is not null) return true;
        if (!missingImageReported) Debug.LogError($"BossHealthBar '{name}' lacks its main or trailing image; it shows nothing.");
        missingImageReported = true;
        return false;
    }
}
