using System.Numerics;
using Arena.Content.Demo;
using Arena.Engine.Animation;
using Arena.Game.Actors;
using Arena.Game.Tests.Actors;
using Arena.Engine.Maths;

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

    public static T Fighter<T>(string name, Vector3 position, string sideTag) where T : Character, new() =>
        DemoCombat.Fighter<T>(name, position, Skeleton, sideTag, Engine.Maths.Color.white);

    public void Step(int frames = 1) => Fixture.Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Fixture.Host.RunUntil(condition, maxFrames);

    public void Dispose() => Fixture.Dispose();
}
