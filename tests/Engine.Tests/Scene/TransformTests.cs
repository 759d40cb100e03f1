/*
 * Checks how a Transform derives world placement from its parent, keeps it across SetParent, and
 * refuses values that are not finite. World values are read after the parent has changed, so a
 * child that held on to old results would fail. Vectors are compared by distance, since rotation
 * arithmetic is not exact.
 */
using Arena.Engine.Maths;

namespace Arena.Engine.Tests.Scene;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_follows_parent_position_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        // The local offset (0,0,1) is scaled by 2 to (0,0,2), turned 90 degrees about Y to
        // (2,0,0), then moved by (10,0,0) to (12,0,0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        // The angles are in degrees and come back out of a quaternion, so they get a wider
        // tolerance.
        Near(new Vector3(0, 90, 0), child.eulerAngles, 1e-2f);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_when_asked()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 1, 0);
        parent.rotation = Quaternion.Euler(0, 45, 0);
        var child = new GameObject("c").transform;
        child.position = new Vector3(1, 2, 3);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), child.position);

        // Only the parent moves below, yet the child's stamp must rise, so that code comparing
        // stamps sees its world placement change.
        long before = child.changeStamp;
        parent.position += Vector3.UnitX;
        Assert.True(child.changeStamp > before);
    }

    [Fact]
    public void Non_finite_writes_are_refused_with_one_error_line()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var t = new GameObject("runner").transform;
        t.position = new Vector3(1, 2, 3);

        // One NaN component refuses the whole vector: the old position stays, and the error line
        // names the object.
        t.position = new Vector3(float.NaN, 0, 0);

        Near(new Vector3(1, 2, 3), t.position);
        Assert.Single(log.Errors);
        Assert.Contains("runner", log.Errors[0]);
    }
}
