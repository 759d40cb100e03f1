/*
 * Sets up a steerable hero and a dummy to hit, with health bars drawn from plain boxes. Build
 * prepares the bar template and both fighters, then hands them to FighterDemo, which gives them
 * their statistics in Start and drives them each frame. Its Update settles the stance first,
 * because steering, striking and weapon switching all read the fighting flag, and then handles the
 * dummy's death and return. BarFill works separately, resizing its boxes from the bar's fill
 * amount after the frame's updates.
 */
using System.Globalization;
using System.Numerics;
using Arena.Content.Actors;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.UI;
using InputKeys = Arena.Engine.Input.Input;
using KeyCode = Arena.Engine.Input.KeyCode;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Content.Demo;

/// <summary>
/// The fighters showcase: the hero runs and faces left and right under the steering axes and idles
/// when let go; near the dummy it takes its fight stance (weapon raised, emptied two seconds after
/// the stance ends). H hits the dummy through the hero's hit handler, Q switches bow and hammer.
/// The dummy loses hit points on its bar, disappears at zero and is set up again two seconds later.
/// </summary>
public static class DemoFighters
{
    public static readonly Vector3 HeroStart = new(-8f, 0, -3f);
    public static readonly Vector3 DummyPosition = new(6.2f, 0, -1.5f);

    public static void Build()
    {
        var bars = HealthBarSpawner.Instance.IsAlive()
            ? HealthBarSpawner.Instance!
            : new GameObject("HealthBarSpawner").AddComponent<HealthBarSpawner>();
        // A template that is already set stays; BuildBar only fills the gap.
        bars.healthBarTemp ??= new Prefab("HealthBar", BuildBar);

        var hero = FighterPrefabs.BuildHero();
        hero.transform.position = HeroStart;
        var dummy = FighterPrefabs.BuildEnemy();
        dummy.name = "Dummy";
        dummy.transform.position = DummyPosition;

        var demo = new GameObject("Fighters Demo").AddComponent<FighterDemo>();
        demo.hero = hero.GetComponent<Character>();
        demo.dummy = dummy.GetComponent<Character>();
    }

    static GameObject BuildBar()
    {
        var bar = new GameObject("HealthBar");
        bar.AddComponent<HealthBar>();
        var back = Plate(bar, "Back", new Color(0.08f, 0.08f, 0.1f), 0.02f);
        // Wider and taller than the fill by 0.06, which leaves a rim of 0.03 on each side when the
        // bar is full.
        back.size = new Vector3(BarFill.Width + 0.06f, 0.18f, 0.03f);
        var fill = bar.AddComponent<BarFill>();
        fill.back = back;
        fill.fill = Plate(bar, "Fill", new Color(0.3f, 0.85f, 0.35f), 0f);
        return bar;
    }

    static ShapeRenderer Plate(GameObject bar, string name, Color color, float depth)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bar.transform, false);
        go.transform.localPosition = new Vector3(0, 0, depth);
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.Box;
        r.color = color;
        r.size = new Vector3(BarFill.Width, 0.12f, 0.03f);
        return r;
    }
}

/// <summary>Draws a fighter's bar as two boxes over its head, the front one as wide as the fill.</summary>
public sealed class BarFill : Behaviour
{
    public const float Width = 1.2f;

    public ShapeRenderer? back;
    public ShapeRenderer? fill;
    HealthBar? bar;
    /// <summary>
    /// Stays in use when no parent fighter with a capsule is found.
    /// </summary>
    float height = 2f;

    public override void Start()
    {
        bar = GetComponent<HealthBar>();
        // Read once, so the bar must already hang under its fighter when Start runs; a later
        // change of the capsule's height is not followed.
        if (GetComponentInParent<Character>()?.GetComponent<CapsuleCollider>() is { } body) height = body.height + 0.35f;
    }

    public override void LateUpdate()
    {
        if (bar == null || fill == null || back == null) return;
        // A bar without an image counts as full.
        float f = bar.hpBarImg?.fillAmount ?? 1f;
        fill.size = new Vector3(Width * f, 0.12f, 0.03f);
        // The limits are strict: exactly 0.5 is already yellow and exactly 0.25 already red.
        fill.color = f > 0.5f ? new Color(0.3f, 0.85f, 0.35f) : f > 0.25f ? new Color(0.95f, 0.75f, 0.2f) : new Color(0.9f, 0.25f, 0.2f);
        // A box grows from its centre, so it shifts left by half the missing width to keep its
        // left edge still. At f = 0.25 it is 0.3 wide and centred at -0.45, so the edge stays at
        // -0.6, as on a full bar.
        fill.transform.localPosition = new Vector3(-Width * (1f - f) * 0.5f, height, -0.02f);
        back.transform.localPosition = new Vector3(0, height, 0.02f);
    }
}

/// <summary>Steers the hero from the axes as the game's hero does, and runs the dummy's hits and returns.</summary>
public sealed class FighterDemo : Behaviour
{
    const float FightRadius = 3.5f;
    const float RespawnDelay = 2f;
    /// <summary>
    /// Indexed by stance and heading: add 2 for the fight stance and 1 for running away from the
    /// camera. Steer depends on this order.
    /// </summary>
    static readonly string[] RunSuffixes = ["normal", "normal_up", "fight", "fight_up"];

    public Character? hero;
    public Character? dummy;

