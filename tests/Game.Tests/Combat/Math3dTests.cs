/*
 * Checks the ballistics helpers in Math3d: projection on a plane, launch angles for a given speed,
 * launch speed for a given angle, and the choice of lob angle. LaunchAngle and GetSpeedWithAngle3D
 * are inverses, so their results are put back into the equation of flight or into each other. Many
 * cases sit where the formulas would divide by zero or take the root of a negative number.
 * LaunchAngle works in radians, the other two in degrees.
 */
using Arena.Game.Combat;

namespace Arena.Game.Tests.Combat;

public class Math3dTests
{
    /// <summary>
    /// Gravity is passed as a positive size and pulls toward negative y.
    /// </summary>
    const float G = 10f;

    [Fact]
    public void Project_vector_on_plane_keeps_the_horizontal_part() =>
        Assert.Equal(new Vector3(3, 0, -4), Math3d.ProjectVectorOnPlane(Vector3.UnitY, new Vector3(3, 7, -4)));

    [Theory]
    [InlineData(20f, 10f, 0f)]
    [InlineData(15f, 12f, 3f)]
    [InlineData(15f, 12f, -6f)]
    public void Both_arcs_land_on_the_point(float speed, float x, float y)
    {
        Assert.True(Math3d.LaunchAngle(speed, x, y, G, out float high, out float low));
        Assert.True(high > low);
        foreach (float angle in new[] { high, low })
        {
            // Height of the arc when it has covered x horizontally.
            float t = x / (speed * MathF.Cos(angle));
            // Time comes from the horizontal motion, and the height at that time must equal y for
            // the steep and the flat arc alike.
            float height = speed * MathF.Sin(angle) * t - 0.5f * G * t * t;
            Assert.Equal(y, height, 0.01f);
        }
    }

    [Fact]
    public void The_point_at_the_edge_of_reach_has_one_arc()
    {
        // g·(g·x² + 2·y·v²) equals v⁴ exactly: 10·(10·100) = 10⁴.
        Assert.True(Math3d.LaunchAngle(10f, 10f, 0f, G, out float high, out float low));
        Assert.Equal(MathF.PI / 4, high, 1e-5f);
        Assert.Equal(high, low);
    }

    [Fact]
    public void A_point_out_of_reach_has_no_arc()
    {
        // On level ground the reach is v² / g = 25 / 10 = 2.5, well short of 10.
        Assert.False(Math3d.LaunchAngle(5f, 10f, 0f, G, out float high, out float low));
        Assert.Equal((0f, 0f), (high, low));
    }

    /// <summary>
    /// For a point below, the high solution goes up and falls back past the start, while the low
    /// one fires straight down.
    /// </summary>
    [Theory]
    [InlineData(5f, MathF.PI / 2, MathF.PI / 2)]
    [InlineData(0f, MathF.PI / 2, MathF.PI / 2)]
    [InlineData(-5f, MathF.PI / 2, -MathF.PI / 2)]
    public void A_point_straight_above_or_below_is_shot_vertically(float y, float expectedHigh, float expectedLow)
    {
        Assert.True(Math3d.LaunchAngle(20f, 0f, y, G, out float high, out float low));
        Assert.Equal(expectedHigh, high, 1e-6f);
        Assert.Equal(expectedLow, low, 1e-6f);
    }

    /// <summary>
    /// With no gravity a shot upward never returns, so both angles point down for a point below.
    /// </summary>
    [Theory]
    [InlineData(5f, MathF.PI / 2)]
    [InlineData(0f, MathF.PI / 2)]
    [InlineData(-5f, -MathF.PI / 2)]
    public void Without_gravity_a_point_straight_above_below_or_at_the_start_is_shot_vertically(float y, float expected)
    {
        Assert.True(Math3d.LaunchAngle(20f, 0f, y, 0f, out float high, out float low));
        Assert.Equal((expected, expected), (high, low));
    }

    /// <summary>
    /// A sideways offset of just 0.001 keeps the requested angle; only a purely vertical offset
    /// overrides it, and a target at the start counts as above.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 0f, 45f, 45f)]
    [InlineData(0f, 0f, 1e-3f, 45f, 45f)]
    [InlineData(0f, 40f, 0f, 45f, 90f)]
    [InlineData(0f, 0f, 0f, 45f, 90f)]
    [InlineData(0f, -2f, 0f, 45f, -90f)]
    [InlineData(0f, -2f, 0f, 0f, -90f)]
    public void A_lob_straight_above_or_below_aims_vertically_instead_of_at_its_angle(float x, float y, float z, float angle, float expected) =>
        Assert.Equal(expected, Math3d.LobAngle(new Vector3(1, 2, 3), new Vector3(1 + x, 2 + y, 3 + z), angle));

    [Fact]
    public void Without_gravity_the_shot_aims_straight_at_the_point()
    {
        Assert.True(Math3d.LaunchAngle(20f, 10f, 10f, 0f, out float high, out float low));
        Assert.Equal(MathF.PI / 4, high, 1e-6f);
        Assert.Equal(high, low);
    }

    [Theory]
    [InlineData(10f, 0f, 60f, 10.7457f)]
    [InlineData(20f, 0f, 30f, 15.1967f)]
    [InlineData(10f, -5f, 45f, 8.165f)]
    public void Speed_for_an_angle_matches_the_closed_form(float x, float y, float angle, float expected)
    {
        // The 0.6 and 0.8 split the distance over X and Z, and since 0.36 + 0.64 = 1 the
        // horizontal distance stays x.
        float speed = Math3d.GetSpeedWithAngle3D(new Vector3(1, 2, 3), new Vector3(1 + x * 0.6f, 2 + y, 3 + x * 0.8f), angle, G);
        Assert.Equal(expected, speed, 0.001f);
        Assert.True(Math3d.LaunchAngle(speed, x, y, G, out float high, out float low));
        float solved = angle * MathF.PI / 180f;
        // The given angle may be either root: on level ground 60° is the high arc and 30° the low
        // one.
        Assert.True(MathF.Abs(high - solved) < 1e-3f || MathF.Abs(low - solved) < 1e-3f);
    }

    /// <summary>
    /// At 45° the aim line is 10 high at distance 10, so a point at 10.5 lies above it and no speed
    /// reaches it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 45f)]
    [InlineData(0f, 5f, 0f, 45f)]
    [InlineData(0f, -5f, 0f, 45f)]
    [InlineData(10f, 10.5f, 0f, 45f)]
    [InlineData(10f, 20f, 0f, 45f)]
    [InlineData(10f, 0f, 0f, 90f)]
    [InlineData(10f, 0f, 0f, -10f)]
    public void Speed_without_a_real_solution_is_zero(float x, float y, float z, float angle) =>
        Assert.Equal(0f, Math3d.GetSpeedWithAngle3D(Vector3.Zero, new Vector3(x, y, z), angle, G));
}
