/*
 * Checks transforms, rigid body moves, physics queries, trigger contacts, path search and the
 * spatial grid, mostly with many objects at once. Apart from the grid test, which drives a
 * SpatialGrid directly, each test opens a host with a 0.02 s step and builds its scene by hand.
 * Contacts, pending moves and the static version are read after host.Step, which brings them up to
 * date. Several queries are made on purpose with no step after a change, so they must see the
 * scene as it stands. Crowd results are compared with a plain scan or with counts that follow from
 * the layout.
 */
using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Physics;
using Arena.Engine.Scene;

namespace Arena.Engine.Tests.Physics;

using Physics = Arena.Engine.Physics.Physics;

/// <summary>Moves that survive unrelated writes, targeting-style queries, and the bookkeeping that keeps a crowd cheap.</summary>
public class CrowdScaleTests
{
    static HeadlessHost Host() => new(0.02f);

    /// <summary>
    /// Builds a body at (0, 1, 0) under a parent at the origin. Gravity is off, so only the tested
    /// write or the pending move can shift it, and the parent is handed out so that a case can
    /// write to it instead.
    /// </summary>
    static Rigidbody Body(out GameObject parent)
    {
        parent = new GameObject("parent");
        var go = new GameObject("body");
        go.transform.SetParent(parent.transform, false);
        go.transform.position = new Vector3(0, 1, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return rb;
    }

    /// <summary>
    /// The flag says whether the pending move survives the write. Only a write to the body's own
    /// position cancels it, even one that stores the value already there; turning, scaling or
    /// moving the parent does not.
    /// </summary>
    [Theory]
    [InlineData("rotation", true)]
    [InlineData("same rotation", true)]
    [InlineData("scale", true)]
    [InlineData("same scale", true)]
    [InlineData("parent position", true)]
    [InlineData("parent rotation", true)]
    [InlineData("position", false)]
    [InlineData("same position", false)]
    public void A_pending_move_is_dropped_only_by_a_position_write(string write, bool kept)
    {
        using var host = Host();
        var rb = Body(out var parent);
        var t = rb.transform;
        // The transform stays put until the next step, but rb.position reports the pending target
        // at once, which is how the first assertion below tells whether the move is still held.
        rb.MovePosition(new Vector3(3, 1, 0));
        switch (write)
        {
            case "rotation": t.rotation = Quaternion.Euler(0, 90, 0); break;
            case "same rotation": t.rotation = t.rotation; break;
            case "scale": t.localScale = new Vector3(2, 2, 2); break;
            case "same scale": t.localScale = t.localScale; break;
            case "parent position": parent.transform.position = new Vector3(0, 0, 0.5f); break;
            case "parent rotation": parent.transform.rotation = Quaternion.Euler(0, 0, 0.001f); break;
            case "position": t.position = new Vector3(-2, 1, 0); break;
            case "same position": t.position = t.position; break;
        }
        // Read after the write, so in the dropped cases this is the written position: (-2, 1, 0),
        // or the unchanged (0, 1, 0).
        var before = t.position;
        Assert.Equal(kept ? new Vector3(3, 1, 0) : before, rb.position);
        host.Step();
        if (kept) Assert.Equal(3f, t.position.X, 4);
        else Assert.Equal(before, t.position);
    }

    [Fact]
    public void Writes_of_the_same_value_are_no_change_and_real_ones_reach_descendants()
    {
        using var host = Host();
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        parent.position = new Vector3(1, 2, 3);
        // The stamps are taken after the first real move, so any later difference comes from the
        // writes that follow.
        long p = parent.changeStamp, c = child.changeStamp;
        parent.position = parent.position;
        parent.rotation = parent.rotation;
        parent.localScale = parent.localScale;
        Assert.Equal((p, c), (parent.changeStamp, child.changeStamp));
        parent.localScale = new Vector3(2, 2, 2);
        // The child itself was not written to: its stamp must rise because its world pose depends
        // on the parent.
        Assert.True(child.changeStamp > c);
    }

    [Fact]
    public void Only_bodiless_solids_count_as_navigation_obstacles_that_changed()
    {
        using var host = Host();
        var world = host.Loop.GetSystem<PhysicsWorld>();
        var trigger = new GameObject("trigger").AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        var bodied = new GameObject("bodied");
        bodied.AddComponent<Rigidbody>().useGravity = false;
        bodied.AddComponent<BoxCollider>();
        var wall = new GameObject("wall").AddComponent<BoxCollider>();
        // This step takes in the new colliders, so that adding them does not count as a change in
        // the comparison below.
        host.Step();

        int v = world.staticVersion;
        // Neither of these is an obstacle: one collider is a trigger, the other belongs to a rigid
        // body. Moving both must leave the version alone.
        trigger.transform.position += Vector3.UnitX;
        bodied.transform.position += Vector3.UnitX;
        host.Step();
        Assert.Equal(v, world.staticVersion);

        wall.transform.position += Vector3.UnitX;
        host.Step();
        Assert.NotEqual(v, world.staticVersion);

        // A wall turned into a trigger stops being an obstacle: that is a change too, once.
        v = world.staticVersion;
        wall.isTrigger = true;
        host.Step();
        Assert.NotEqual(v, world.staticVersion);
        v = world.staticVersion;
        // The wall is a trigger by now, so moving it no longer counts, although the same move did
        // earlier.
        wall.transform.position += Vector3.UnitX;
        host.Step();
        Assert.Equal(v, world.staticVersion);
    }

    [Fact]
    public void A_wall_placed_just_before_a_path_search_is_walked_round()
    {
        using var host = Host();
        var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
        // Half the height of 1 below zero puts the walkable top at y = 0, the height of the path's
        // ends.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var nav = host.Loop.GetSystem<Arena.Engine.Navigation.NavigationSystem>();
        var path = new List<Vector3>();
        Assert.True(nav.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        // Nothing is in the way yet, so the path is just its start and end.
        Assert.Equal(2, path.Count);

        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, -2);
        // The wall covers z from -10 to 6 on ground that ends at -10 and 10, which leaves a way
        // round only beyond z = 6. No step runs before the next search, so the search itself must
        // notice the new wall.
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 2, 16);
        Assert.True(nav.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.Contains(path, p => p.Z > 5f);
    }

    [Fact]
    public void Tagged_sphere_query_keeps_creation_order_and_tells_empty_from_untagged()
    {
        using var host = Host();
        int layer = LayerMask.NameToLayer("HitBox");
        Collider Make(string name, string tag, float x)
        {
            var go = new GameObject(name) { tag = tag, layer = layer };
            go.transform.position = new Vector3(x, 0, 0);
            return go.AddComponent<SphereCollider>();
        }
        var crowd = new List<Collider>();
        // Enemies stand at x = 0 to 3.9, so far more than eight are in reach of the 2-unit sphere
        // and the buffer overflows.
        for (int i = 0; i < 40; i++) crowd.Add(Make($"e{i}", "Enemy", i * 0.1f));
        var hero = Make("hero", "Player", 0.5f);
        var late = Make("late", "Player", -0.5f);
        var results = new Collider[8];
        int mask = LayerMask.GetMask("HitBox");

        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, results, mask, "Player"));
        // Both players are equally far from the centre, so distance cannot explain the order; the
        // hero was created first.
        Assert.Equal([hero, late], results[..2]);
        // A full buffer ends the result at its length, and what is kept is the first eight
        // created.
        Assert.Equal(8, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, results, mask, "Enemy"));
        Assert.Equal(crowd[..8], results);

        // One player changes tag and the other is deactivated, so the tag has no match left
        // although the sphere is still full of colliders. Both changes must show without a step.
        hero.gameObject.tag = "Enemy";
        late.gameObject.SetActive(false);
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, results, mask, "Player"));
        Assert.True(Physics.CheckSphere(Vector3.Zero, 2f, mask));
        Assert.False(Physics.CheckSphere(new Vector3(50, 0, 0), 2f, mask));
        Assert.False(Physics.CheckSphere(Vector3.Zero, 2f, LayerMask.GetMask("UI")));
    }

    [Fact]
    public void RaycastNonAlloc_matches_RaycastAll_nearest_first_with_ties_in_a_fixed_order()
    {
        using var host = Host();
        // Created out of distance order, so sorted results cannot come from creation order. The
        // boxes are 0.2 deep, which puts the front faces at 5.9, 2.9, 1.4 and 2.9.
        foreach (var (name, z) in new[] { ("far", 6f), ("tieA", 3f), ("near", 1.5f), ("tieB", 3f) })
        {
            var go = new GameObject(name);
            // The shift keeps the two tied boxes apart, yet at a half width of 0.5 the ray along x
            // = 0 still hits tieB at the same distance as tieA.
            go.transform.position = new Vector3(name == "tieB" ? 0.2f : 0f, 0, z);
            go.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.2f);
        }
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        var buffer = new RaycastHit[3];
        int n = Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f);
        Assert.Equal(["near", "tieA", "tieB", "far"], all.Select(h => h.collider.name));
        Assert.Equal(3, n);
        // The short buffer must hold the three nearest hits, so the box created first, which is
        // the farthest, is the one left out.
        Assert.Equal(all[..3], buffer);
        // A null buffer is accepted and gives zero hits.
        Assert.Equal(0, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, null));
    }

    [Fact]
    public void Contacts_of_a_crowd_begin_once_and_end_when_apart()
    {
        using var host = Host();
        var sensor = new GameObject("sensor").AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = 3f;
        var counter = sensor.gameObject.AddComponent<TriggerCounter>();
        var crowd = new List<Transform>();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject($"m{i}");
            // Members stand on a circle of radius 2 and reach out to 2.2, well inside the sensor's
            // radius of 3.
            go.transform.position = new Vector3(MathF.Cos(i) * 2f, 0, MathF.Sin(i) * 2f);
            go.AddComponent<SphereCollider>().radius = 0.2f;
            crowd.Add(go.transform);
        }
        host.Step(3);
        // Three steps have run, but a lasting contact fires only when it begins, so there is one
        // hit for each member.
        Assert.Equal(30, counter.Hits.Count);
        foreach (var t in crowd.Take(10)) t.position += new Vector3(20, 0, 0);
        host.Step();
        Assert.Equal(20, sensor.touching.Count);
        foreach (var t in crowd.Take(10)) t.position -= new Vector3(20, 0, 0);
        host.Step();
        // The ten that came back begin a second contact, 30 + 10; the twenty that stayed add
        // nothing.
        Assert.Equal(40, counter.Hits.Count);
        Assert.Equal(30, sensor.touching.Count);
    }

    /// <summary>
    /// Moves 600 one-unit boxes across a grid of 4-unit cells. Each axis drifts by 0.1 a step on
    /// average, about 400 units or 100 cells in all, so a grid that kept the buckets left behind
    /// would grow with distance travelled instead of with the number of entries.
    /// </summary>
    [Fact]
    public void Grid_capacity_follows_the_live_entries_as_a_crowd_wanders()
    {
        var grid = new Arena.Engine.Physics.Shapes.SpatialGrid(4f);
        var rng = new System.Random(3);
        var at = new Vector3[600];
        int peak = 0;
        for (int step = 0; step < 4000; step++)
        {
            for (int id = 0; id < at.Length; id++)
            {
                // A slow drift far across the plane: entries keep meeting new buckets.
                at[id] += new Vector3((float)rng.NextDouble() - 0.3f, 0, (float)rng.NextDouble() - 0.3f) * 0.5f;
                grid.Set(id, new Arena.Engine.Physics.Shapes.Aabb(at[id] - new Vector3(0.5f), at[id] + new Vector3(0.5f)));
            }
            // Read once at step 500, after the entries have spread out, as the measure for the end
            // of the walk.
            if (step == 500) peak = grid.BucketCapacity;
        }
        Assert.True(grid.BucketCapacity <= 2 * peak, $"capacity {grid.BucketCapacity} after the walk, {peak} early on");
    }
    [Fact]
    public void Sphere_queries_give_every_live_collider_on_the_layers_that_the_exact_test_finds_in_creation_order()
    {
        using var host = Host();
        var rng = new System.Random(11);
        var made = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            // Layers repeat every 4 and shapes every 3, so each run of twelve covers every pairing
            // of layer and shape.
            var go = new GameObject($"c{i}") { layer = i % 4 };
            go.transform.position = new Vector3((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 40f - 20f);
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll((float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f, 0f);
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<BoxCollider>(),
            };
            made.Add(c);
        }
        host.Step();
        // Done after the step and with none to follow, so the queries must judge liveness
        // themselves, as the IsLive filter below does.
        made[7].enabled = false;
        GameObject.Destroy(made[8].gameObject);
        // As long as the whole crowd, so no result is cut short and the lists can be compared in
        // full.
        var buffer = new Collider[400];
        for (int q = 0; q < 40; q++)
        {
            var centre = new Vector3((float)rng.NextDouble() * 40f - 20f, 1f, (float)rng.NextDouble() * 40f - 20f);
            float radius = (float)rng.NextDouble() * 9f;
            // Even rounds search all layers; odd ones search only layers 0 and 2, the bits set in
            // 0b0101.
            int mask = q % 2 == 0 ? Physics.AllLayers : 0b0101;
            var sphere = Arena.Engine.Physics.Shapes.WorldShape.Sphere(centre, radius);
            // The expected list filters the creation list in place, so comparing sequences checks
            // the order as well as the members. It may be empty, in which case CheckSphere must
            // say false.
            var expected = made.Where(c => c.IsLive && (mask & (1 << c.gameObject.layer)) != 0 &&
                                           Arena.Engine.Physics.Shapes.ShapeMath.Overlaps(in sphere, c.CurrentShape)).ToList();
            int n = Physics.OverlapSphereNonAlloc(centre, radius, buffer, mask);
            Assert.Equal(expected, buffer.Take(n));
            Assert.Equal(expected, Physics.OverlapSphere(centre, radius, mask));
            Assert.Equal(expected.Count > 0, Physics.CheckSphere(centre, radius, mask));
        }
    }

    [Fact]
    public void A_contact_set_that_thins_and_fills_again_keeps_every_contact_once()
    {
        using var host = Host();
        var sensor = new GameObject("sensor").AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = 4f;
        var counter = sensor.gameObject.AddComponent<TriggerCounter>();
        var crowd = new List<Transform>();
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject($"m{i}");
            // At distance 3 with radius 0.2, every member lies inside the sensor's radius of 4.
            go.transform.position = new Vector3(MathF.Cos(i) * 3f, 0, MathF.Sin(i) * 3f);
            go.AddComponent<SphereCollider>().radius = 0.2f;
            crowd.Add(go.transform);
        }
        host.Step();
        // Capacity with all 60 contacts held, to show below that the set gives back room once only
        // two remain.
        int full = sensor.touching.Capacity;
        foreach (var t in crowd.Skip(2)) t.position += new Vector3(30, 0, 0);
        host.Step();
        Assert.Equal([crowd[0].name, crowd[1].name], sensor.touching.Select(c => c.name).Order());
        Assert.True(sensor.touching.Capacity < full, $"capacity {sensor.touching.Capacity} of {full} kept for two contacts");
        // Contacts are kept on both sides, so the members that left must have dropped the sensor
        // too.
        Assert.All(crowd.Skip(2), t => Assert.Empty(t.GetComponent<SphereCollider>()!.touching));
        foreach (var t in crowd.Skip(2)) t.position -= new Vector3(30, 0, 0);
        host.Step();
        Assert.Equal(60, sensor.touching.Count);
        // The first 60 contacts plus 58 that began again make 118; the two members that never left
        // fire no second time.
        Assert.Equal(118, counter.Hits.Count);
        // Members are not triggers and so make no contacts with each other, which leaves the
        // sensor as the only entry in each set.
        Assert.All(crowd, t => Assert.Equal([sensor], t.GetComponent<SphereCollider>()!.touching));
    }
}
