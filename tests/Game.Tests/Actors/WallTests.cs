using System.Numerics;
using Arena.Content.Scenes;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Tests.Frame;

namespace Arena.Game.Tests.Actors;

/// <summary>The arena's floor inside the walls, which no fighter's centre may leave.</summary>
static class ArenaFloor
{
    static readonly Vector2 Inner = ArenaScene.FloorSize * 0.5f - new Vector2(ArenaScene.WallThickness * 0.5f);

    public static bool Holds(Vector3 p) => MathF.Abs(p.X) < Inner.X && MathF.Abs(p.Z) < Inner.Y;

    /// <summary>The hero and every shown enemy.</summary>
    public static IEnumerable<Character> Fighters()
    {
        if (Player.Instance is { } hero && hero.IsAlive()) yield return hero;
        if (EnemySpawner.Instance is not { } spawner || !spawner.IsAlive()) yield break;
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list)
                if (c.gameObject.activeInHierarchy) yield return c;
    }

    /// <summary>The fighters whose centre is off the floor, with where they are.</summary>
    public static IEnumerable<string> Escaped() =>
        Fighters().Where(c => !Holds(c._trans.position)).Select(c => $"{c.name} at {c._trans.position}");
}

/// <summary>A crowd presses the hero into a wall or a corner of the real arena, and nobody leaves the floor.</summary>
public class WallTests
{
    /// <summary>The enemy kinds that walk at the hero: melee, keep-distance, basic test.</summary>
    static readonly int[] WalkingKinds = [1, 2, 4];

    public static TheoryData<int, string> Cases()
    {
        var cases = new TheoryData<int, string>();
        foreach (int count in new[] { 10, 40, 200 })
            foreach (string place in new[] { "south", "north", "west", "east", "corner" })
                cases.Add(count, place);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_crowd_pressing_the_hero_into_a_wall_keeps_every_fighter_on_the_floor(int enemies, string place)
    {
        Arena.Engine.Maths.Random.InitState(3);
        using var data = new TempDataDir();
        using var host = new HeadlessHost(GameScenes.BuildList);
        var input = ScriptedInput.For(host.Loop);
        GameStart.OpenArena(host);
        Player hero = Player.Instance!;
        hero.baseStat.hp = hero.currentHp = int.MaxValue;
        hero.attackComponent!.ReplaceHolder(Arena.Content.Data.BuiltInGameData.Actions.CreateHeroStanceHolder());

        var half = ArenaScene.FloorSize * 0.5f;
        var (towards, keys) = place switch
        {
            "south" => (new Vector3(0, 0, -1), new[] { KeyCode.S }),
            "north" => (new Vector3(0, 0, 1), new[] { KeyCode.W }),
            "west" => (new Vector3(-1, 0, 0), new[] { KeyCode.A }),
            "east" => (new Vector3(1, 0, 0), new[] { KeyCode.D }),
            _ => (new Vector3(-1, 0, -1), new[] { KeyCode.A, KeyCode.S }),
        };
        hero._trans.position = new Vector3(towards.X * (half.X - 1.5f), 0, towards.Z * (half.Y - 1.5f));

        // The crowd starts spread over the floor, a step clear of the walls, and closes in.
        EnemySpawner spawner = EnemySpawner.Instance!;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(enemies * half.X / half.Y));
        int rows = (enemies + columns - 1) / columns;
        for (int i = 0; i < enemies; i++)
        {
            float x = -half.X + 1.5f + (half.X - 1.5f) * 2f * (i % columns + 0.5f) / columns;
            float z = -half.Y + 1.5f + (half.Y - 1.5f) * 2f * (i / columns + 0.5f) / rows;
            spawner.GetEnemy(WalkingKinds[i % WalkingKinds.Length], 1, new Vector3(x, 0, z));
        }
        foreach (EnemyHolder holder in spawner.pools.Values)
            foreach (Character c in holder.list) c.baseStat.hp = c.currentHp = int.MaxValue;

        // The hero keeps pushing into the wall the whole time.
        foreach (KeyCode key in keys) input.SetKey(key);
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            string[] escaped = [.. ArenaFloor.Escaped()];
            Assert.True(escaped.Length == 0, $"frame {frame}: {string.Join(", ", escaped.Take(5))}");
        }
        // The hero ended against its wall (or both walls of the corner), held there by the crowd around it.
        Vector3 at = hero._trans.position;
        if (towards.X != 0) Assert.True(MathF.Abs(at.X) > half.X - 1f, at.ToString());
        if (towards.Z != 0) Assert.True(MathF.Abs(at.Z) > half.Y - 1f, at.ToString());
        int near = spawner.pools.Values.SelectMany(h => h.list).Count(c => Vector3.Distance(c._trans.position, at) < 4f);
        Assert.True(near >= 2, $"{near} enemies near the hero");
    }
}