    /// <summary>
    /// After the first two values come attack, hit points, defence, critical rate, critical damage,
    /// movement speed and attack speed.
    /// </summary>
    readonly CharacterStat heroStat = new(0, 1, 120, 1000, 40, 25, 150, 4.5f, 1f);
    readonly CharacterStat dummyStat = new(1, 1, 50, 600, 60, 0, 100, 2f, 1f);
    readonly ComboHit hit = new(100, null, 0);
    readonly WeaponDataSO weapons = FighterPrefabs.Weapons();
    readonly GUIStyle hintStyle = new() { fontSize = 16, textColor = new Color(0.85f, 0.88f, 0.92f), alignment = TextAnchor.UpperRight };
    readonly GUIStyle hpStyle = new() { fontSize = 18, fontStyle = FontStyle.Bold, textColor = new Color(0.95f, 0.8f, 0.85f), alignment = TextAnchor.UpperRight };

    bool fighting;
    int weaponIndex;
    /// <summary>
    /// Time at which the dummy returns; a negative value means no return is scheduled.
    /// </summary>
    float respawnAt = -1f;
    int shownHp = int.MinValue;
    string hpText = "";

    /// <summary>
    /// Null when the hero is missing or has another kind of control, in which case the callers skip
    /// the weapon animation.
    /// </summary>
    AnimControlPlayer? Control => hero?.animControl as AnimControlPlayer;

    public override void Start()
    {
        hero?.SetUp(heroStat);
        dummy?.SetUp(dummyStat);
        // The hero needs no such call, since Steer idles it whenever no axis button is held.
        dummy?.Idle();
    }

    public override void Update()
    {
        if (hero == null || dummy == null) return;
        UpdateStance();
        Steer();
        if (InputKeys.GetKeyDown(KeyCode.H)) Strike();
        if (InputKeys.GetKeyDown(KeyCode.Q)) SwitchWeapon();
        if (dummy.isDead)
        {
            // The first frame that sees the dummy dead only sets the time: dead at 10.0, it
            // returns on the first frame at or after 12.0. Clearing the value on return lets the
            // next death schedule anew.
            if (respawnAt < 0f) respawnAt = Time.time + RespawnDelay;
            else if (Time.time >= respawnAt)
            {
                respawnAt = -1f;
                dummy.SetUp(dummyStat);
                dummy.Idle();
            }
        }
        else dummy.rotatingComponent?.Rotate(hero._trans.position - dummy._trans.position);
    }

    void UpdateStance()
    {
        // A dead dummy counts as out of range, so its fall ends the stance even if the hero stays
        // beside it.
        bool near = !dummy!.isDead && Vector3.Distance(hero!._trans.position, dummy._trans.position) < FightRadius;
        // Goes on only when the answer changes, so the stance's start and end each run once per
        // crossing and are not restarted every frame.
        if (near == fighting) return;
        fighting = near;
        if (fighting) Control?.FightStart();
        else Control?.FightEnd();
    }

    /// <summary>Runs along the axes with the stance's run, "_up" while heading away from the camera; idles otherwise.</summary>
    void Steer()
    {
        var c = hero!;
        // The buttons decide, not the axis values, so the hero idles once the keys are up even if
        // an axis has not yet returned to zero.
        if (InputKeys.GetButton("Horizontal") || InputKeys.GetButton("Vertical"))
        {
            var dir = new Vector3(InputKeys.GetAxis("Horizontal"), 0, InputKeys.GetAxis("Vertical"));
            c.SetDirection(dir);
            c.movingComponent?.Move(dir);
            c.rotatingComponent?.Rotate(dir);
            c.isRunning = true;
            // In the stance with Z above 0 the index is 2 + 1 = 3, "fight_up"; running sideways
            // has Z = 0 and takes the plain run.
            c.animControl?.Run(RunSuffixes[(fighting ? 2 : 0) + (dir.Z > 0f ? 1 : 0)], 0);
            return;
        }
        c.SetDirection(Vector3.Zero);
        c.isRunning = false;
        c.animControl?.Idle(RunSuffixes[fighting ? 2 : 0], 0);
    }

    void Strike()
    {
        if (dummy!.isDead) return;
        // The hit goes through the handler before any animation, so it does not depend on the
        // swing or on having a weapon. No distance is checked here.
        hero!.GetAttackHandler().Attack(dummy, hit, 0);
        if (Control is not { } control) return;
        control.SetWeapAnim("attack", false, 0);
        // Out of the stance the weapon goes back down after the swing.
        if (!fighting) control.weapAnim?.AnimationState.AddAnimation(0, FighterPrefabs.FightEndAnim, false, 0f);
    }

    void SwitchWeapon()
    {
        if (Control is not { weapAnim: { } weapon } control) return;
        // Wraps to the first skeleton after the last: with two, the index goes 0, 1, 0.
        weaponIndex = (weaponIndex + 1) % weapons.weapSkeletonDatas.Length;
        weapon.skeletonDataAsset = weapons.weapSkeletonDatas[weaponIndex];
        weapon.Initialize(true);
        // The stance itself has not changed, so UpdateStance will not raise the weapon again; the
        // new skeleton has to be given the raising animation here.
        if (fighting) control.SetWeapAnim(control.fightStartAnim, false, 0);
    }

    public override void OnGUI()
    {
        GUI.Label(new Rect(0, 140, Screen.width - 16, 24), "Hero: arrows / WASD run, H hits the dummy, Q switches bow and hammer", hintStyle);
        if (dummy == null) return;
        // A dead dummy reads as 0 whatever its hit points say. The text is rebuilt only when this
        // number changes, and the initial int.MinValue makes the first pass build it.
        int hp = dummy.isDead ? 0 : dummy.currentHp;
        if (hp != shownHp)
        {
            shownHp = hp;
            hpText = dummy.isDead
                ? "Dummy down - back in 2 s"
                : "Dummy HP " + hp.ToString(CultureInfo.InvariantCulture) + " / " + dummy.baseStat.hp.ToString(CultureInfo.InvariantCulture);
        }
        GUI.Label(new Rect(0, 166, Screen.width - 16, 24), hpText, hpStyle);
    }
}
