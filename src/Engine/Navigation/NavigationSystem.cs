using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Maths;
using Arena.Engine.Physics;
using Arena.Engine.Physics.Shapes;

namespace Arena.Engine.Navigation;

/// <summary>
/// Path finding for one game loop. The walkable grid is built on demand from the solid colliders on
/// the "Ground" layer (where one may walk) and the other solid colliders without a rigid body (what
/// blocks the way; fighters and shots have bodies and do not), and rebuilt when those change.
/// Agents move at the navigation step, on game time.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    readonly PathFinder finder = new();
    readonly List<int> cells = new();
    readonly List<WorldShape> ground = new();
    readonly List<NavAgent> agents = new();
    NavGrid? grid;
    int builtVersion = -1;
    bool warnedNoGround;

    /// <summary>Edge length of a grid cell.</summary>
    public float cellSize { get; set; } = 0.5f;

    /// <summary>Clearance kept from obstacles.</summary>
    public float agentRadius { get; set; } = 0.4f;

    public float agentHeight { get; set; } = 2f;

    /// <summary>Most nodes one search may expand before it gives up.</summary>
    public int maxNodes { get; set; } = 20_000;

    /// <summary>The walkable grid, built or rebuilt first if the level changed; null without ground.</summary>
    public NavGrid? Grid => EnsureGrid();

    /// <summary>Nodes the last search expanded.</summary>
    public int LastSearchNodes => finder.LastExpanded;

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    /// <summary>
    /// A walkable path from <paramref name="from"/> to the walkable point nearest <paramref name="to"/>,
    /// at the height of <paramref name="from"/>, written to <paramref name="points"/> (starting with
    /// <paramref name="from"/>). False, with <paramref name="points"/> empty, when there is none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> points)
    {
        points.Clear();
        if (!from.IsFinite() || !to.IsFinite())
        {
            Debug.LogError($"Refused a path request with a non-finite point ({from} to {to}).");
            return false;
        }
        var g = EnsureGrid();
        if (g == null) return false;
        var (sx, sz) = g.CellOf(from);
        var (gx, gz) = g.CellOf(to);
        bool exactGoal = g.IsWalkable(gx, gz) && InsideXZ(g, to);
        if (!g.TryNearestWalkable(sx, sz, out sx, out sz) || !g.TryNearestWalkable(gx, gz, out gx, out gz)) return false;
        if (!finder.FindPath(g, sx, sz, gx, gz, maxNodes, cells)) return false;
        PathFinder.Smooth(g, cells, points);
        points[0] = from;
        if (exactGoal) points[^1] = to;
        for (int i = 0; i < points.Count; i++) points[i] = points[i] with { Y = from.Y };
        if (points.Count == 1) points.Add(points[0]);
        return true;
    }

    NavGrid? EnsureGrid()
    {
        var physics = Loop.GetSystem<PhysicsWorld>();
        int version = physics.SyncedStaticVersion;
        if (grid != null && builtVersion == version) return grid;
        builtVersion = version;
        int groundLayer = LayerMask.NameToLayer("Ground");
        ground.Clear();
        physics.CollectGround(ground, groundLayer);
        grid = NavGrid.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ground),
            probe => physics.TouchesStaticObstacle(in probe, groundLayer), cellSize, agentRadius, agentHeight);
        if (grid == null && !warnedNoGround)
        {
            warnedNoGround = true;
            Debug.LogError("Navigation has no ground: no solid collider is on the \"Ground\" layer, so no path can be found.");
        }
        return grid;
    }

    protected internal override void NavigationStep(float deltaTime)
    {
        for (int i = 0; i < agents.Count; i++) agents[i].Step(deltaTime);
    }

    protected internal override void OnSceneUnloaded()
    {
        grid = null;
        warnedNoGround = false;
    }

    static bool InsideXZ(NavGrid g, Vector3 p) =>
        p.X >= g.Origin.X && p.Z >= g.Origin.Z && p.X <= g.Origin.X + g.Width * g.CellSize && p.Z <= g.Origin.Z + g.Depth * g.CellSize;
}
