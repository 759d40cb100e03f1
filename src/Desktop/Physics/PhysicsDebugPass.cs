/*
 * Draws the physics and navigation state as wireframes over the world while a toggle is on. Each
 * call to DrawWorld handles the key, then looks up the physics world and the navigation system
 * separately, so either may be absent without hiding the other's part. Positions stay in engine
 * coordinates until they are handed to raylib, where RenderMath converts them.
 */
using System.Numerics;
using Arena.Desktop.Rendering;
using Arena.Engine.Navigation;
using Arena.Engine.Physics;
using Raylib_cs;

namespace Arena.Desktop.Physics;

/// <summary>
/// The F3 debug overlay: collider outlines (solid static grey, dynamic green, kinematic blue,
/// triggers yellow), the blocked cells of the walkable grid in red, and agents' paths in white.
/// ARENA_DEBUG_PHYSICS=1 starts with it shown.
/// </summary>
public sealed class PhysicsDebugPass : IWorldPass
{
    static readonly Color Static = new(200, 200, 200, 255);
    static readonly Color Dynamic = new(90, 230, 110, 255);
    static readonly Color Kinematic = new(90, 170, 255, 255);
    static readonly Color Trigger = new(250, 220, 60, 255);
    static readonly Color Blocked = new(235, 70, 60, 160);
    static readonly Color PathColor = new(255, 255, 255, 255);

    bool shown = Environment.GetEnvironmentVariable("ARENA_DEBUG_PHYSICS") == "1";

    public void DrawWorld(RenderContext context)
    {
        // Polled before the early return, or a hidden overlay could not be switched back on.
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) shown = !shown;
        if (!shown) return;
        if (context.Loop.TryGetSystem<PhysicsWorld>() is { } world)
        {
            foreach (var c in world.Colliders) DrawCollider(c);
        }
        if (context.Loop.TryGetSystem<NavigationSystem>() is { } nav)
        {
            if (nav.Grid is { } grid) DrawGrid(grid);
            foreach (var agent in Engine.Scene.GameObject.FindObjectsOfType<NavAgent>()) DrawPath(agent);
        }
    }

    static void DrawCollider(Collider c)
    {
        var body = c.attachedRigidbody;
        // Order matters: a trigger is yellow whatever body it has, and the body is tested for null
        // before isKinematic is read.
        var color = c.isTrigger ? Trigger : body == null ? Static : body.isKinematic ? Kinematic : Dynamic;
        var s = c.worldShape;
        switch (s.Kind)
        {
            case ColliderShapeKind.Sphere:
                Raylib.DrawSphereWires(RenderMath.ToRaylib(s.Center), s.Radius, 6, 10, color);
                break;
            case ColliderShapeKind.Capsule:
                Raylib.DrawCapsuleWires(RenderMath.ToRaylib(s.A), RenderMath.ToRaylib(s.B), s.Radius, 10, 3, color);
                break;
            // Other kinds are drawn as boxes. DrawCubeWires takes no rotation, so the cube is
            // drawn at the origin under a pushed transform, which PopMatrix must undo or later
            // draws inherit it.
            default:
                RenderMath.PushTransform(s.Center, s.Rotation, Vector3.One);
                var size = s.HalfExtents * 2f;
                Raylib.DrawCubeWires(Vector3.Zero, size.X, size.Y, size.Z, color);
                Rlgl.PopMatrix();
                break;
        }
    }

    static void DrawGrid(NavGrid grid)
    {
        float h = grid.CellSize * 0.5f;
        // One height serves the whole grid, replacing each cell centre's own Y.
        float y = grid.Origin.Y + 0.02f;
        for (int z = 0; z < grid.Depth; z++)
        for (int x = 0; x < grid.Width; x++)
        {
            if (grid.IsWalkable(x, z)) continue;
            var c = grid.CellCenter(x, z) with { Y = y };
            // Two diagonals cross out the cell: with CellSize 0.5, h is 0.25 and each reaches 0.25
            // from the centre along X and Z.
            Line(c + new Vector3(-h, 0, -h), c + new Vector3(h, 0, h), Blocked);
            Line(c + new Vector3(-h, 0, h), c + new Vector3(h, 0, -h), Blocked);
        }
        // The border runs from Origin towards positive X and Z, so 20 cells of 0.5 span 10 units.
        var o = grid.Origin with { Y = y };
        float w = grid.Width * grid.CellSize, d = grid.Depth * grid.CellSize;
        Line(o, o + new Vector3(w, 0, 0), Blocked);
        Line(o + new Vector3(w, 0, 0), o + new Vector3(w, 0, d), Blocked);
        Line(o + new Vector3(w, 0, d), o + new Vector3(0, 0, d), Blocked);
        Line(o + new Vector3(0, 0, d), o, Blocked);
    }

    static void DrawPath(NavAgent agent)
    {
        var points = agent.pathPoints;
        // Joins each point to the one before, so three points give two lines and fewer than two
        // give none.
        for (int i = 1; i < points.Count; i++) Line(points[i - 1] + Vector3.UnitY * 0.05f, points[i] + Vector3.UnitY * 0.05f, PathColor);
    }

    static void Line(Vector3 a, Vector3 b, Color color) => Raylib.DrawLine3D(RenderMath.ToRaylib(a), RenderMath.ToRaylib(b), color);
}
