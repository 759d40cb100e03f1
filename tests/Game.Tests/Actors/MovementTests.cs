/*
 * Pins down how a fighter travels and turns: distance from speed and game time, the clearing of
 * stray velocity, and facing that mirrors left and right while keeping the body's lean. Travel
 * tests call Move or Run once per frame and step the host after it, because the displacement shows
 * only once frames have run. Facing tests call Rotate directly on a body prepared by Leaning and
 * read its angles straight away.
 */
using Arena.Engine.Physics;
using Arena.Engine.Timing;

namespace Arena.Game.Tests.Actors;

public class MovementTests
{
    /// <summary>A fighter whose body leans <paramref name="lean"/> degrees, stepped once so that it takes the lean.</summary>
    static (Character Fighter, RotatingComponent Turn, Transform Body) Leaning(FighterFixture world, float lean)
    {
        var c = FighterFixture.Fighter<Character>();
        var body = c.rotatingComponent!._trans!;
        // The lean must be set before the step, because the component records its starting angle
        // in the first frame and ignores later changes.
        body.localEulerAngles = new Vector3(lean, 0, 0);
        world.Host.Step();
        return (c, c.rotatingComponent, body);
    }

    /// <summary>
    /// The third case checks normalising: (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8), so
    /// speed 2 still covers 2 units per second and not 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 5f, 60)]
    [InlineData(0f, 1f, 3f, 30)]
    [InlineData(3f, 4f, 2f, 90)]
    public void Move_covers_speed_times_game_time_along_the_normalised_direction(float x, float z, float speed, int frames)
    {
        using var world = new FighterFixture();
        var c = FighterFixture.Fighter<Character>(position: new Vector3(1, 0, 2));
        c.movingComponent!.movementSpeed = speed;
        var dir = new Vector3(x, 0, z);
        world.Host.Step();
        for (int i = 0; i < frames; i++)
        {
            c.movingComponent.Move(dir);
            world.Host.Step();
        }
        // Extra frames without a Move call must add no distance, so a fighter that kept gliding
        // would miss the expected point.
        world.Host.Step(3);

        var expected = new Vector3(1, 0, 2) + Vector3.Normalize(dir) * speed * frames * FighterFixture.FrameTime;
        Assert.True(Vector3.Distance(expected, c.transform.position) < 1e-3f, $"at {c.transform.position}, expected {expected}");
    }

    /// <summary>
    /// Turning does not depend on elapsed time, so it still completes while the game is paused.
    /// </summary>
    [Fact]
    public void Nothing_moves_at_time_scale_zero_but_facing_still_turns()
    {
        using var world = new FighterFixture();
        var c = FighterFixture.Fighter<Character>();
        world.Host.Step();
        Time.timeScale = 0f;
        c.SetDirection(new Vector3(-1, 0, 0));
        for (int i = 0; i < 30; i++)
        {
            c.Run();
            world.Host.Step();
        }

        Assert.Equal(Vector3.Zero, c.transform.position);
        Assert.Equal(180f, c.rotatingComponent!._trans!.eulerAngles.Y, 3);
    }

    /// <summary>
    /// A zero vector has no length to normalise by. Exact equality would also fail if a NaN reached
    /// the position.
    /// </summary>
    [Fact]
    public void A_zero_direction_moves_nothing()
    {
        using var world = new FighterFixture();
        var c = FighterFixture.Fighter<Character>(position: new Vector3(2, 0, 0));
        for (int i = 0; i < 10; i++)
        {
            c.movingComponent!.Move(Vector3.Zero);
            world.Host.Step();
        }
        Assert.Equal(new Vector3(2, 0, 0), c.transform.position);
    }

    /// <summary>
    /// The limit itself is still allowed: 0.1 stays and 0.11 is set to zero. No step runs in
    /// between, so Move does the clearing itself.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void A_velocity_above_the_limit_is_cleared_by_the_next_move(float speed, bool cleared)
    {
        using var world = new FighterFixture();
        var c = FighterFixture.Fighter<Character>();
        var rb = c.GetComponent<Rigidbody>()!;
        rb.velocity = new Vector3(speed, 0, 0);
        c.movingComponent!.Move(Vector3.UnitX);
        Assert.Equal(cleared ? Vector3.Zero : new Vector3(speed, 0, 0), rb.velocity);
    }

    [Theory]
    [InlineData(1f, 0f, 20f, 0f)]
    [InlineData(0.3f, -1f, 20f, 0f)]
    [InlineData(-0.01f, 0f, -20f, 180f)]
    [InlineData(-5f, 1f, -20f, 180f)]
    public void Facing_follows_the_sign_of_x_and_keeps_the_lean(float x, float z, float tilt, float yaw)
    {
        using var world = new FighterFixture();
        var (_, turn, body) = Leaning(world, 20);

        turn.Rotate(new Vector3(x, 0, z));

        var e = body.eulerAngles;
        // Angles read back in the range 0 to 360, so the mirrored tilt of -20 is compared as 340,
        // while 20 stays 20.
        Assert.Equal((tilt + 360f) % 360f, e.X, 3);
        Assert.Equal(yaw, e.Y, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void A_direction_without_x_keeps_the_facing_it_had()
    {
        using var world = new FighterFixture();
        var (_, turn, body) = Leaning(world, 20);
        // Turns left first, because yaw 0 is also the starting value and could not show that the
        // facing was kept.
        turn.Rotate(new Vector3(-1, 0, 0));

        turn.Rotate(new Vector3(0, 0, 1));
        turn.Rotate(Vector3.Zero);

        Assert.Equal(180f, body.eulerAngles.Y, 3);
        Assert.Equal(340f, body.eulerAngles.X, 3);
    }

    [Fact]
    public void The_lean_is_taken_at_the_first_frame_and_kept_for_life()
    {
        using var world = new FighterFixture();
        var (c, turn, body) = Leaning(world, 15);
        // Disabling and enabling must not record the angle again: the 40 set in between is
        // overwritten by the original 15 on the next Rotate.
        c.gameObject.SetActive(false);
        body.localEulerAngles = new Vector3(40, 0, 0);
        c.gameObject.SetActive(true);
        world.Host.Step();

        turn.Rotate(Vector3.UnitX);

        Assert.Equal(15f, turn.initAngle.X, 3);
        Assert.Equal(15f, body.eulerAngles.X, 3);
    }
}
