using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;

namespace Arena.Content.Actors;

/// <summary>
/// The fighters as the editor lays them out: a root with the fighter, its shadow, its hit flash, its
/// rigid body (no gravity, vertical position and rotation frozen) and a solid capsule; a "Body" child tilted toward the
/// camera that carries the skeleton and is what the facing turns; a "HitBox" child, a trigger
/// capsule on layer "HitBox" tagged with the fighter's side; and the attack and launch points.
/// </summary>
public static class FighterPrefabs
{
    /// <summary>The body's lean toward the camera; the facing keeps it when it turns the body round.</summary>
    public const float BodyTilt = 20f;

    /// <summary>Figures are drawn a quarter larger than their skeletons, so they read clearly from the arena camera.</summary>
    public const float BodyScale = 1.25f;

    public const string FightStartAnim = "fight/start";
    public const string FightEndAnim = "fight/end";

    public static SkeletonDataAsset HeroSkeleton { get; } = SkeletonDataAsset.FromFile("skeletons/hero.json");
    public static SkeletonDataAsset EnemySkeleton { get; } = SkeletonDataAsset.FromFile("skeletons/enemy.json");
    public static SkeletonDataAsset BowSkeleton { get; } = SkeletonDataAsset.FromFile("skeletons/weapon-bow.json");
    public static SkeletonDataAsset HammerSkeleton { get; } = SkeletonDataAsset.FromFile("skeletons/weapon-hammer.json");

    public static readonly Prefab Hero = new("Hero", BuildHero);
    public static readonly Prefab Enemy = new("Enemy", BuildEnemy);

    /// <summary>The hero's weapon skeletons by weapon index: 0 the bow, 1 the hammer.</summary>
    public static WeaponDataSO Weapons()
    {
        var data = DataAsset.CreateInstance<WeaponDataSO>();
        data.weapSkeletonDatas = [BowSkeleton, HammerSkeleton];
        return data;
    }

    /// <summary>The hero, with its weapon skeleton in front of the body. It attacks once its attack component gets a holder.</summary>
    public static GameObject BuildHero() => BuildHero<Character>().gameObject;

    /// <summary>
    /// The hero of kind <typeparamref name="T"/>: the weapon hangs on an aiming pivot (the hero's
    /// <see cref="Player.weapRotateTrans"/>), with the bow's muzzle at its tip.
    /// </summary>
    public static T BuildHero<T>() where T : Character, new()
    {
        var (go, c, body) = Fighter<T>("Hero", GameUtility.PLAYER_TAG, GameUtility.ENEMY_TAG, HeroSkeleton, 0.45f, 1.9f, BodyScale);
        var control = go.AddComponent<AnimControlPlayer>();
        control.animPar = body.transform;
        control.anim = body.GetComponent<SkeletonAnimation>();
        control.fightStartAnim = FightStartAnim;
        control.fightEndAnim = FightEndAnim;

        // A little toward the viewer, so the weapon draws over the body while the hero faces right.
        var pivot = Child(body, "WeaponPivot", new Vector3(0.32f, 0.95f, -0.06f));
        var weapon = Child(pivot, "Weapon", Vector3.Zero);
        var muzzle = Child(weapon, "Muzzle", new Vector3(0.45f, 0f, 0f));
        control.weapAnim = Skeleton(weapon, BowSkeleton);
        c.animControl = control;
        if (c is Player hero)
        {
            hero.weapRotateTrans = pivot.transform;
            hero.weapAnimTrans = weapon.transform;
            hero.weapTrans = muzzle.transform;
        }
        return c;
    }

    /// <summary>An enemy; without an attack holder it stands as a training dummy.</summary>
    public static GameObject BuildEnemy() => BuildEnemy<Character>("Enemy", EnemySkeleton, BodyScale).gameObject;

    /// <summary>An enemy of kind <typeparamref name="T"/> drawn with <paramref name="skeleton"/> at <paramref name="scale"/>; its solid and hit box grow with it.</summary>
    public static T BuildEnemy<T>(string name, SkeletonDataAsset skeleton, float scale) where T : Character, new()
    {
        float grow = scale / BodyScale;
        var (go, c, body) = Fighter<T>(name, GameUtility.ENEMY_TAG, GameUtility.PLAYER_TAG, skeleton, 0.6f * grow, 1.3f * grow, scale);
        var control = go.AddComponent<AnimControlEnemy>();
        control.animPar = body.transform;
        control.anim = body.GetComponent<SkeletonAnimation>();
        c.animControl = control;
        return c;
    }

    static (GameObject Root, T Fighter, GameObject Body) Fighter<T>(string name, string sideTag, string attackTag,
        SkeletonDataAsset skeleton, float radius, float height, float scale) where T : Character, new()
    {
        height *= BodyScale;
        var go = new GameObject(name) { tag = sideTag };
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var solid = go.AddComponent<CapsuleCollider>();
        solid.radius = radius;
        solid.height = height;
        solid.center = new Vector3(0, height * 0.5f, 0);
        go.AddComponent<ShadowCaster>().radius = radius * 1.4f;
        go.AddComponent<HitFlash>();

        var body = Child(go, "Body", Vector3.Zero);
        body.transform.localEulerAngles = new Vector3(BodyTilt, 0, 0);
        body.transform.localScale = new Vector3(scale, scale, scale);
        body.AddComponent<FacingDepth>();
        Skeleton(body, skeleton);

        var c = go.AddComponent<T>();
        c._trans = go.transform;
        c.movingComponent = go.AddComponent<MovingComponent>();
        c.movingComponent._trans = go.transform;
        c.movingComponent._rb = rb;
        c.rotatingComponent = go.AddComponent<RotatingComponent>();
        c.rotatingComponent._trans = body.transform;

        var hitBox = Child(go, "HitBox", Vector3.Zero);
        hitBox.tag = sideTag;
        hitBox.layer = LayerMask.NameToLayer(InGameUtility.LAYER_HITBOX);
        var trigger = hitBox.AddComponent<CapsuleCollider>();
        trigger.isTrigger = true;
        trigger.radius = radius;
        trigger.height = height;
        trigger.center = new Vector3(0, height * 0.5f, 0);
        hitBox.AddComponent<HitBox>().character = c;

        var attackPoint = Child(go, "AttackPoint", new Vector3(0, height * 0.5f, 0));
        var launchBase = Child(go, "LaunchBase", new Vector3(0, height * 0.5f, 0));
        launchBase.transform.localEulerAngles = new Vector3(-90, 0, 0);
        var launchPoint = Child(launchBase, "LaunchPoint", Vector3.Zero);
        launchPoint.transform.localEulerAngles = new Vector3(90, 0, 0);
        var attack = go.AddComponent<AttackComponent>();
        attack.attackTrans = attackPoint.transform;
        attack.horizontalTrans = launchBase.transform;
        attack.verticalTrans = launchPoint.transform;
        attack.attackTag = attackTag;
        attack.attackLayer = LayerMask.GetMask(InGameUtility.LAYER_HITBOX);
        c.attackComponent = attack;
        return (go, c, body);
    }

    static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = localPosition;
        return child;
    }

    static SkeletonAnimation Skeleton(GameObject go, SkeletonDataAsset data)
    {
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = data;
        anim.Initialize(true);
        return anim;
    }
}
