/*
 * Runs NavAgent inside a headless game loop on a small walled arena and checks where it ends up.
 * Arena builds the host, the ground and the walls; Agent then places a walker whose own searching
 * is off, so a test decides when a path is set. SetPath answers at once, while movement happens
 * only as the host steps, 0.02 seconds at a time. The last test leaves the ground out to see how
 * path requests fail.
 */
using Arena.Engine.Maths;
using Arena.Engine.Navigation;
using Arena.Engine.Physics;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The ground box is 1 high and centred at y = -0.5, so its top is y = 0, and it spans -10 to
    /// 10 in x and z. With enclose, four more walls form a closed ring around (6, 0, 0), from x = 3
    /// to 9 and z = -3 to 3.
    /// </summary>
    static HeadlessHost Arena(bool enclose = false)
    {
        var host = new HeadlessHost(0.02f);
        var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        // A wall across x = 0 from z = -10 to z = 6; the way round is near z = 8.
        Wall(new Vector3(0, 1, -2), new Vector3(0.5f, 2, 16));
        if (enclose)
        {
            Wall(new Vector3(6, 1, 3), new Vector3(6, 2, 0.5f));
            Wall(new Vector3(6, 1, -3), new Vector3(6, 2, 0.5f));
            Wall(new Vector3(3, 1, 0), new Vector3(0.5f, 2, 6));
            Wall(new Vector3(9, 1, 0), new Vector3(0.5f, 2, 6));
        }
        return host;
    }

    static void Wall(Vector3 at, Vector3 size)
    {
        var w = new GameObject("Wall") { tag = "Wall" };
        w.transform.position = at;
        w.AddComponent<BoxCollider>().size = size;
    }

    static NavAgent Agent(Vector3 at)
    {
        var go = new GameObject("Enemy6");
        go.transform.position = at;
        var agent = go.AddComponent<NavAgent>();
        // With searching off, the agent has no path until a test calls SetPath or turns canSearch
        // back on.
        agent.canSearch = false;
        agent.speed = 5f;
        return agent;
    }

    [Fact]
    public void Agent_walks_around_the_wall_to_its_end_point_moving_only_its_position()
    {
        using var host = Arena();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.transform.rotation = Quaternion.Euler(0, 30, 0);
        var rotation = agent.transform.rotation;
        Assert.Null(agent.endOfPath);
        Assert.True(agent.SetPath(agent.transform.position, new Vector3(5, 0, 0)));
        // The end point can be read straight after SetPath, before the host has stepped.
        Assert.Equal(new Vector3(5, 0, 0), agent.endOfPath);
        float minZ = float.MaxValue, maxZ = float.MinValue;
        // 600 steps of 0.02 s at speed 5 allow 60 units of travel. The way round the wall is
        // roughly 17, so the limit only stops an agent that is stuck.
        for (int i = 0; i < 600 && !agent.reachedEndOfPath; i++)
        {
            var p = agent.transform.position;
            // Never inside the wall (half-width 0.25 plus clearance).
            Assert.False(MathF.Abs(p.X) < 0.3f && p.Z < 6f, p.ToString());
            maxZ = MathF.Max(maxZ, p.Z);
            minZ = MathF.Min(minZ, p.Z);
            host.Step();
        }
        Assert.True(agent.reachedEndOfPath);
        Assert.Equal(new Vector3(5, 0, 0), agent.transform.position);
        // The wall ends at z = 6, so passing that line shows the agent went round it.
        Assert.True(maxZ > 6f);
        Assert.Equal(rotation, agent.transform.rotation);
    }

    [Fact]
    public void No_path_into_an_enclosure_and_a_destination_off_the_grid_snaps_to_the_nearest_walkable_point()
    {
        using var host = Arena(enclose: true);
        var agent = Agent(new Vector3(-5, 0, 0));
        // The goal is the middle of the closed ring. A failed SetPath must also leave no path and
        // no end point behind.
        Assert.False(agent.SetPath(agent.transform.position, new Vector3(6, 0, 0)));
        Assert.False(agent.hasPath);
        Assert.Null(agent.endOfPath);
        // This goal is 30 units past the ground's edge at z = -10 and 30 above it. The end point
        // must fall in the last unit before the edge, at ground height.
        Assert.True(agent.SetPath(agent.transform.position, new Vector3(-5, 30, -40)));
        var end = agent.endOfPath!.Value;
        Assert.Equal(0f, end.Y);
        Assert.True(end.Z < -9f && end.Z > -10f, end.ToString());
        Assert.True(host.Loop.GetSystem<NavigationSystem>().LastSearchNodes <= host.Loop.GetSystem<NavigationSystem>().maxNodes);
    }

    [Fact]
    public void Teleport_hide_and_can_move_control_the_path()
    {
        using var host = Arena();
        var agent = Agent(new Vector3(-5, 0, -5));
        Assert.True(agent.SetPath(agent.transform.position, new Vector3(-5, 0, 5)));
        // canMove pauses the walk without dropping the path: the agent holds still for ten steps,
        // then moves on with no new SetPath.
        agent.canMove = false;
        host.Step(10);
        Assert.Equal(new Vector3(-5, 0, -5), agent.transform.position);
        agent.canMove = true;
        host.Step(10);
        Assert.True(agent.transform.position.Z > -5f);

        // Writing the position from outside counts as a teleport. On the next step the agent gives
        // up its path and stays where it was put.
        agent.transform.position = new Vector3(-8, 0, -8);
        host.Step();
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(-8, 0, -8), agent.transform.position);

        Assert.True(agent.SetPath(agent.transform.position, new Vector3(-5, 0, 5)));
        agent.gameObject.SetActive(false);
        Assert.Null(agent.endOfPath);
    }

    [Fact]
    public void Agent_searches_by_itself_toward_its_destination_on_game_time()
    {
        using var host = Arena();
        var agent = Agent(new Vector3(-5, 0, 0));
        agent.canSearch = true;
        agent.destination = new Vector3(-5, 0, 5);
        host.RunUntil(() => agent.reachedEndOfPath, 200);
        Assert.Equal(new Vector3(-5, 0, 5), agent.transform.position);

        // With game time stopped, the new destination must not move the agent. timeScale is
        // static, so the finally block restores it; otherwise later tests would run with time
        // frozen.
        Time.timeScale = 0f;
        try
        {
            agent.destination = new Vector3(-5, 0, -5);
            host.Step(20);
            Assert.Equal(new Vector3(-5, 0, 5), agent.transform.position);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Without_ground_paths_fail_with_one_error_line()
    {
        using var host = new HeadlessHost(0.02f);
        var agent = Agent(Vector3.Zero);
        using var log = new LogCapture();
        Assert.False(agent.SetPath(Vector3.Zero, new Vector3(3, 0, 0)));
        Assert.False(agent.SetPath(Vector3.Zero, new Vector3(3, 0, 0)));
        // Both calls fail, yet a single error is logged, so repeated requests don't fill the log.
        Assert.Single(log.Errors);
    }
}
