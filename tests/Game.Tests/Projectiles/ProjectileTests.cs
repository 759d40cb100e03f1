/*
 * Fires player arrows and bullets through a headless ShotWorld and checks how each flight ends: on
 * an enemy, on a wall, at the arena's edge or when its time is up. Shots come from the world's
 * pool and go through SetUp, SetTargetEnemy and Launch in that order; then the test steps frames
 * at 60 a second or calls OnTriggerEnter directly. Results are read from the hits recorded by the
 * enemies, the shot's own state and the pool's free lists, where an ended shot must appear once.
 * The later tests cover taking shots from the pool and which fighter a contact counts for.
 */
using Arena.Content.Projectiles;
using Arena.Engine.Physics;
using Arena.Game.Combat;
using Arena.Game.Projectiles;
using Arena.Game.Tests.Actors;

namespace Arena.Game.Tests.Projectiles;

public class ProjectileTests
{
    static readonly Vector3 East = Vector3.UnitX;

    [Fact]
    public void An_arrow_hits_the_first_enemy_in_its_path_only_and_returns_to_its_list()
    {
        using var world = new ShotWorld();
        RecordingFighter first = ShotWorld.Enemy(new Vector3(4f, 0f, 0f));
        RecordingFighter second = ShotWorld.Enemy(new Vector3(7f, 0f, 0f));

        PlayerArrow arrow = world.Shoot(East);
        // At 20 units a second the arrow needs about 12 frames to reach the enemy at 4, so 60 is a
        // generous limit.
        Assert.True(world.RunUntil(() => arrow.IsDeactive, 60));
        // Half a second more would carry an arrow that was still flying 10 units on, past the
        // second enemy at 7.
        world.Step(30);

        var (_, source, _) = Assert.Single(first.Hits);
        Assert.Same(arrow.gameObject, source);
        Assert.Empty(second.Hits);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Same(arrow, Assert.Single(world.Pool.playerArrows));
    }

    [Fact]
    public void A_wall_ends_an_arrow_without_a_hit_and_other_contacts_pass()
    {
        using var world = new ShotWorld();
        RecordingFighter behind = ShotWorld.Enemy(new Vector3(8f, 0f, 0f));
        ShotWorld.Wall(5f);
        // Tagged as the target but standing for no fighter: passed through.
        var post = new GameObject("Post") { tag = "Enemy" };
        // The post stands between the muzzle and the wall, so the arrow has to cross it first.
        post.transform.position = new Vector3(2.5f, 1f, 0f);
        post.AddComponent<BoxCollider>().size = new Vector3(0.3f, 3f, 0.3f);

        PlayerArrow arrow = world.Shoot(East);
        Assert.True(world.RunUntil(() => arrow.IsDeactive, 60));

        // The wall is 0.5 thick, so its near face is at 4.75. The lower bound of 4 also proves
        // that the post at 2.5 did not stop the arrow.
        Assert.InRange(arrow.transform.position.X, 4f, 5f);
        Assert.Empty(behind.Hits);
        Assert.Same(arrow, Assert.Single(world.Pool.playerArrows));
    }

    [Fact]
    public void A_returned_shot_ignores_every_contact_and_is_listed_once()
    {
        using var world = new ShotWorld();
        RecordingFighter enemy = ShotWorld.Enemy(new Vector3(30f, 0f, 0f));
        PlayerArrow arrow = world.Shoot(East);
        // Returned by hand before it touches anything; the contacts and the second Deactive below
        // must then change nothing, or the pool would list the same arrow twice and hand it out to
        // two takers.
        arrow.Deactive();
        Collider hitBox = enemy.GetComponentInChildren<HitBox>()!.GetComponent<Collider>()!;

        arrow.OnTriggerEnter(hitBox);
        arrow.OnTriggerEnter(ShotWorld.Wall(10f).GetComponent<Collider>()!);
        arrow.Deactive();

        Assert.Empty(enemy.Hits);
        Assert.Same(arrow, Assert.Single(world.Pool.playerArrows));
    }

