/*
 * Checks the engine's rotation, vector and random helpers against hand-worked values. Rotations
 * are judged by where they send a vector or by comparing quaternions, because float results and
 * angle triples need not match digit for digit. The random tests reseed the static Random and
 * compare whole runs of draws, so the order of InitState and the draws matters.
 */
using Arena.Engine.Maths;

namespace Arena.Engine.Tests.Maths;

public class RotationTests
{
    /// <summary>
    /// Passes when the two points lie closer than tol, so rounding in the sine and cosine terms
    /// doesn't fail a right answer.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // Euler angles rotate about fixed axes: z first, then x, then y.
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]
    [InlineData(0, 180, 0, 1, 0, 0, -1, 0, 0)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Quaternion.Euler(x, y, z)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 180, 5)]
    [InlineData(45, 0, 0)]
    [InlineData(0, 0, 359)]
    public void Euler_decomposition_round_trips_into_zero_to_360(float x, float y, float z)
    {
        var e = Quaternion.Euler(x, y, z).eulerAngles;
        // The range is inclusive, so its top sits just under 360: a full turn has to come back as
        // 0, not 360.
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        var back = Quaternion.Euler(e);
        var q = Quaternion.Euler(x, y, z);
        // Compares rotations, not angles, since different triples can describe one orientation.
        // Abs is needed because q and -q are the same rotation with dots of opposite sign.
        Assert.True(MathF.Abs(Quaternion.Dot(back, q)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void Negative_angles_decompose_into_the_canonical_range()
    {
        var e = Quaternion.Euler(0, -90, 0).eulerAngles;
        // -90 + 360 = 270, compared to two decimals.
        Assert.Equal(270f, e.Y, 2);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    public void Look_rotation_turns_forward_onto_the_direction(float fx, float fy, float fz)
    {
        var dir = Vector3.Normalize(new Vector3(fx, fy, fz));
        var q = Quaternion.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Skipped for (0, 1, 0): looking along the up hint leaves the rotated up axis
        // perpendicular to Y, so its Y is about 0. For (1, 1, 1), dir.Y is about 0.577 and the
        // check runs.
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
    }

    [Fact]
    public void Look_rotation_of_zero_is_identity_and_safe_normalise_gives_zero_below_threshold()
    {
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0, 0).Normalized());
        Near(Vector3.UnitX, new Vector3(3, 0, 0).Normalized());
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitX, Quaternion.AngleAxis(-90, Vector3.UnitY)));
    }

    [Fact]
    public void Seeded_random_repeats_and_ranges_hold_their_ends()
    {
        Random.InitState(42);
        var a = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 10)).ToArray();
        Random.InitState(42);
        var b = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        // The integer range leaves out its upper end, so Range(0, 10) tops out at 9; equal ends,
        // as in Range(3, 3), return that value.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        Assert.Equal(3, Random.Range(3, 3));
        for (int i = 0; i < 1000; i++) Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
        Assert.InRange(Random.onUnitSphere.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void A_seeded_sequence_repeats_while_another_thread_draws_from_its_own()
    {
        Random.InitState(42);
        var expected = Enumerable.Range(0, 2000).Select(_ => Random.Range(0, 1000)).ToArray();
        using var stop = new CancellationTokenSource();
        using var drawing = new ManualResetEventSlim();
        var other = Task.Run(() =>
        {
            Random.InitState(1);
            drawing.Set();
            while (!stop.IsCancellationRequested) Random.Range(0, 1000);
        });
        // Waits until the other thread has seeded itself, so its InitState(1) can't land after the
        // reseed below. From here its draws overlap this thread's, and shared generator state
        // would show up as a changed sequence.
        drawing.Wait();
        Random.InitState(42);
        var again = Enumerable.Range(0, 2000).Select(_ => Random.Range(0, 1000)).ToArray();
        stop.Cancel();
        other.Wait();
        Assert.Equal(expected, again);
    }
}
