using System.Numerics;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.UI;

/// <summary>A fighter's bar, a child of the fighter: shows hit points over maximum as the fill of its image.</summary>
public class HealthBar : Behaviour
{
    public Image? hpBarImg;

    bool missingImageReported;

    public void SetUp()
    {
        SetFill(1f);
        Active();
    }

    public void Active() => gameObject.SetActive(true);

    public void Deactive() => gameObject.SetActive(false);

    /// <summary>Hit points over maximum; 0 at exactly 0 and full at or above the maximum. The image clamps a negative fill to empty.</summary>
    public void OnUpdateBar(Character c)
    {
        if (c.currentHp == 0) SetFill(0f);
        else if (c.currentHp < c.baseStat.hp) SetFill((float)c.currentHp / c.baseStat.hp);
        else SetFill(1f);
    }

    public void Decrease(Character attacker, Character victim, bool isFirstHit) =>
        SetFill(victim.currentHp == 0 ? 0f : (float)victim.currentHp / victim.baseStat.hp);

    public void Increase(int currentHp, int maxHp) => SetFill(currentHp == maxHp ? 1f : (float)currentHp / maxHp);

    void SetFill(float fill)
    {
        if (hpBarImg is not null)
        {
            hpBarImg.fillAmount = fill;
            return;
        }
        if (!missingImageReported) Debug.LogError($"HealthBar '{name}' has no image; it cannot show hit points.");
        missingImageReported = true;
    }
}

/// <summary>Makes the fighters' bars from its template.</summary>
public class HealthBarSpawner : Behaviour
{
    public static HealthBarSpawner? Instance { get; internal set; }

    public Prefab? healthBarTemp;

    public override void Awake() => Instance = this;

    /// <summary>
    /// A new bar as a child of the fighter, at its origin, full and shown. Without a template (or a
    /// template without a bar) it makes a plain bar with a filled image, so the fighter still tracks its hit points.
    /// </summary>
    public HealthBar GetHealthBar(Character c)
    {
        GameObject bar = healthBarTemp != null ? GameObject.Instantiate(healthBarTemp, c._trans) : new GameObject("HealthBar");
        bar.transform.SetParent(c._trans, false);
        bar.transform.localPosition = MasterControl.Instance.IsAlive() ? MasterControl.Instance!.v3Zero : Vector3.Zero;
        var hb = bar.GetComponent<HealthBar>();
        if (hb is null)
        {
            if (healthBarTemp != null) Debug.LogError($"Health bar template '{healthBarTemp.name}' has no HealthBar; a plain bar is used.");
            hb = bar.AddComponent<HealthBar>();
        }
        if (hb.hpBarImg is null)
        {
            hb.hpBarImg = bar.AddComponent<Image>();
            hb.hpBarImg.type = ImageType.Filled;
        }
        hb.SetUp();
        return hb;
    }
}
