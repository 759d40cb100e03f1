/*
 * Builds small scenes in a headless host, steps them at 0.02 s, and checks trigger contacts,
 * spatial queries and body motion. Scenes begin by creating the host, because the objects made
 * afterwards live in its loop. Make then attaches a collider and a TriggerCounter, the test moves
 * transforms or bodies, host.Step lets contacts and motion happen, and Hits reads back the names
 * the counter recorded. Queries, by contrast, are expected to see a change at once, with no step
 * in between. The expected numbers rest on the default shapes: radius 0.5, box side 1 and capsule
 * height 2.
 */
using Arena.Engine.Maths;
using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Physics;

using Physics = Arena.Engine.Physics.Physics;

/// <summary>
/// Keeps one entry per enter callback instead of a set of names, so a repeated or missing callback
/// changes the list and fails an equality check.
/// </summary>
public sealed class TriggerCounter : Behaviour
{
    public List<string> Hits { get; } = new();
    public override void OnTriggerEnter(Collider other) => Hits.Add(other.name);
}

public class PhysicsWorldTests
{
    // One frame = one fixed step.
    static HeadlessHost Host() => new(0.02f);

    /// <summary>
    /// The position is set before the collider is added, so the collider first appears at its final
    /// place and not at the origin. The counter goes on the same object, which is what Hits relies
    /// on.
    /// </summary>
    static T Make<T>(string name, Vector3 at, bool trigger = false) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<T>();
        c.isTrigger = trigger;
        go.AddComponent<TriggerCounter>();
        return c;
    }

    /// <summary>
    /// Works only for colliders whose object carries a TriggerCounter, as those from Make do; on
    /// another object GetComponent finds none and the access throws.
    /// </summary>
    static List<string> Hits(Collider c) => c.GetComponent<TriggerCounter>()!.Hits;

    [Theory]
    [InlineData("trigger-vs-static")]
    [InlineData("trigger-vs-trigger")]
    [InlineData("kinematic-trigger-vs-dynamic")]
    public void Trigger_enter_fires_once_per_begun_contact_on_both_sides(string pairing)
    {
        using var host = Host();
        // Starting 5 units away leaves the pair well apart, so the first two steps must record
        // nothing and any later hit comes from the move.
        var mover = Make<SphereCollider>("mover", new Vector3(-5, 0, 0), trigger: true);
        Collider other = pairing switch
        {
            "trigger-vs-static" => Make<BoxCollider>("other", Vector3.Zero),
            "trigger-vs-trigger" => Make<SphereCollider>("other", Vector3.Zero, trigger: true),
            _ => Make<CapsuleCollider>("other", Vector3.Zero),
        };
        if (pairing == "kinematic-trigger-vs-dynamic")
        {
            // The pair now has a body on both sides. Gravity is off for the dynamic one so that it
            // stays at the origin, where the later positions expect it.
            mover.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            other.gameObject.AddComponent<Rigidbody>().useGravity = false;
        }
        host.Step(2);
        Assert.Empty(Hits(mover));

        // At x = 0.4 the mover covers -0.1 to 0.9 and the other shape reaches x = 0.5, so they
        // overlap by 0.6 and one step must report the contact to both sides.
        mover.transform.position = new Vector3(0.4f, 0, 0);
        host.Step();
        Assert.Equal(["other"], Hits(mover));
        Assert.Equal(["mover"], Hits(other));

        // Still touching while moving inside: no new enter.
        mover.transform.position = new Vector3(0.2f, 0, 0);
        host.Step(3);
        Assert.Single(Hits(mover));

        // The step taken at x = 5 ends the contact, so the return to the origin is a new one and
        // both lists grow to two. Setting both positions before a single step would not show the
        // pair apart.
        mover.transform.position = new Vector3(5, 0, 0);
        host.Step();
        mover.transform.position = Vector3.Zero;
        host.Step();
        Assert.Equal(["other", "other"], Hits(mover));
        Assert.Equal(["mover", "mover"], Hits(other));
    }

    [Fact]
    public void Ignored_pair_never_fires_but_queries_still_see_it()
    {
        using var host = Host();
        var a = Make<SphereCollider>("a", new Vector3(5, 0, 0), trigger: true);
        var b = Make<SphereCollider>("b", Vector3.Zero);
        // The same pair is ignored twice, once in each order. Together with the single call that
        // lifts it below, this shows that the order of the arguments does not matter and that
        // repeated calls are not counted.
        Physics.IgnoreCollision(a, b);
        Physics.IgnoreCollision(b, a);
        a.transform.position = Vector3.Zero;
        host.Step(3);
        Assert.Empty(Hits(a));
        Assert.Empty(Hits(b));
        // Ignoring a pair silences its contacts only; the overlap query still returns both
        // spheres.
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 0.1f).Length);

        // Neither sphere moves here. Lifting the ignore is enough for the existing overlap to
        // count as a begun contact at the next step.
        Physics.IgnoreCollision(a, b, false);
        host.Step();
        Assert.Equal(["b"], Hits(a));
    }

    [Fact]
    public void Hidden_collider_leaves_queries_and_contacts_and_fires_when_shown_overlapping()
    {
        using var host = Host();
        var t = Make<SphereCollider>("t", Vector3.Zero, trigger: true);
        var s = Make<BoxCollider>("s", new Vector3(0.5f, 0, 0));
        host.Step();
        Assert.Single(Hits(t));

        // Hiding takes effect on queries immediately, so only t is found before any step has run.
        s.gameObject.SetActive(false);
        Assert.Equal([t], Physics.OverlapSphere(Vector3.Zero, 2f));
        // This step runs while s is hidden and closes the old contact. Showing s again fires
        // nothing by itself; the enter arrives with the following step, as the two checks on
        // Hits(t) show.
        host.Step();
        s.gameObject.SetActive(true);
        Assert.Single(Hits(t));
        host.Step();
        Assert.Equal(["s", "s"], Hits(t));

        // Disabling the collider alone must behave like hiding its whole object: gone from queries
        // at once, and a fresh enter, the third, after it returns.
        s.enabled = false;
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 2f));
        host.Step();
        s.enabled = true;
        host.Step();
        Assert.Equal(3, Hits(t).Count);
    }

    /// <summary>
    /// Changes the scene from within a contact callback, while the step that raised it is still
    /// running. With toShow left null it does nothing.
    /// </summary>
    sealed class ShowOnHit : Behaviour
    {
        public GameObject? toShow;
        public override void OnTriggerEnter(Collider other) => toShow?.SetActive(true);
    }

    [Fact]
    public void Collider_shown_inside_a_callback_takes_part_from_the_next_step()
    {
        using var host = Host();
        var t = Make<SphereCollider>("t", new Vector3(5, 0, 0), trigger: true);
        var s = Make<BoxCollider>("s", Vector3.Zero);
        var late = Make<SphereCollider>("late", Vector3.Zero);
        // The collider is hidden but already placed where t will arrive, so its overlap exists the
        // moment the callback shows it.
        late.gameObject.SetActive(false);
        s.gameObject.AddComponent<ShowOnHit>().toShow = late.gameObject;
        t.transform.position = Vector3.Zero;
        // In this step t meets s, whose callback shows the hidden sphere. Its contact with t must
        // wait for the next step, so t has heard only of s so far.
        host.Step();
        Assert.Equal(["s"], Hits(t));
        host.Step();
        Assert.Equal(["s", "late"], Hits(t));
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void ClosestPoint_follows_rotation_and_scale_and_returns_inside_points(string kind)
    {
        using var host = Host();
        var go = new GameObject(kind);
        go.transform.position = new Vector3(10, 0, 0);
        // The quarter turn about y carries local z onto world x, and the scale doubles the default
        // sizes. A shape that ignored either one would give different points below.
        go.transform.rotation = Quaternion.Euler(0, 90, 0);
        go.transform.localScale = new Vector3(2, 2, 2);
        Collider c = kind switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "capsule" => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<BoxCollider>(),
        };
        if (c is CapsuleCollider cap) cap.direction = 2;
        // Sphere radius 1, capsule along world x (local z turned 90°) radius 1 reaching x = 8..12, box ±1.
        var inside = new Vector3(10.3f, 0.2f, -0.1f);
        // A point inside the shape comes back exactly as given, hence the comparison without
        // tolerance.
        Assert.Equal(inside, c.ClosestPoint(inside));
        // Straight above the centre all three shapes end at y = 1, so one expected point serves
        // each kind.
        var p = c.ClosestPoint(new Vector3(10, 5, 0));
        Assert.True(Vector3.Distance(p, new Vector3(10, 1, 0)) < 1e-4f, p.ToString());
        var end = c.ClosestPoint(new Vector3(20, 0, 0));
        // The scaled capsule is 4 long, so it reaches 2 from its centre at x = 10, while the
        // sphere and the box reach 1.
        float expectedX = kind == "capsule" ? 12f : 11f;
        Assert.True(Vector3.Distance(end, new Vector3(expectedX, 0, 0)) < 1e-4f, end.ToString());
        Assert.True(Vector3.Distance(c.bounds.center, new Vector3(10, 0, 0)) < 1e-4f && c.bounds.max.Y > 0.999f && c.bounds.max.Y < 1.001f);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_within_the_distance()
    {
        using var host = Host();
        var far = Make<BoxCollider>("far", new Vector3(0, 0, 9));
        var near = Make<SphereCollider>("near", new Vector3(0, 0, 3), trigger: true);
        var mid = Make<CapsuleCollider>("mid", new Vector3(0, 0, 6));
        // Stands 4 units to the side of the ray, so it must be missing from the results.
        Make<SphereCollider>("aside", new Vector3(4, 0, 6));
        // The direction has length 2, yet the distances are expected in world units: the near
        // sphere at z = 3 with radius 0.5 is hit at 2.5, not 1.25. Objects are created far, near,
        // mid, so the result order must come from the distance, and the trigger is hit like the
        // solid shapes.
        var hits = Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, 2), 100f);
        Assert.Equal([near, mid, far], hits.Select(h => h.collider));
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.Equal(new Vector3(0, 0, 2.5f), hits[0].point);
        Assert.Equal(-Vector3.UnitZ, hits[2].normal);
        Assert.Equal(far.transform, hits[2].transform);
        // A limit of 6 keeps the hits at 2.5 and 5.5 and drops the one at 8.5; a limit of 3 keeps
        // only the first.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 6f).Length);
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 3f));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.GetMask("UI")));
    }

    [Fact]
    public void OverlapSphere_returns_colliders_in_creation_order_and_fills_only_the_buffer()
    {
        using var host = Host();
        // A fixed seed gives the same scattered positions on each run, so a failure can be
        // repeated.
        Random.InitState(5);
        var made = Enumerable.Range(0, 12)
            .Select(i => (Collider)Make<SphereCollider>($"s{i}", new Vector3(Random.Range(-6f, 6f), 0, Random.Range(-6f, 6f))))
            .ToArray();
        // Centres lie at most about 8.5 from the origin, so the query radius of 20 covers all
        // twelve. The order then shows plainly: it follows creation, not distance.
        foreach (var c in made) ((SphereCollider)c).radius = 3f;
        Assert.Equal(made, Physics.OverlapSphere(Vector3.Zero, 20f));
        var buffer = new Collider[5];
        // With twelve matches and room for five, the return value is the number written, not the
        // number found, and the first five in creation order are the ones kept.
        Assert.Equal(5, Physics.OverlapSphereNonAlloc(Vector3.Zero, 20f, buffer));
        Assert.Equal(made.Take(5), buffer);
        // Hiding and showing (as pools do) does not move a collider in the order.
        made[7].gameObject.SetActive(false);
        made[2].gameObject.SetActive(false);
        made[7].gameObject.SetActive(true);
        made[2].gameObject.SetActive(true);
        Assert.Equal(made, Physics.OverlapSphere(Vector3.Zero, 20f));
        // A destroyed collider leaves the order; one made afterwards comes last.
        GameObject.Destroy(made[3].gameObject);
        host.Step();
        var late = Make<SphereCollider>("late", Vector3.Zero);
        Assert.Equal(made.Where((_, i) => i != 3).Append(late), Physics.OverlapSphere(Vector3.Zero, 20f));
    }

    [Fact]
    public void Negative_radius_or_distance_and_non_finite_queries_find_nothing()
    {
        using var host = Host();
        Make<SphereCollider>("s", Vector3.Zero);
        var buffer = new Collider[4];
        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, -1f));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, -0.1f, buffer));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(float.NaN, 0, 0), 1f, buffer));
        Assert.Empty(Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ, -1f));
        // A zero radius is a valid query for a single point, which here lies inside the sphere.
        // Only values below zero count as empty, as the checks above show with the same sphere in
        // reach.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0f, buffer));
    }

    [Fact]
    public void Queries_see_current_transforms_at_time_scale_zero_and_filter_layers()
    {
        using var host = Host();
        var s = Make<SphereCollider>("s", Vector3.Zero);
        s.gameObject.layer = LayerMask.NameToLayer("HitBox");
        // Time scale is static and outlives the host, so the finally block has to restore it, or
        // tests that run later would stand still.
        Time.timeScale = 0f;
        try
        {
            host.Step();
            // No step follows this move, and the time scale is zero. The queries must therefore
            // read the transform as it is now: nothing at the origin, one hit at the new place.
            s.transform.position = new Vector3(20, 0, 20);
            var buffer = new Collider[2];
            Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
            Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(20, 0, 20), 1f, buffer, LayerMask.GetMask("HitBox")));
            Assert.Equal(0, Physics.OverlapSphereNonAlloc(new Vector3(20, 0, 20), 1f, buffer, LayerMask.GetMask("Ground")));
            s.radius = 3f;
            // With radius 3 the sphere reaches x = 23, and the query reaches back to 22.5, so they
            // overlap. With the old radius of 0.5 it would end at 20.5 and be missed, so the new
            // size must be in use at once.
            Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(23.5f, 0, 20), 1f, buffer));
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Layer_names_round_trip_and_unknown_names_are_ignored()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("Ground", LayerMask.LayerToName(LayerMask.NameToLayer("Ground")));
        // Unknown names give -1 and a number beyond the 32 layers gives an empty name; neither
        // throws.
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
        // The unknown name must be skipped before shifting: in C# a shift by its -1 would set bit
        // 31 and add a layer nobody asked for.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("HitBox", "Ground", "Nope"));
    }

    [Fact]
    public void MovePosition_applies_at_the_step_keeps_frozen_axes_and_yields_to_teleports()
    {
        using var host = Host();
        var go = new GameObject("body");
        go.transform.position = new Vector3(0, 1, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.MovePosition(new Vector3(1, 5, 1));
        // The second request replaces the first instead of adding to it. Until the step,
        // rb.position already reports the requested place, including the frozen y of 5, while the
        // transform has not moved.
        rb.MovePosition(new Vector3(2, 5, 3));
        Assert.Equal(new Vector3(2, 5, 3), rb.position);
        Assert.Equal(new Vector3(0, 1, 0), go.transform.position);
        host.Step();
        // X and Z come from the request, and y stays at 1 because that axis is frozen.
        Assert.Equal(new Vector3(2, 1, 3), go.transform.position);

        rb.MovePosition(new Vector3(9, 1, 9));
        // Writing the transform directly discards the pending move to (9, 1, 9). The body reports
        // the new place at once, and the step does not bring the old request back.
        go.transform.position = new Vector3(-4, 1, 0);
        Assert.Equal(new Vector3(-4, 1, 0), rb.position);
        host.Step();
        Assert.Equal(new Vector3(-4, 1, 0), go.transform.position);
    }

    [Fact]
    public void Switching_a_resting_pair_between_solid_and_trigger_begins_and_ends_its_contact()
    {
        using var host = Host();
        var a = Make<SphereCollider>("a", Vector3.Zero);
        var b = Make<SphereCollider>("b", new Vector3(0.5f, 0, 0));
        host.Step(2);
        Assert.Empty(Hits(a));

        // Neither sphere moves in this test, so contacts can begin only through the flag. One
        // trigger in the pair is enough, and the second step must not report it again.
        a.isTrigger = true;
        host.Step(2);
        Assert.Equal(["b"], Hits(a));
        Assert.Equal(["a"], Hits(b));

        // Solid again, the pair ends; a trigger once more, it begins anew.
        a.isTrigger = false;
        host.Step();
        // This time the other sphere becomes the trigger, which must begin the contact just as
        // well.
        b.isTrigger = true;
        host.Step();
        Assert.Equal(["b", "b"], Hits(a));
        Assert.Equal(["a", "a"], Hits(b));
    }

    [Fact]
    public void Bodies_toggled_between_steps_move_once_each_and_hidden_ones_stay()
    {
        using var host = Host();
        var bodies = Enumerable.Range(0, 6).Select(i =>
        {
            var go = new GameObject($"body{i}");
            go.transform.position = new Vector3(i * 10, 0, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(0, 0, 1);
            return rb;
        }).ToArray();
        // Pools hide and show the same bodies several times a frame, in any order.
        for (int round = 0; round < 3; round++)
        {
            // Bodies 0, 1 and 4 are switched off and back on before the step, so they must move
            // exactly once in it, neither skipped nor moved twice.
            bodies[1].enabled = false;
            bodies[4].gameObject.SetActive(false);
            bodies[1].enabled = true;
            bodies[0].enabled = false;
            bodies[4].gameObject.SetActive(true);
            bodies[0].enabled = true;
            // Body 5 is switched off in the first round and never returns. Body 2 is off during
            // each step and on only between them, so neither may move.
            bodies[5].enabled = false;
            bodies[2].enabled = false;
            host.Step();
            bodies[2].enabled = true;
        }
        // Counts of steps in which each body moved. At speed 1 a step covers 0.02, so three steps
        // give z = 0.06.
        float[] expected = [3, 3, 0, 3, 3, 0];
        for (int i = 0; i < bodies.Length; i++)
            Assert.Equal(expected[i] * 0.02f, bodies[i].transform.position.Z, 5);
    }

    [Fact]
    public void Gravity_arc_matches_the_closed_form()
    {
        using var host = Host();
        var go = new GameObject("shot");
        var rb = go.AddComponent<Rigidbody>();
        var v0 = new Vector3(3, 12, 0);
        rb.velocity = v0;
        const int steps = 100;
        host.Step(steps);
        // One hundred steps make 2 s, so the closed form gives x = 6 and y = 24 plus twice the
        // gravity. Adding up velocity after each gravity update would give 2.02 times gravity
        // instead, an error the 1% bound on y is there to limit.
        float t = steps * 0.02f;
        var expected = v0 * t + Physics.gravity * (0.5f * t * t);
        var p = go.transform.position;
        Assert.True(MathF.Abs(p.X - expected.X) <= 0.01f * MathF.Abs(expected.X), $"{p} vs {expected}");
        Assert.True(MathF.Abs(p.Y - expected.Y) <= 0.01f * MathF.Abs(expected.Y), $"{p} vs {expected}");
        Assert.True(MathF.Abs(rb.velocity.Y - (v0.Y + Physics.gravity.Y * t)) < 0.01f);
    }

    /// <summary>
    /// At speed 60 the shot covers 1.2 a step and goes from z = 4 to 5.2; at speed 20 it goes from
    /// 4.8 to 5.2. The wall spans 4.975 to 5.025 and the shot's radius is 0.05, so it touches the
    /// wall at none of its stopping places. Only a test of the path between them can find the
    /// contact.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, true)]
    [InlineData(60f, false)]
    public void Fast_small_shot_does_not_tunnel_through_a_thin_wall(float speed, bool shotIsTrigger)
    {
        using var host = Host();
        // A solid shot meets a trigger wall: its swept contact query asks the grid for triggers only.
        var wall = Make<BoxCollider>("wall", new Vector3(0, 0, 5), trigger: !shotIsTrigger);
        wall.size = new Vector3(4, 4, 0.05f);
        wall.tag = "Wall";
        var shot = Make<SphereCollider>("shot", new Vector3(0, 0, -2), trigger: shotIsTrigger);
        shot.radius = 0.05f;
        var rb = shot.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 0, speed);
        host.Step(20);
        // The shot must go on past the wall, since a trigger on either side reports the contact
        // without blocking, and each side must hear of it once.
        Assert.True(shot.transform.position.Z > 6f);
        Assert.Equal(["wall"], Hits(shot));
        Assert.Equal(["shot"], Hits(wall));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_reach_the_side_that_listens_whether_the_listener_moves_or_rests(bool listenerRests)
    {
        using var host = Host();
        // Walkers carry no listener; the only listener is a fast shot, or a zone at rest that the walkers enter.
        var walkers = new List<Collider>();
        for (int i = 0; i < 5; i++)
        {
            var w = new GameObject($"walker{i}");
            // Walkers stand 0.8 apart with radius 0.5, so neighbours overlap from the start. That
            // gives the last check real pairs to find missing.
            w.transform.position = new Vector3(0.8f * i, 0, listenerRests ? -1.5f : 0.3f);
            var capsule = w.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            var body = w.AddComponent<Rigidbody>();
            body.useGravity = false;
            // Sixty steps last 1.2 s. Towards the resting zone the walkers travel 1.8, from z =
            // -1.5 to 0.3, and so enter its near face at -0.5. In the other case they drift only
            // 0.24 and stay in the shot's path.
            body.velocity = new Vector3(0, 0, listenerRests ? 1.5f : -0.2f);
            walkers.Add(capsule);
        }
        Collider listener;
        if (listenerRests)
        {
            var zone = Make<BoxCollider>("zone", new Vector3(1.6f, 0, 0), trigger: true);
            zone.size = new Vector3(6, 2, 1);
            listener = zone;
        }
        else
        {
            var shot = Make<SphereCollider>("shot", new Vector3(-2, 0, 0), trigger: true);
            shot.radius = 0.1f;
            var rb = shot.gameObject.AddComponent<Rigidbody>();
            rb.useGravity = false;
            // Covers 0.6 a step along the row of walkers, so it passes all five well before the
            // sixty steps end.
            rb.velocity = new Vector3(30, 0, 0);
            listener = shot;
        }
        host.Step(60);
        // Names are sorted because the order in which contacts are reported is not part of this
        // test; the walkers were made in name order already.
        Assert.Equal(walkers.Select(w => w.name), Hits(listener).Order());
        // Pairs of walkers alone are not tracked: nobody would hear of them.
        Assert.All(walkers, w => Assert.DoesNotContain(w.touching, o => walkers.Contains(o)));
    }

    [Fact]
    public void Dynamic_bodies_are_pushed_out_of_walls_and_each_other_and_land_on_ground()
    {
        using var host = Host();
        // Half the height below zero puts the top of the ground at y = 0, so a capsule of height 2
        // comes to rest with its centre at y = 1.
        var ground = Make<BoxCollider>("ground", new Vector3(0, -0.5f, 0));
        ground.size = new Vector3(20, 1, 20);
        var wall = Make<BoxCollider>("wall", new Vector3(3, 1, 0));
        wall.size = new Vector3(1, 2, 10);
        // The wall's near face is at x = 2.5 and this capsule reaches 2.7, so it starts 0.2 inside
        // and must end at x = 2 or less.
        var a = Make<CapsuleCollider>("a", new Vector3(2.2f, 1, 0));
        var b = Make<CapsuleCollider>("b", new Vector3(-2, 3, 0));
        // Starts 0.5 from b although their radii add up to 1, so the two must be pushed apart; the
        // check accepts 0.95 to leave room for slight overlap.
        var c = Make<CapsuleCollider>("c", new Vector3(-1.5f, 3, 0));
        foreach (var col in new[] { a, b, c }) col.gameObject.AddComponent<Rigidbody>();
        host.Step(150);
        Assert.True(a.transform.position.X <= 2f + 0.01f, a.transform.position.ToString());
        foreach (var col in new[] { a, b, c })
            Assert.True(MathF.Abs(col.transform.position.Y - 1f) < 0.05f, $"{col.name} {col.transform.position}");
        Assert.True(Vector3.Distance(b.transform.position, c.transform.position) >= 0.95f);
        // Resting on the ground must hold the falling speed down. If gravity kept adding up over
        // the 3 s, the body would look still but carry a large velocity.
        Assert.True(MathF.Abs(a.attachedRigidbody!.velocity.Y) < 0.5f);
    }

    /// <summary>A floor with a wall along its south edge (z = -10, 0.6 thick) of the given height.</summary>
    static void FloorWithSouthWall(float wallHeight)
    {
        // The floor's top is at y = 0 and its south edge at z = -10, which is the middle of the
        // wall. Only the wall's inner half stands on it.
        var floor = Make<BoxCollider>("floor", new Vector3(0, -0.5f, 0));
        floor.size = new Vector3(30, 1, 20);
        var wall = Make<BoxCollider>("wall", new Vector3(0, wallHeight * 0.5f, -10));
        wall.size = new Vector3(31, wallHeight, 0.6f);
    }

    /// <summary>A fighter-like body: a capsule standing on the floor, held at its height.</summary>
    static Rigidbody Fighter(Vector3 at)
    {
        // The crowd test finds its bodies by this name, so renaming it would leave that test
        // checking nothing.
        var fighter = Make<CapsuleCollider>("fighter", at);
        fighter.radius = 0.6f;
        fighter.height = 1.6f;
        // Raising the centre by half the height puts the capsule's lowest point at the transform,
        // so y = 0 means standing on the floor.
        fighter.center = new Vector3(0, 0.8f, 0);
        var rb = fighter.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // With y frozen a body cannot leave an overlap by rising, even over a wall 0.2 high, so it
        // has to be pushed out sideways.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    /// <summary>
    /// The wall's inner face is at z = -9.7 and a fighter's radius is 0.6, so -9.1 is the closest a
    /// centre can stand without overlapping.
    /// </summary>
    const float InsideFace = -9.7f + 0.6f;

    [Theory]
    [InlineData(1.4f, -9.3f)]
    [InlineData(0.7f, -9.3f)]
    [InlineData(0.7f, -9.9f)]
    [InlineData(0.2f, -9.5f)]
    [InlineData(0.2f, -9.9f)]
    // Past the wall's middle, and even past its far face, the floor is still the side to leave on.
    [InlineData(0.7f, -10.1f)]
    [InlineData(0.2f, -10.2f)]
    [InlineData(1.4f, -10.5f)]
    public void A_body_spawned_overlapping_a_wall_is_pushed_out_on_the_floor_side_whatever_the_wall_height(float wallHeight, float z)
    {
        using var host = Host();
        FloorWithSouthWall(wallHeight);
        var rb = Fighter(new Vector3(2, 0, z));
        host.Step(5);
        var p = rb.transform.position;
        Assert.InRange(p.Z, InsideFace - 0.01f, InsideFace + 0.05f);
        // Compared exactly: the push must run along z alone, with no sideways slide and no lift.
        Assert.Equal((2f, 0f), (p.X, p.Y));
    }

    [Theory]
    [InlineData(0.7f, 3f)]
    [InlineData(0.7f, 12f)]
    [InlineData(0.2f, 40f)]
    public void A_move_or_a_crowd_shove_stops_at_a_wall_instead_of_passing_it(float wallHeight, float reach)
    {
        using var host = Host();
        FloorWithSouthWall(wallHeight);
        var rb = Fighter(new Vector3(0, 0, -8));
        // Its own move asks for a place far beyond the wall, in one step.
        rb.MovePosition(rb.position + new Vector3(0, 0, -reach));
        host.Step();
        Assert.InRange(rb.transform.position.Z, InsideFace - 0.01f, InsideFace + 0.05f);
        // A crowd made on top of it shoves it at the wall in one step.
        for (int i = 0; i < 12; i++)
        {
            // The twelve others start within 0.3 sideways and 0.2 to 0.42 on the floor side, so
            // they all overlap the first body and press it towards the wall while asking for the
            // same far move.
            var other = Fighter(rb.transform.position + new Vector3(0.05f * (i - 6), 0, 0.2f + 0.02f * i));
            other.MovePosition(other.position + new Vector3(0, 0, -reach));
        }
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // The position is checked after each of the sixty steps and for all thirteen bodies,
            // so one that slips through and later comes back still fails.
            foreach (var c in host.Loop.Objects.Where(o => o.name == "fighter"))
                Assert.True(c.transform.position.Z >= InsideFace - 0.01f, $"step {i}: {c.transform.position}");
        }
    }

    [Fact]
    public void Non_finite_writes_are_refused_with_one_line_naming_the_object()
    {
        using var host = Host();
        var go = new GameObject("Crate");
        var rb = go.AddComponent<Rigidbody>();
        // Opened after the body exists, so the count of three covers just the refused writes
        // below, one line for each.
        using var log = new LogCapture();
        rb.velocity = new Vector3(float.NaN, 0, 0);
        rb.MovePosition(new Vector3(0, float.PositiveInfinity, 0));
        rb.position = new Vector3(float.NegativeInfinity, 0, 0);
        Assert.Equal(3, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("'Crate'", e));
        // Gravity still acts, so y changes but must stay finite. X stays at 0, which shows that no
        // part of the refused velocity or positions was kept.
        host.Step(3);
        Assert.True(float.IsFinite(go.transform.position.Y));
        Assert.Equal(0f, go.transform.position.X);
    }
}
