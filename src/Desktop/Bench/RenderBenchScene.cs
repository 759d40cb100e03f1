/*
 * Builds a fixed, repeatable load for timing the renderer. Build seeds the random numbers, then
 * places camera, room, figures, shots, marks and particle systems through small helpers that each
 * make one object or figure. Two private behaviours do the work at run time: FillOnStart emits all
 * particles once, and RollingHits flashes one figure per frame. Nothing here moves the figures or
 * shots from their places, so the drawn load stays nearly constant while frames are measured.
 */
using System.Numerics;
using Arena.Content.Actors;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;

namespace Arena.Desktop.Bench;

/// <summary>
/// The render benchmark's probe scene, seen by the arena's camera: a walled 30 × 20 floor, 200 running
/// figures of 15 box bones (15 quads each) with shadows, 300 shots in the air (200 arrow streaks, 100
/// orbs, each with a shadow), danger marks on the floor and 5,000 live particles in ten systems.
/// One figure is hit each frame, in a scattered order, so the flash path is measured too.
/// </summary>
public static class RenderBenchScene
{
    public const string Name = "RenderBench";
    /// <summary>
    /// Build lays figures out in rows of 20, so 200 make ten rows. More would add rows to the
    /// north: an eleventh lands at z = 9.5 and a twelfth at 11.3, beyond the wall. The count also
    /// matters to the step in RollingHits.
    /// </summary>
    public const int Figures = 200;
    /// <summary>
    /// Shot makes every third one an orb, so a multiple of three keeps the split at exactly two
    /// streaks to one orb.
    /// </summary>
    public const int Shots = 300;
    public const int ParticleSystems = 10;
    /// <summary>
    /// Serves as each system's capacity, and FillOnStart emits that many at once.
    /// </summary>
    public const int ParticlesEach = 500;

    static readonly Vector2 FloorSize = new(30f, 20f);

    /// <summary>
    /// Holds only this scene, so a run with this list goes straight to the benchmark without the
    /// loading scene and its managers.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> BuildList { get; } = [new SceneDefinition(Name, Build)];

    /// <summary>Fifteen boxes: legs and shins, hips, torso, chest, neck, head, arms, hands and a blade.</summary>
    const string FigureJson = """
    {
      "name": "bench-figure",
      "bones": [
        { "name": "root" },
        { "name": "hip", "parent": "root", "y": 1.0, "rotation": 90, "length": 0.1, "width": 0.4, "shape": "box", "color": "#3a3046" },
        { "name": "legL", "parent": "hip", "y": 0.1, "rotation": 180, "length": 0.48, "width": 0.13, "shape": "box", "color": "#2f3f66" },
        { "name": "shinL", "parent": "legL", "x": 0.48, "length": 0.48, "width": 0.11, "shape": "box", "color": "#26324f" },
        { "name": "legR", "parent": "hip", "y": -0.1, "rotation": 180, "length": 0.48, "width": 0.13, "shape": "box", "color": "#2f3f66" },
        { "name": "shinR", "parent": "legR", "x": 0.48, "length": 0.48, "width": 0.11, "shape": "box", "color": "#26324f" },
        { "name": "torso", "parent": "hip", "x": -0.05, "length": 0.4, "width": 0.36, "shape": "box", "color": "#c8503c" },
        { "name": "chest", "parent": "torso", "x": 0.38, "length": 0.26, "width": 0.42, "shape": "box", "color": "#d86a50" },
        { "name": "neck", "parent": "chest", "x": 0.26, "length": 0.08, "width": 0.12, "shape": "box", "color": "#e0b48c" },
        { "name": "head", "parent": "neck", "x": 0.08, "length": 0.3, "width": 0.28, "shape": "box", "color": "#f0c8a0" },
        { "name": "armL", "parent": "chest", "x": 0.22, "y": 0.23, "rotation": 180, "length": 0.34, "width": 0.1, "shape": "box", "color": "#f0c8a0" },
        { "name": "handL", "parent": "armL", "x": 0.34, "length": 0.3, "width": 0.09, "shape": "box", "color": "#e0b48c" },
        { "name": "armR", "parent": "chest", "x": 0.22, "y": -0.23, "rotation": 180, "length": 0.34, "width": 0.1, "shape": "box", "color": "#f0c8a0" },
        { "name": "handR", "parent": "armR", "x": 0.34, "length": 0.3, "width": 0.09, "shape": "box", "color": "#e0b48c" },
        { "name": "hilt", "parent": "handR", "x": 0.3, "length": 0.1, "width": 0.16, "shape": "box", "color": "#6a5a40" },
        { "name": "blade", "parent": "hilt", "x": 0.1, "length": 0.5, "width": 0.06, "shape": "box", "color": "#d8dde6" }
      ],
      "animations": {
        "run": {
          "duration": 0.6,
          "bones": {
            "legL": { "rotate": [ { "time": 0, "angle": 35 }, { "time": 0.3, "angle": -35 }, { "time": 0.6, "angle": 35 } ] },
            "legR": { "rotate": [ { "time": 0, "angle": -35 }, { "time": 0.3, "angle": 35 }, { "time": 0.6, "angle": -35 } ] },
            "armL": { "rotate": [ { "time": 0, "angle": -40 }, { "time": 0.3, "angle": 40 }, { "time": 0.6, "angle": -40 } ] },
            "armR": { "rotate": [ { "time": 0, "angle": 40 }, { "time": 0.3, "angle": -40 }, { "time": 0.6, "angle": 40 } ] }
          }
        }
      }
    }
    """;

