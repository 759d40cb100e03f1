using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;

namespace Arena.Engine.Tests.Physics;

/// <summary>
/// Listeners that all move in one step (a volley of shots) settle each pair once between them: pairs are
/// begun once, kept while the group flies on together, and a head-on pair that crosses inside one step
/// still fires on both sides.
/// </summary>
public class MovingListenerTests
{
    static SphereCollider Shot(string name, Vector3 at, Vector3 velocity, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.velocity = velocity;
        go.AddComponent<TriggerCounter>();
        return c;
    }

    static List<string> Hits(Collider c) => c.GetComponent<TriggerCounter>()!.Hits;

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void A_packed_volley_begins_each_pair_once_and_keeps_it_in_flight(float speed)
    {
        using var host = new HeadlessHost(0.02f);
        // Spheres of radius 0.2 every 0.15 units along x, across a cell border: each overlaps its neighbours up to two places away.
        var row = new List<SphereCollider>();
        for (int i = 0; i < 12; i++)
            row.Add(Shot($"s{i}", new Vector3(3.9f + 0.15f * i, 0, 0), new Vector3(speed, 0, 0), 0.2f));
        host.Step(8);
        for (int i = 0; i < row.Count; i++)
        {
            var expected = Enumerable.Range(0, row.Count).Where(j => j != i && Math.Abs(j - i) <= 2).Select(j => $"s{j}").ToHashSet();
            Assert.Equal(expected, Hits(row[i]).ToHashSet());
            Assert.Equal(expected.Count, Hits(row[i]).Count);
            Assert.Equal(expected.Count, row[i].touching.Count);
        }

        // One leaves the group: its pairs end, and coming back begins them again, once.
        var t = row[5].transform;
        t.position += new Vector3(0, 0, 6f);
        host.Step();
        Assert.Empty(row[5].touching);
        Assert.DoesNotContain(row[5], row[4].touching);
        t.position -= new Vector3(0, 0, 6f);
        host.Step();
        Assert.Equal(8, Hits(row[5]).Count);
        foreach (int j in new[] { 3, 4, 6, 7 }) Assert.Equal(2, Hits(row[j]).Count(h => h == "s5"));
    }

    [Fact]
    public void Head_on_shots_crossing_inside_one_step_fire_on_both_sides()
    {
        using var host = new HeadlessHost(0.02f);
        // 2.4 units a step each way: they pass through each other between two steps and never overlap at one.
        var a = Shot("a", new Vector3(-1.5f, 0, 0), new Vector3(120f, 0, 0), 0.1f);
        var b = Shot("b", new Vector3(1.5f, 0, 0), new Vector3(-120f, 0, 0), 0.1f);
        host.Step();
        Assert.True(a.transform.position.X > b.transform.position.X + 0.2f);
        Assert.Equal(["b"], Hits(a));
        Assert.Equal(["a"], Hits(b));
    }
}
