/*
 * Checks closest points, overlap, penetration and raycasts on spheres, capsules and boxes against
 * answers worked out by hand. The closest-point tests take their shapes from Make, while the
 * others build their own, placed so that the answer follows from radii and half-extents along one
 * axis. The tests share nothing but the constant Yaw45 and need no host or loop, so they can run
 * in any order.
 */
using System.Numerics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Tests.Physics;

public class ShapeMathTests
{
    static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

    static WorldShape Make(string kind) => kind switch
    {
        "sphere" => WorldShape.Sphere(new Vector3(1, 2, 3), 2f),
        "capsule" => WorldShape.Capsule(new Vector3(0, 0, 0), new Vector3(0, 4, 0), 1f),
        _ => WorldShape.Box(Vector3.Zero, new Vector3(2, 1, 1), Yaw45),
    };

    /// <summary>
    /// Outside points land on the surface: the sphere centred at z 3 with radius 2 answers z 5 for
    /// a point at z 10. Inside points come back unchanged, among them (0.5, -0.5, 0), which lies
    /// beyond the capsule's segment but 0.71 from its end, within the round cap of radius 1.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1f, 2f, 10f, 1f, 2f, 5f)]
    [InlineData("sphere", 1.5f, 2f, 3f, 1.5f, 2f, 3f)]
    [InlineData("capsule", 5f, 2f, 0f, 1f, 2f, 0f)]
    [InlineData("capsule", 0f, 9f, 0f, 0f, 5f, 0f)]
    [InlineData("capsule", 0.5f, -0.5f, 0f, 0.5f, -0.5f, 0f)]
    [InlineData("box", 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f)]
    [InlineData("box", 0f, 5f, 0f, 0f, 1f, 0f)]
    public void ClosestPoint_is_on_the_surface_or_the_point_itself_inside(string kind, float px, float py, float pz, float ex, float ey, float ez)
    {
        var p = Make(kind).ClosestPoint(new Vector3(px, py, pz));
        Assert.True(Vector3.Distance(p, new Vector3(ex, ey, ez)) < 1e-4f, $"{kind}: {p}");
    }

    [Fact]
    public void ClosestPoint_on_rotated_box_follows_its_corner()
    {
        // The box's local +x half-extent 2 lies along the world diagonal (x, -z) after a 45° yaw.
        var box = Make("box");
        // This point is 10 out along the box's own x axis, so the clamp to 2 has to happen in the
        // box's local space; clamping along world axes would give another point.
        var far = Vector3.Transform(new Vector3(10, 0, 0), Yaw45);
        var p = box.ClosestPoint(far);
        Assert.True(Vector3.Distance(p, Vector3.Transform(new Vector3(2, 0, 0), Yaw45)) < 1e-4f, p.ToString());
    }