    public static void Build()
    {
        // Must precede the first random draw, so that each run gets the same animation speeds and
        // shot positions and timings can be compared. Draws happen in build order, figures first
        // and then shots, so an added draw shifts all later values.
        Random.InitState(20);
        var camera = new GameObject("Main Camera");
        // Position, rotation, field of view and background repeat the values in ArenaScene.Build.
        // Nothing links the two, so a change to the arena's view has to be made here as well.
        camera.transform.position = new Vector3(0f, 19f, -19f);
        camera.transform.rotation = Quaternion.Euler(46f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.62f, 0.72f, 0.8f);
        cam.fieldOfView = 55f;

        Shape("Floor", ShapeKind.Plane, Vector3.Zero, new Vector3(FloorSize.X, 1f, FloorSize.Y), new Color(0.86f, 0.82f, 0.72f));
        var wall = new Color(0.5f, 0.46f, 0.42f);
        // Each wall's centre is lifted by half its height, so its foot stands at y = 0: 1 for a
        // height of 2, 0.5 for the lower south wall on the camera's side. These numbers are
        // literals and do not follow FloorSize.
        Shape("Wall North", ShapeKind.Box, new Vector3(0f, 1f, 10f), new Vector3(31f, 2f, 0.5f), wall);
        Shape("Wall South", ShapeKind.Box, new Vector3(0f, 0.5f, -10f), new Vector3(31f, 1f, 0.5f), wall);
        Shape("Wall West", ShapeKind.Box, new Vector3(-15f, 1f, 0f), new Vector3(0.5f, 2f, 20f), wall);
        Shape("Wall East", ShapeKind.Box, new Vector3(15f, 1f, 0f), new Vector3(0.5f, 2f, 20f), wall);

        // The JSON is parsed once and the asset shared by all figures; each figure still gets its
        // own SkeletonAnimation, so poses are computed separately.
        var skeleton = SkeletonDataAsset.FromData(SkeletonJson.Read(FigureJson, "bench-figure.json"));
        var flashes = new HitFlash[Figures];
        // The remainder picks the column and the integer division the row: figure 0 stands at x =
        // -13.5, z = -8.5 and figure 199 at x = 13.48, z = 7.7, both inside the walls. Odd figures
        // face left, so neighbours in a row look opposite ways.
        for (int i = 0; i < Figures; i++)
            flashes[i] = Figure(skeleton, new Vector3(-13.5f + (i % 20) * 1.42f, 0f, -8.5f + (i / 20) * 1.8f), i % 2 == 1);
        new GameObject("Hits").AddComponent<RollingHits>().targets = flashes;

        for (int i = 0; i < Shots; i++) Shot(i);
        // The disc and the first ring share centre and size, giving a translucent fill with a
        // stronger outline; the second ring stands alone without a fill.
        Mark(FlatShapeKind.Disc, new Vector3(-6f, 0f, 2f), new Vector2(4f, 4f), new Color(0.9f, 0.1f, 0.05f, 0.35f));
        Mark(FlatShapeKind.Ring, new Vector3(-6f, 0f, 2f), new Vector2(4f, 4f), new Color(0.95f, 0.1f, 0.05f, 0.9f));
        Mark(FlatShapeKind.Ring, new Vector3(6f, 0f, -3f), new Vector2(3f, 3f), new Color(0.95f, 0.1f, 0.05f, 0.9f));

        // Systems run from x = -12 to 12.3 and alternate between z = -4 and z = 4.
        for (int i = 0; i < ParticleSystems; i++) Particles(new Vector3(-12f + i * 2.7f, 1.5f, (i % 2 == 0) ? -4f : 4f));
    }

    static void Shape(string name, ShapeKind kind, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var shape = go.AddComponent<ShapeRenderer>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
    }

