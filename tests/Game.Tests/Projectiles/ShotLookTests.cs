/*
 * Checks how shots look rather than what they hit: an arrow's streak has to follow its flight
 * direction, and each kind of shot has to be registered for drawing with an upright, nearly opaque
 * shape and a shadow. The second test reads the render loop's RenderSets, which follow the active
 * state of the shot's object.
 */
using Arena.Content.Projectiles;
using Arena.Engine.Rendering;
using Arena.Game.Projectiles;

namespace Arena.Game.Tests.Projectiles;

public class ShotLookTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.6f, -0.8f)]
    public void An_arrows_streak_points_along_its_flight_whatever_the_aim_pivot_says(float x, float z)
    {
        using var world = new ShotWorld();
        var dir = new Vector3(x, 0f, z);
        PlayerArrow arrow = world.Shoot(dir);
        world.Step(2);

        var streak = arrow.GetComponentsInChildren<FlatShape>().Single(s => s.shape == FlatShapeKind.Streak);
        Assert.True(streak.isActiveAndEnabled);
        // The directions have length 1 (0.36 + 0.64 for the third), so the dot product is the
        // cosine of the angle between them; 0.999 allows about 2.6 degrees.
        Assert.True(Vector3.Dot(streak.transform.forward, dir) > 0.999f, $"streak points {streak.transform.forward}, flies {dir}");
    }

    /// <summary>
    /// Theory data carries plain names, which the switch below turns into prefabs; a name added
    /// here without its own arm would silently test the summon bomb.
    /// </summary>
    public static TheoryData<string> ShotKinds() => ["PlayerArrow", "BaseAmmo", "ShootSoulAmmo", "AirSoulAmmo", "SummonSoulBomb"];

    [Theory]
    [MemberData(nameof(ShotKinds))]
    public void Every_shot_is_drawn_in_flight_and_throws_a_shadow(string kind)
    {
        Prefab prefab = kind switch
        {
            "PlayerArrow" => ProjectilePrefabs.Arrow,
            "BaseAmmo" => ProjectilePrefabs.Bullet,
            "ShootSoulAmmo" => BossProjectilePrefabs.SoulShot,
            "AirSoulAmmo" => BossProjectilePrefabs.AirSoul,
            _ => BossProjectilePrefabs.SummonBomb,
        };
        using var world = new ShotWorld();
        // Checked as it is shown: a boss shot left unlaunched on the floor soon ends itself.
        var shot = GameObject.Instantiate(prefab);

        var sets = world.Fixture.Host.Loop.GetSystem<RenderSets>();
        // Shapes lying flat are left out, so a mark on the ground cannot pass for the shot itself.
        Assert.Contains(sets.FlatShapes, s => !s.liesFlat && s.transform.IsChildOf(shot.transform) && s.color.a > 0.9f);
        Assert.Contains(sets.Shadows, c => c.gameObject == shot);
        // Hiding the object must take its shapes and shadow out of the sets at once, with no frame
        // stepped between.
        shot.SetActive(false);
        Assert.DoesNotContain(sets.FlatShapes, s => s.transform.IsChildOf(shot.transform));
        Assert.DoesNotContain(sets.Shadows, c => c.gameObject == shot);
    }
}
