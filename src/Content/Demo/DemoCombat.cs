using System.Globalization;
using System.Numerics;
using Arena.Content.Data;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;
using Arena.Game.UI;
using Arena.Engine.Maths;
using Arena.Engine.Timing;

namespace Arena.Content.Demo;

/// <summary>
/// The attack loop on its own: an enemy notices a hero standing on the right of the floor, walks up
/// to it and stands in reach running its plain skill, which deals no damage. A hit that does reach
/// the hero flashes its marker, every third sends the enemy back to its post so the approach shows
/// again, and a fallen hero stands up at full health.
/// </summary>
public static class DemoCombat
{
    public static readonly Vector3 HeroPosition = new(9f, 0f, 5.5f);
    public static readonly Vector3 EnemyPost = new(10.5f, 0f, 0f);

    public static void Build()
    {
        if (!HealthBarSpawner.Instance.IsAlive()) new GameObject("HealthBarSpawner").AddComponent<HealthBarSpawner>();
        var skeleton = SkeletonDataAsset.FromFile("skeletons/demo-figure.json");
        var actions = new BuiltInActions();
        EnemyDataStatSO enemyStats = BuiltInStats.CreateEnemyStats();

        Character hero = Fighter<Character>("Demo Hero", HeroPosition, skeleton, GameUtility.PLAYER_TAG, new Color(0.3f, 0.6f, 1f));
        CharacterStat heroStat = BuiltInStats.CreateHeroStats().GetStat(BuiltInStats.HeroId, 1);

        Enemy enemy = Fighter<Enemy>("Demo Enemy", EnemyPost, skeleton, GameUtility.ENEMY_TAG, new Color(1f, 0.35f, 0.3f));
        enemy.attackComponent!.attackTag = GameUtility.PLAYER_TAG;
        enemy.attackComponent.attackHolder = actions.CreateEnemyHolder();

        var director = new GameObject("Combat Director").AddComponent<CombatDirector>();
        director.hero = hero;
        director.heroStat = heroStat;
        director.enemyStat = enemyStats.GetStat(BuiltInStats.MeleeId, 1);
        director.enemy = enemy;
    }

    /// <summary>
    /// A fighter laid out as the arena's are: a rigid body that the physics keeps on the floor, movement,
    /// facing, a body skeleton, targeting, and a hit box on layer "HitBox" bearing its side's tag.
    /// </summary>
    public static T Fighter<T>(string name, Vector3 position, SkeletonDataAsset skeleton, string sideTag, Color marker) where T : Character, new()
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.transform.localRotation = Quaternion.Euler(20, 0, 0);
        var anim = body.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = skeleton;

        var ring = new GameObject("Marker");
        ring.transform.SetParent(go.transform, false);
        ring.transform.localPosition = new Vector3(0, 0.02f, 0);
        var shape = ring.AddComponent<ShapeRenderer>();
        shape.shape = ShapeKind.Plane;
        shape.size = new Vector3(1.2f, 1f, 1.2f);
        shape.color = marker;

        var c = go.AddComponent<T>();
        c.movingComponent = go.AddComponent<MovingComponent>();
        c.movingComponent._rb = rb;
        c.rotatingComponent = go.AddComponent<RotatingComponent>();
        c.rotatingComponent._trans = body.transform;
        c.animControl = go.AddComponent<AnimControl>();
        c.animControl.anim = anim;
        c.attackComponent = go.AddComponent<AttackComponent>();
        var attackPoint = new GameObject("AttackPoint");
        attackPoint.transform.SetParent(go.transform, false);
        attackPoint.transform.localPosition = new Vector3(0, 1f, 0);
        c.attackComponent.attackTrans = attackPoint.transform;

        var hitBoxObject = new GameObject("HitBox");
        hitBoxObject.tag = sideTag;
        hitBoxObject.layer = LayerMask.NameToLayer(InGameUtility.LAYER_HITBOX);
        hitBoxObject.transform.SetParent(go.transform, false);
        hitBoxObject.transform.localPosition = new Vector3(0, 1f, 0);
        var collider = hitBoxObject.AddComponent<SphereCollider>();
        collider.radius = 0.5f;
        collider.isTrigger = true;
        hitBoxObject.AddComponent<HitBox>().character = c;
        return c;
    }
}

/// <summary>Shows the hero's hit points, flashes its marker at each hit and keeps the loop going.</summary>
public sealed class CombatDirector : Behaviour
{
    const int BlowsPerApproach = 3;
    const float FlashSeconds = 0.15f;

    public Character? hero;
    public CharacterStat? heroStat;
    public Character? enemy;
    public CharacterStat? enemyStat;

    int blows;
    float flashUntil;
    int shownHp = int.MinValue;
    string hpText = "";
    ShapeRenderer? heroMarker;
    Color heroColor;
    readonly GUIStyle style = new() { fontSize = 20, fontStyle = FontStyle.Bold, textColor = new Color(1f, 0.92f, 0.8f), alignment = TextAnchor.UpperRight };

    /// <summary>Sets the fighters up once every object of the scene is awake (the bar spawner registers then).</summary>
    public override void Start()
    {
        if (hero is null || enemy is null) return;
        hero.SetUp(heroStat);
        hero.Idle();
        enemy.SetUp(enemyStat);
        enemy.Idle();
        hero.onUpdateHp += OnHeroHit;
        heroMarker = hero.GetComponentInChildren<ShapeRenderer>();
        if (heroMarker is not null) heroColor = heroMarker.color;
    }

    public override void OnDestroy()
    {
        if (hero is not null) hero.onUpdateHp -= OnHeroHit;
    }

    void OnHeroHit(Character c)
    {
        flashUntil = Time.time + FlashSeconds;
        if (heroMarker is not null) heroMarker.color = new Color(1f, 0.2f, 0.15f);
        if (++blows % BlowsPerApproach == 0 && enemy?.movingComponent?._rb is { } rb) rb.position = DemoCombat.EnemyPost;
    }

    public override void Update()
    {
        if (heroMarker is not null && Time.time >= flashUntil) heroMarker.color = heroColor;
        // A fallen hero is hidden; stand it up again so the demo never runs out of fight.
        if (hero is { isDead: true })
        {
            hero.SetUp(heroStat);
            hero.Idle();
        }
    }

    public override void OnGUI()
    {
        if (hero is null) return;
        if (hero.currentHp != shownHp)
        {
            shownHp = hero.currentHp;
            hpText = string.Create(CultureInfo.InvariantCulture, $"Hero HP {shownHp} / {hero.baseStat.hp}");
        }
        GUI.Label(new Rect(0, 16, Screen.width - 16, 40), hpText, style);
    }
}
