/*
 * Checks that a collider's world shape takes on its object's position, rotation and scale, for a
 * sphere, a capsule and a box. One test builds the chosen collider at twice its size and turned
 * 90° about y, steps the host once, moves the object and reads the shape without another step.
 */
using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Physics;
using Arena.Engine.Scene;

namespace Arena.Engine.Tests.Physics;

public class ColliderShapeTests
{
    [Theory]
    [InlineData(ColliderShapeKind.Sphere)]
    [InlineData(ColliderShapeKind.Capsule)]
    [InlineData(ColliderShapeKind.Box)]
    public void The_world_shape_follows_the_transform_and_its_later_moves(ColliderShapeKind kind)
    {
        using var host = new HeadlessHost(0.02f);
        var go = new GameObject(kind.ToString());
        go.transform.position = new Vector3(10, 0, 0);
        go.transform.rotation = Quaternion.Euler(0, 90, 0);
        go.transform.localScale = new Vector3(2, 2, 2);
        Collider c = kind switch
        {
            ColliderShapeKind.Sphere => go.AddComponent<SphereCollider>(),
            ColliderShapeKind.Capsule => go.AddComponent<CapsuleCollider>(),
            _ => go.AddComponent<BoxCollider>(),
        };
        if (c is CapsuleCollider cap) cap.direction = 2;
        host.Step();
        // Moved after the step on purpose: a shape kept from that step would still have its centre
        // at z = 0.
        go.transform.position = new Vector3(10, 0, 3);

        var s = c.worldShape;
        Assert.Equal(kind, s.Kind);
        Assert.True(Vector3.Distance(s.Center, new Vector3(10, 0, 3)) < 1e-4f, s.Center.ToString());
        switch (kind)
        {
            case ColliderShapeKind.Sphere:
                Assert.Equal(1f, s.Radius, 4);
                break;
            case ColliderShapeKind.Capsule:
                // Local z turned 90° runs along world x; the core ends a radius short of the caps at x = 8 and 12.
                Assert.Equal(1f, s.Radius, 4);
                Assert.Equal(2f, Vector3.Distance(s.A, s.B), 4);
                // Equal to the full distance between the ends, so the core has no part along y or
                // z; Abs lets A and B come in either order.
                Assert.Equal(2f, MathF.Abs(s.A.X - s.B.X), 4);
                break;
            default:
                Assert.True(Vector3.Distance(s.HalfExtents, Vector3.One) < 1e-4f, s.HalfExtents.ToString());
                // A quaternion and its negative are the same rotation, so a dot product of 1 or -1
                // counts as a match.
                Assert.Equal(1f, MathF.Abs(Quaternion.Dot(s.Rotation, Quaternion.Euler(0, 90, 0))), 4);
                break;
        }
    }
}
