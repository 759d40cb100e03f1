/*
 * Assembles the scene in code: Build makes the camera, shapes and label, then runs the showcases
 * one after another. Shape is the factory for visible objects, which the physics and widget
 * showcases also call. Once attached, the behaviours drive themselves: SequenceMover through a
 * coroutine, TaskOrbiter through an async loop with its own cancellation source, and DemoLabel in
 * the GUI pass.
 */
using System.Collections;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Engine.UI;
using Arena.Engine.Maths;

namespace Arena.Content.Demo;

/// <summary>
/// A small scene that proves the frame loop: a floor, a few shapes, one moved by a timed
/// sequence and one by an async task, and a label. Each engine area adds its own showcase
/// through one call in <see cref="Build"/>.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build()
    {
        BuildCore();
        DemoGame.Build();
        DemoEffects.Build();
        DemoPooledEffects.Build();
        DemoUI.Build();
        DemoCombat.Build();
        DemoFighters.Build();
        DemoPhysics.Build();
    }

    static void BuildCore()
    {
        var camera = new GameObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.position = new Vector3(0, 9, -14);
        camera.transform.rotation = Quaternion.Euler(32, 0, 0);
        camera.AddComponent<Camera>().backgroundColor = new Color(0.11f, 0.13f, 0.18f);

        Shape("Floor", ShapeKind.Plane, new Vector3(0, 0, 0), new Vector3(24, 1, 16), new Color(0.28f, 0.31f, 0.36f));
        Shape("Pillar", ShapeKind.Capsule, new Vector3(-6, 1, 3), new Vector3(1, 1, 1), new Color(0.85f, 0.55f, 0.2f));
        Shape("Crate", ShapeKind.Box, new Vector3(5, 0.75f, 4), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.55f, 0.4f, 0.25f))
            .transform.rotation = Quaternion.Euler(0, 30, 0);

        var stepper = Shape("Stepper", ShapeKind.Box, new Vector3(-3, 0.5f, -1), Vector3.One, new Color(0.25f, 0.7f, 0.95f));
        stepper.AddComponent<SequenceMover>();

        var orbiter = Shape("Orbiter", ShapeKind.Sphere, new Vector3(3, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.9f, 0.3f, 0.35f));
        orbiter.AddComponent<TaskOrbiter>();

        new GameObject("Label").AddComponent<DemoLabel>();
    }

    /// <summary>
    /// Size goes to the renderer and the transform's scale is left alone, so a collider added by
    /// the caller needs its own matching size.
    /// </summary>
    internal static GameObject Shape(string name, ShapeKind kind, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.color = color;
        return go;
    }
}

/// <summary>Hops between four corners, a timed sequence with game-time waits.</summary>
public sealed class SequenceMover : Behaviour
{
    static readonly Vector3[] Corners = [new(-5, 0.5f, -3), new(-1, 0.5f, -3), new(-1, 0.5f, 1), new(-5, 0.5f, 1)];

    public override void Start() => StartCoroutine(Hop());

    /// <summary>
    /// The first hop starts wherever the object was placed, here (-3, 0.5, -1), and goes to corner
    /// 0; later hops start at the corner just reached.
    /// </summary>
    IEnumerator Hop()
    {
        for (int i = 0; ; i = (i + 1) % Corners.Length)
        {
            var from = transform.position;
            var to = Corners[i];
            // Adding deltaTime / 0.6 makes a hop last about 0.6 s at any frame rate. The sine term
            // lifts the path by up to 0.8, at t = 0.5.
            for (float t = 0; t < 1f; t += Time.deltaTime / 0.6f)
            {
                transform.position = Vector3.Lerp(from, to, t) + new Vector3(0, MathF.Sin(t * MathF.PI) * 0.8f, 0);
                yield return null;
            }
            // The loop ends once t reaches 1 without drawing that step, so this closes the
            // remaining gap and gives the next hop an exact start.
            transform.position = to;
            yield return new WaitForSeconds(0.25f);
        }
    }
}

/// <summary>Circles the centre from an async task that awaits each frame.</summary>
public sealed class TaskOrbiter : Behaviour
{
    readonly CancellationTokenSource stop = new();

    public override void Start() => Orbit(stop.Token).Forget();

    /// <summary>
    /// Without this cancel the detached Orbit loop would have no signal to end when the object is
    /// destroyed.
    /// </summary>
    public override void OnDestroy() => stop.Cancel();

    async Task Orbit(CancellationToken token)
    {
        float angle = 0f;
        while (!token.IsCancellationRequested)
        {
            // At 1.2 radians per second a circle takes about 5.2 s (2π / 1.2). The shape is placed
            // at the centre, so the first step moves it out to the rim.
            angle += Time.deltaTime * 1.2f;
            transform.position = new Vector3(3 + MathF.Cos(angle) * 2.5f, 0.6f, MathF.Sin(angle) * 2.5f);
            await Frame.NextFrame(token);
        }
    }
}

/// <summary>A title in the corner, drawn by the immediate-mode GUI pass.</summary>
public sealed class DemoLabel : Behaviour
{
    readonly GUIStyle title = new() { fontSize = 28, fontStyle = FontStyle.Bold, textColor = new Color(0.95f, 0.95f, 0.9f), alignment = TextAnchor.LowerLeft };
    readonly GUIStyle hint = new() { fontSize = 16, textColor = new Color(0.75f, 0.8f, 0.85f), alignment = TextAnchor.LowerRight };

    public override void OnGUI()
    {
        // The rectangle ends 12 above the screen's bottom and the text sits on that edge; reading
        // the height here follows a resize.
        GUI.Label(new Rect(16, 0, 600, Screen.height - 12), "Arena - engine demo", title);
        GUI.Label(new Rect(0, 0, Screen.width - 16, Screen.height - 12), $"frame {Time.frameCount}", hint);
    }
}
