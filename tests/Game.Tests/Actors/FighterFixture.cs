/*
 * Supplies the world and the fighters for tests that need no game scene. Creating a FighterFixture
 * starts a headless host and adds a health bar spawner; Fighter then assembles a character from
 * components, and the caller passes a Stat record to SetUp to make it ready to fight. Disposing
 * the fixture shuts the host down, so each test should own one and create it before its objects.
 * RecordingFighter can be built the same way when a test needs to see the hits themselves.
 */
using Arena.Engine.Animation;
using Arena.Engine.Physics;
using Arena.Game.Combat;
using Arena.Game.UI;
using Arena.Engine.Timing;

namespace Arena.Game.Tests.Actors;

/// <summary>A headless world at 60 frames a second with a bar spawner, and a builder of fighters.</summary>
public sealed class FighterFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Body and weapon animations named as the game plays them.</summary>
    public static readonly SkeletonData Skeleton = SkeletonJson.Read("""
        {
          "name": "test-fighter",
          "bones": [ { "name": "root" }, { "name": "body", "parent": "root", "length": 1, "shape": "box" } ],
          "animations": {
            "idle/": { "duration": 1 }, "run/": { "duration": 1 },
            "idle/normal": { "duration": 1 }, "idle/fight": { "duration": 1 },
            "run/normal": { "duration": 0.5 }, "run/fight": { "duration": 0.5 },
            "rest": { "duration": 1 },
            "fight_start": { "duration": 0.3 }, "fight_end": { "duration": 0.3 }
          }
        }
        """, "test-fighter.json");

    public FighterFixture()
    {
        Host = new HeadlessHost(FrameTime);
        // SetUp takes its bar from this spawner; without it, SetUp logs an error and the fighter
        // has no bar.
        Spawner = new GameObject("HealthBarSpawner").AddComponent<HealthBarSpawner>();
    }

    public HeadlessHost Host { get; }
    public HealthBarSpawner Spawner { get; }

    /// <summary>
    /// The defaults make damage easy to predict: no defence to reduce it and a crit rate of 0. Id
    /// is 0, level 1 and attack speed 1.
    /// </summary>
    public static CharacterStat Stat(int atk = 100, int hp = 1000, int def = 0, int critRate = 0, int critDamage = 150, float speed = 5f) =>
        new(0, 1, atk, hp, def, critRate, critDamage, speed, 1f);

    /// <summary>A fighter as the editor lays it out: rigid body, movement, facing, body skeleton (<see cref="Skeleton"/> unless given), attack component.</summary>
    public static T Fighter<T>(string name = "Fighter", Vector3 position = default, SkeletonDataAsset? skeleton = null) where T : Character, new()
    {
        // Only wires the components together. SetUp is left to the caller, so a fighter straight
        // from here has no health bar yet.
        var go = new GameObject(name);
        go.transform.position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Physics may push the fighter along the ground but not lift or turn it. Facing is done by
        // rotating the Body child instead.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        var c = go.AddComponent<T>();
        c.movingComponent = go.AddComponent<MovingComponent>();
        c.movingComponent._rb = rb;
        c.rotatingComponent = go.AddComponent<RotatingComponent>();
        c.rotatingComponent._trans = body.transform;
        var anim = body.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = skeleton ?? SkeletonDataAsset.FromData(Skeleton);
        c.animControl = go.AddComponent<AnimControl>();
        c.animControl.anim = anim;
        c.attackComponent = go.AddComponent<AttackComponent>();
        return c;
    }

    public void Dispose()
    {
        // The time scale is static, so a test that slowed time would otherwise slow the next one
        // too.
        Time.timeScale = 1f;
        Host.Dispose();
    }
}

/// <summary>A fighter that records the hits reaching it before taking them.</summary>
public sealed class RecordingFighter : Character
{
    public readonly List<(int Atk, GameObject Source, bool IsCrit)> Hits = [];

    public override void Hurt(int atk, GameObject source, bool isCrit)
    {
        // Recorded before the base call, so the list holds the raw attack value, before defence,
        // and includes hits that the base class then ignores.
        Hits.Add((atk, source, isCrit));
        base.Hurt(atk, source, isCrit);
    }
}