    /// <summary>
    /// A pair touches where its extents along x add up: 2 + 2 = 4 for two spheres or two boxes, 3
    /// for the other pairs. The gaps sit 0.1 to either side of that.
    /// </summary>
    [Theory]
    [InlineData("sphere", "sphere", 3.9f, true)]
    [InlineData("sphere", "sphere", 4.1f, false)]
    [InlineData("capsule", "sphere", 2.9f, true)]
    [InlineData("capsule", "sphere", 3.1f, false)]
    [InlineData("box", "sphere", 2.9f, true)]
    [InlineData("box", "sphere", 3.1f, false)]
    [InlineData("box", "box", 3.9f, true)]
    [InlineData("box", "box", 4.1f, false)]
    [InlineData("capsule", "box", 2.9f, true)]
    [InlineData("capsule", "box", 3.1f, false)]
    public void Overlap_and_penetration_agree_with_separation_along_x(string a, string b, float gap, bool expected)
    {
        // Axis-aligned pairs: sphere radius 2, capsule radius 1 (upright), box half-width 2 (or 1 as "b").
        var sa = a switch
        {
            "sphere" => WorldShape.Sphere(Vector3.Zero, 2f),
            "capsule" => WorldShape.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 1f),
            _ => WorldShape.Box(Vector3.Zero, new Vector3(2, 2, 2), Quaternion.Identity),
        };
        var offset = new Vector3(gap, 0, 0);
        var sb = b == "sphere" ? WorldShape.Sphere(offset, b == a ? 2f : 1f) : WorldShape.Box(offset, new Vector3(2, 1, 1), Quaternion.Identity);
        // The line above gives a sphere of radius 1 to unlike pairs, but beside a capsule of
        // radius 1 it takes radius 2 to touch at 3.
        if (a == "capsule" && b == "sphere") sb = WorldShape.Sphere(offset, 2f);
        if (a == "capsule" && b == "box") sb = WorldShape.Box(offset, new Vector3(2, 1, 1), Quaternion.Identity);
        Assert.Equal(expected, ShapeMath.Overlaps(in sa, in sb));
        Assert.Equal(expected, ShapeMath.Overlaps(in sb, in sa));
        Assert.Equal(expected, ShapeMath.Penetration(in sa, in sb, out var n, out float depth));
        if (!expected) return;
        // The normal points from the second shape towards the first, the way the first must move
        // to get free. At a gap of 3.9 the depth is about 0.1.
        Assert.True(n.X < -0.99f, $"normal {n}");
        Assert.True(depth > 0f && depth < 0.2f, $"depth {depth}");
    }

    [Fact]
    public void Sphere_core_inside_a_box_leaves_through_the_nearest_face()
    {
        var box = WorldShape.Box(Vector3.Zero, new Vector3(5, 1, 5), Quaternion.Identity);
        var s = WorldShape.Sphere(new Vector3(4.5f, 0, 0), 0.5f);
        Assert.True(ShapeMath.Penetration(in s, in box, out var n, out float depth));
        // The centre is 0.5 from the +x face, so leaving there takes 0.5 + radius 0.5 = 1, against
        // 1 + 0.5 through the top.
        Assert.Equal(Vector3.UnitX, n);
        Assert.Equal(1f, depth, 4);
    }

    [Theory]
    [InlineData("sphere", 8f)]
    [InlineData("capsule", 9f)]
    [InlineData("box", 8f)]
    public void Raycast_reports_entry_distance_and_normal(string kind, float expected)
    {
        var s = kind switch
        {
            "sphere" => WorldShape.Sphere(new Vector3(0, 0, 10), 2f),
            "capsule" => WorldShape.Capsule(new Vector3(-3, 0, 10), new Vector3(3, 0, 10), 1f),
            _ => WorldShape.Box(new Vector3(0, 0, 10), new Vector3(1, 1, 2), Quaternion.Identity),
        };
        Assert.True(ShapeMath.Raycast(in s, Vector3.Zero, Vector3.UnitZ, 100f, out float d, out var n));
        Assert.Equal(expected, d, 4);
        Assert.True(Vector3.Distance(n, -Vector3.UnitZ) < 1e-4f, n.ToString());
        // A range 0.1 short of the surface must miss, and so must a ray pointing away.
        Assert.False(ShapeMath.Raycast(in s, Vector3.Zero, Vector3.UnitZ, expected - 0.1f, out _, out _));
        Assert.False(ShapeMath.Raycast(in s, Vector3.Zero, -Vector3.UnitZ, 100f, out _, out _));
    }

    [Fact]
    public void Raycast_hits_the_round_end_of_a_capsule_and_not_from_inside()
    {
        var s = WorldShape.Capsule(new Vector3(0, 0, 5), new Vector3(0, 0, 10), 1f);
        Assert.True(ShapeMath.Raycast(in s, Vector3.Zero, Vector3.UnitZ, 100f, out float d, out _));
        Assert.Equal(4f, d, 4);
        Assert.False(ShapeMath.Raycast(in s, new Vector3(0, 0, 7), Vector3.UnitZ, 100f, out _, out _));
    }
}
