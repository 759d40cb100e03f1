using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Physics.Shapes;
using Arena.Engine.Scene;

namespace Arena.Engine.Tests.Physics;

/// <summary>
/// The contacts the step keeps are exactly the pairs an all-pairs scan finds: at least one trigger, two
/// objects, two bodies, shapes overlapping, and a side that listens for contacts. Fixtures put colliders
/// where the grid is easiest to get wrong; in the "few listen" ones most objects carry no listener.
/// </summary>
public class ContactGridTests
{
    // The world's grid has 4-unit cells; these fixtures are laid out against that.
    [Theory]
    [InlineData("shared cells")]
    [InlineData("cell borders")]
    [InlineData("large")]
    [InlineData("mixed crowd")]
    [InlineData("shared cells, few listen")]
    [InlineData("mixed crowd, few listen")]
    public void Kept_contacts_match_an_all_pairs_scan_as_colliders_move(string fixture)
    {
        using var host = new HeadlessHost(0.02f);
        Random.InitState(11);
        listenEvery = fixture.EndsWith("few listen") ? 4 : 1;
        fixture = fixture.Replace(", few listen", "");
        var all = Build(fixture);
        host.Step();
        // Each begun pair fires once on either listening side.
        int pairs = AssertMatchesScan(all);
        Assert.True(pairs >= 10, $"only {pairs} pairs");
        Assert.Equal(all.Where(Listens).Sum(c => c.touching.Count), Enters(all));

        for (int round = 0; round < 4; round++)
        {
            // Teleport a third, nudge a third across nearby borders, leave the rest.
            for (int i = 0; i < all.Count; i++)
            {
                var t = all[i].transform.parent ?? all[i].transform;
                if (i % 3 == 0) t.position = Spot(fixture);
                else if (i % 3 == 1) t.position += new Vector3(Random.Range(-1.5f, 1.5f), 0, Random.Range(-1.5f, 1.5f));
            }
            var before = all.Select(c => c.touching.ToHashSet()).ToArray();
            int enters = Enters(all);
            host.Step();
            AssertMatchesScan(all);
            // Every pair that began fired once on each listening side; nothing else fired.
            int newPairs = 0;
            for (int i = 0; i < all.Count; i++)
                if (Listens(all[i])) newPairs += all[i].touching.Count(o => !before[i].Contains(o));
            Assert.Equal(newPairs, Enters(all) - enters);
        }
    }

    List<Collider> Build(string fixture)
    {
        var all = new List<Collider>();
        switch (fixture)
        {
            case "shared cells":
                // Boxes of 5-9 units cover two to nine cells each and overlap their neighbours in several.
                for (int i = 0; i < 40; i++)
                {
                    var b = Add<BoxCollider>(all, Spot(fixture), trigger: i % 2 == 0);
                    b.size = new Vector3(Random.Range(5f, 9f), 1, Random.Range(5f, 9f));
                }
                break;
            case "cell borders":
                // Small spheres a hair either side of cell borders, so pairs straddle them.
                for (int i = 0; i < 60; i++)
                {
                    var at = new Vector3(4f * Random.Range(-3, 4) + (i % 2 == 0 ? 0.01f : -0.01f), 0, 4f * Random.Range(-3, 4) + Random.Range(-0.3f, 0.3f));
                    Add<SphereCollider>(all, at, trigger: i % 3 != 0).radius = 0.3f;
                }
                break;
            case "large":
                // Areas spanning hundreds of cells (the grid's wide-entry list) among small colliders.
                Add<BoxCollider>(all, Vector3.Zero, trigger: true).size = new Vector3(60, 1, 60);
                Add<BoxCollider>(all, new Vector3(0, -1, 0), trigger: false).size = new Vector3(200, 1, 200);
                Add<SphereCollider>(all, new Vector3(30, 0, 30), trigger: true).radius = 25f;
                for (int i = 0; i < 40; i++) Add<SphereCollider>(all, Spot(fixture), trigger: i % 2 == 0).radius = 0.5f;
                break;
            default:
                // Fighters: a solid capsule on a body with a trigger hit box below it, shots, and walls.
                for (int i = 0; i < 40; i++)
                {
                    var solid = Add<CapsuleCollider>(all, Spot(fixture), trigger: false);
                    var rb = solid.gameObject.AddComponent<Rigidbody>();
                    rb.useGravity = false;
                    rb.isKinematic = true;
                    var hit = new GameObject($"hit{i}");
                    hit.transform.SetParent(solid.transform, false);
                    var box = hit.AddComponent<CapsuleCollider>();
                    box.isTrigger = true;
                    box.radius = 0.7f;
                    if (all.Count % listenEvery == 0) hit.AddComponent<TriggerCounter>();
                    all.Add(box);
                }
                for (int i = 0; i < 30; i++) Add<SphereCollider>(all, Spot(fixture), trigger: true).radius = 0.2f;
                for (int i = 0; i < 6; i++) Add<BoxCollider>(all, Spot(fixture), trigger: false).size = new Vector3(0.4f, 2, 7);
                break;
        }
        return all;
    }

    static Vector3 Spot(string fixture)
    {
        float half = fixture == "large" ? 40f : 12f;
        return new Vector3(Random.Range(-half, half), 0, Random.Range(-half, half));
    }

    T Add<T>(List<Collider> all, Vector3 at, bool trigger) where T : Collider, new()
    {
        var go = new GameObject($"c{all.Count}");
        go.transform.position = at;
        var c = go.AddComponent<T>();
        c.isTrigger = trigger;
        if (all.Count % listenEvery == 0) go.AddComponent<TriggerCounter>();
        all.Add(c);
        return c;
    }

    int listenEvery = 1;

    static bool Listens(Collider c) => c.GetComponent<TriggerCounter>() != null;

    static int Enters(List<Collider> all) => all.Sum(c => c.GetComponent<TriggerCounter>()?.Hits.Count ?? 0);

    /// <summary>Asserts every collider's contacts are the scan's; returns the number of pairs.</summary>
    static int AssertMatchesScan(List<Collider> all)
    {
        int pairs = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var a = all[i];
            var expected = new HashSet<Collider>();
            foreach (var b in all)
            {
                if (b == a || !(a.isTrigger || b.isTrigger) || a.gameObject == b.gameObject || !(Listens(a) || Listens(b))) continue;
                if (a.attachedRigidbody != null && a.attachedRigidbody == b.attachedRigidbody) continue;
                if (ShapeMath.Overlaps(a.CurrentShape, b.CurrentShape)) expected.Add(b);
            }
            Assert.True(expected.SetEquals(a.touching), $"{a.name} touches [{string.Join(", ", a.touching.Select(c => c.name))}], the scan finds [{string.Join(", ", expected.Select(c => c.name))}]");
            pairs += expected.Count;
        }
        return pairs / 2;
    }
}
