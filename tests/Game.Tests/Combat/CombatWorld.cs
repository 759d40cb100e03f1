using Arena.Engine.Animation;
using Arena.Engine.Physics;
using Arena.Game.Frame;
using Arena.Game.Tests.Actors;

namespace Arena.Game.Tests.Combat;

/// <summary>A headless world with fighters that target each other through hit boxes.</summary>
public sealed class CombatWorld : IDisposable
{
    /// <summary>A 0.6 s "attack" with its hit event at 0.3 s, and the idle and run loops.</summary>
    public static readonly SkeletonDataAsset Skeleton = SkeletonDataAsset.FromData(SkeletonJson.Read("""
        {
          "name": "combat-fighter",
          "bones": [ { "name": "root" } ],
          "animations": {
            "idle/": { "duration": 1 }, "run/": { "duration": 1 },
            "attack": { "duration": 0.6, "events": [ { "time": 0.3, "name": "attack_tracking", "string": "start" } ] }
          }
        }
        """, "combat-fighter.json"));

    public readonly FighterFixture Fixture = new();

    /// <summary>A fighter laid out as the arena's are, with an attack point and a hit box on layer "HitBox" bearing its side's tag.</summary>
    public static T Fighter<T>(string name, Vector3 position, string sideTag) where T : Character, new()
    {
        var c = FighterFixture.Fighter<T>(name, position, Skeleton);
        var attackPoint = new GameObject("AttackPoint");
        attackPoint.transform.SetParent(c.transform, false);
        attackPoint.transform.localPosition = new Vector3(0, 1f, 0);
        c.attackComponent!.attackTrans = attackPoint.transform;

        var hitBoxObject = new GameObject("HitBox") { tag = sideTag, layer = LayerMask.NameToLayer(InGameUtility.LAYER_HITBOX) };
        hitBoxObject.transform.SetParent(c.transform, false);
        hitBoxObject.transform.localPosition = new Vector3(0, 1f, 0);
        var collider = hitBoxObject.AddComponent<SphereCollider>();
        collider.radius = 0.5f;
        collider.isTrigger = true;
        hitBoxObject.AddComponent<HitBox>().character = c;
        return c;
    }

    public void Step(int frames = 1) => Fixture.Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Fixture.Host.RunUntil(condition, maxFrames);

    public void Dispose() => Fixture.Dispose();
}
