using System.Numerics;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Engine.Maths;

namespace Arena.Game.UI;

/// <summary>A fighter's bar, a child of the fighter: shows hit points over maximum as a fill in [0, 1].</summary>
public class HealthBar : Behaviour
{
    public float fill = 1f;

    public void SetUp()
    {
        fill = 1f;
        Active();
    }

    public void Active() => gameObject.SetActive(true);

    public void Deactive() => gameObject.SetActive(false);

    public void OnUpdateBar(Character c)
    {
        float f = c.currentHp == 0 ? 0f : c.currentHp < c.baseStat.hp ? (float)c.currentHp / c.baseStat.hp : 1f;
        fill = Mathf.Clamp01(f);
    }
}

/// <summary>Makes the fighters' bars from its template (a bare bar without one).</summary>
public class HealthBarSpawner : Behaviour
{
    public static HealthBarSpawner? Instance { get; internal set; }

    public Prefab? healthBarTemp;

    public override void Awake() => Instance = this;

    /// <summary>A new bar as a child of the fighter, at its origin, full and shown.</summary>
    public HealthBar GetHealthBar(Character c)
    {
        var bar = healthBarTemp != null ? GameObject.Instantiate(healthBarTemp, c._trans) : new GameObject("HealthBar");
        bar.transform.SetParent(c._trans, false);
        bar.transform.localPosition = Vector3.Zero;
        var hb = bar.GetComponent<HealthBar>() ?? bar.AddComponent<HealthBar>();
        hb.SetUp();
        return hb;
    }
}