    /// <summary>
    /// Splits a figure in two: the upright parent carries position, shadow and flash, while the
    /// child carries tilt, scale and skeleton. The flash has to sit at or above the skeleton,
    /// because SkeletonPass looks for it upwards from the animation's object.
    /// </summary>
    static HitFlash Figure(SkeletonDataAsset skeleton, Vector3 position, bool facesLeft)
    {
        var go = new GameObject("Figure");
        go.transform.position = position;
        go.AddComponent<ShadowCaster>().radius = 0.6f;
        var flash = go.AddComponent<HitFlash>();
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        // The half turn about y also reverses the direction of the tilt, so its sign is flipped to
        // make both facings lean the same way.
        body.transform.localEulerAngles = facesLeft ? new Vector3(-FighterPrefabs.BodyTilt, 180f, 0f) : new Vector3(FighterPrefabs.BodyTilt, 0f, 0f);
        body.transform.localScale = new Vector3(FighterPrefabs.BodyScale, FighterPrefabs.BodyScale, FighterPrefabs.BodyScale);
        body.AddComponent<FacingDepth>();
        var anim = body.AddComponent<SkeletonAnimation>();
        anim.skeletonDataAsset = skeleton;
        // The asset has to be assigned before this call, and the animation state is used only
        // after it.
        anim.Initialize(true);
        // The first and last keys of "run" are equal, so the loop closes without a jump.
        anim.AnimationState.SetAnimation(0, "run", true);
        // Different speeds pull the figures out of step: the 0.6 s cycle takes between about 0.46
        // s and 0.86 s.
        anim.timeScale = Random.Range(0.7f, 1.3f);
        return flash;
    }

    static void Shot(int i)
    {
        var go = new GameObject("Shot");
        // The ranges keep shots above the floor and inside the walls, which stand at x = ±15 and z
        // = ±10.
        go.transform.position = new Vector3(Random.Range(-14f, 14f), Random.Range(0.6f, 3.5f), Random.Range(-9f, 9f));
        go.AddComponent<ShadowCaster>().radius = 0.2f;
        var shape = go.AddComponent<FlatShape>();
        // Indexes 2, 5, 8 and so on up to 299 become orbs. They return before the heading is
        // drawn, so an orb uses three random values and a streak four.
        if (i % 3 == 2)
        {
            shape.shape = FlatShapeKind.Orb;
            shape.size = new Vector2(0.45f, 0.45f);
            shape.color = new Color(0.55f, 0.95f, 1f, 0.95f);
            return;
        }
        go.transform.rotation = Quaternion.Euler(0f, Random.Range(0f, 360f), 0f);
        shape.shape = FlatShapeKind.Streak;
        shape.size = new Vector2(0.1f, 0.9f);
        shape.color = new Color(0.2f, 0.16f, 0.1f);
    }

    static void Mark(FlatShapeKind kind, Vector3 position, Vector2 size, Color color)
    {
        var go = new GameObject("Mark");
        go.transform.position = position;
        var shape = go.AddComponent<FlatShape>();
        shape.shape = kind;
        shape.size = size;
        shape.color = color;
        shape.ringWidth = 0.12f;
    }

    static void Particles(Vector3 position)
    {
        var go = new GameObject("Particles");
        go.transform.position = position;
        var ps = go.AddComponent<ParticleSystem>();
        // Has to be set before FillOnStart runs, as it emits exactly this many.
        ps.maxParticles = ParticlesEach;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 1.2f;
        ps.startSpeed = new ParticleRange(0.05f, 0.3f);
        ps.startSize = new ParticleRange(0.12f, 0.3f);
        ps.startColor = new ColorRange(new Color(1f, 0.85f, 0.3f, 0.85f), new Color(1f, 0.4f, 0.1f, 0.85f));
        // Lifetimes far past the run keep every system full from the first frame.
        ps.startLifetime = 1e6f;
        // With no steady emission the single burst is the only supply, so the long lifetime above
        // is what keeps the count from falling.
        ps.emissionRate = 0f;
        go.AddComponent<FillOnStart>();
    }

    /// <summary>Fills its particle system to capacity at the first frame.</summary>
    sealed class FillOnStart : Behaviour
    {
        public override void Start()
        {
            if (GetComponent<ParticleSystem>() is { } ps) ps.Emit(ps.maxParticles);
        }
    }

    /// <summary>Hits one figure a frame, stepping through them in a scattered order.</summary>
    sealed class RollingHits : Behaviour
    {
        public HitFlash[] targets = [];
        int next;

        public override void Update()
        {
            if (targets.Length == 0) return;
            // 7 shares no factor with 200, so all figures are hit once in 200 frames before any
            // repeats: 7, 14, up to 196, then 203 % 200 = 3. With a count divisible by 7, such as
            // 210, only 30 figures would ever be hit.
            next = (next + 7) % targets.Length;
            targets[next].Flash();
        }
    }
}