    [Fact]
    public void A_bullet_hits_once_and_then_flies_on_through_everything_with_its_trail_hidden()
    {
        using var world = new ShotWorld();
        RecordingFighter first = ShotWorld.Enemy(new Vector3(4f, 0f, 0f));
        RecordingFighter second = ShotWorld.Enemy(new Vector3(8f, 0f, 0f));
        ShotWorld.Wall(10f);

        BaseAmmo bullet = world.Pool.GetBaseAmmo()!;
        bullet.SetUp(new Vector3(0f, 1f, 0f), world.Hero, new ComboHit(100));
        bullet.SetTargetEnemy();
        bullet.Launch(East, 20f);
        Assert.True(bullet.normalPar!.gameObject.activeSelf);
        // Sixty frames at 20 units a second is about 20 units, enough to pass both enemies and the
        // wall at 10.
        world.Step(60);

        Assert.Single(first.Hits);
        Assert.Empty(second.Hits);
        // Unlike an arrow, a spent bullet is back in its list while its object stays active and
        // keeps moving; only the trail object is switched off.
        Assert.True(bullet.IsDeactive && bullet.gameObject.activeSelf);
        Assert.False(bullet.normalPar.gameObject.activeSelf);
        Assert.True(bullet.transform.position.X > 12f);
        Assert.Same(bullet, Assert.Single(world.Pool.listBaseAmmos));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void A_shot_that_flies_too_long_or_leaves_the_arena_returns_without_a_hit(float speed)
    {
        using var world = new ShotWorld();
        PlayerArrow arrow = world.Shoot(-East, speed);

        // At 30 units a second the arrow leaves the 40-unit arena in well under a second; at rest it runs out of time.
        world.Step((int)(Projectile.MaxFlightTime * 60f) - 2);
        // Two frames before the time limit only the moving arrow has ended, having covered the 20
        // units from the centre to the edge in about 40 frames. The resting one must still be out,
        // which shows that it ends by time and not earlier.
        Assert.Equal(speed > 0f, arrow.IsDeactive);
        world.Step(3);

        Assert.True(arrow.IsDeactive);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.Same(arrow, Assert.Single(world.Pool.playerArrows));
    }

    [Fact]
    public void Takes_reuse_the_oldest_free_shot_and_make_new_ones_under_the_kinds_parent()
    {
        using var world = new ShotWorld();
        PlayerArrow a = world.Pool.GetPlayerArrow()!;
        PlayerArrow b = world.Pool.GetPlayerArrow()!;
        Assert.NotSame(a, b);
        Assert.Same(world.Pool.playerArrowPar, a.transform.parent);
        Assert.Empty(world.Pool.playerArrows);

        // The order of return decides the order of reuse: a goes back first, so a is taken first.
        a.Deactive();
        b.Deactive();
        Assert.Same(a, world.Pool.GetPlayerArrow());
        Assert.Same(b, world.Pool.GetPlayerArrow());
        // Still two children after four takes: the last two made nothing new, and returned shots
        // stay under the same parent.
        Assert.Equal(2, world.Pool.playerArrowPar!.childCount);
    }

    [Fact]
    public void A_take_without_a_usable_template_logs_once_and_yields_nothing()
    {
        using var world = new ShotWorld();
        using var log = new LogCapture();
        world.Pool.playerArrowTemp = null;
        // This template builds an object without the BaseAmmo component, a different failure from
        // the missing arrow template above.
        world.Pool.baseAmmoTemp = new Prefab("NotABullet", () => new GameObject("NotABullet"));

        Assert.Null(world.Pool.GetPlayerArrow());
        Assert.Null(world.Pool.GetPlayerArrow());
        Assert.Null(world.Pool.GetBaseAmmo());
        Assert.Null(world.Pool.GetSoulBomb());
        world.Step();

        // Four takes give three lines, because the repeated arrow take does not log again.
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("playerArrowTemp"));
        Assert.Contains(log.Errors, e => e.Contains("'NotABullet'") && e.Contains("BaseAmmo"));
        // The object built from the wrong template must not stay behind under the bullets' parent.
        Assert.Equal(0, world.Pool.baseAmmoPar!.childCount);
    }

    [Fact]
    public void An_arrow_is_launched_only_for_the_hero()
    {
        using var world = new ShotWorld();
        using var log = new LogCapture();
        RecordingFighter enemy = ShotWorld.Enemy(new Vector3(5f, 0f, 0f));
        PlayerArrow arrow = world.Pool.GetPlayerArrow()!;
        // The owner passed here is an enemy, which Launch refuses with an error.
        arrow.SetUp(new Vector3(0f, 1f, 0f), enemy, new ComboHit(100));
        arrow.Launch(East, 20f);

        Assert.Contains(log.Errors, e => e.Contains("not the hero"));
        Assert.Equal(Vector3.Zero, arrow._rb!.velocity);
        // A refused launch does not return the arrow: it stays active and in use, with no
        // velocity.
        Assert.True(arrow.gameObject.activeSelf && !arrow.IsDeactive);
    }

    [Fact]
    public void A_collider_with_both_a_fighter_and_a_hit_box_is_resolved_through_the_fighter()
    {
        using var world = new ShotWorld();
        RecordingFighter own = ShotWorld.Enemy(new Vector3(0f, 0f, 30f));
        RecordingFighter named = ShotWorld.Enemy(new Vector3(0f, 0f, -30f));
        Collider solid = own.GetComponent<Collider>()!;
        // The same object now offers two answers: its own fighter, and a hit box that names
        // another one.
        own.gameObject.AddComponent<HitBox>().character = named;

        // The contact is reported by hand; both enemies stand 30 units off the arrow's path along
        // x.
        world.Shoot(East).OnTriggerEnter(solid);

        Assert.Single(own.Hits);
        Assert.Empty(named.Hits);
    }
}
