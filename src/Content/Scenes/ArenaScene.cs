using System.Numerics;
using Arena.Content.Actors;
using Arena.Content.Audio;
using Arena.Content.Hud;
using Arena.Content.Projectiles;
using Arena.Engine.Maths;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Arena.Game.UI;
using Color = Arena.Engine.Maths.Color;

namespace Arena.Content.Scenes;

/// <summary>
/// The arena: a walled floor seen from the south (+z runs away from the viewer), the hero at its
/// centre, spawn points around it, the enemy spawner with one template per kind, the fighters' bar
/// spawner, the HUD with the boss bar and the pause panel, and the input listener that steers the hero.
/// Enemies come in only through the pause panel's spawn control and the boss's summoning bombs.
/// </summary>
public static class ArenaScene
{
    public const string Name = InGameUtility.HOME_SCENE;

    public static readonly Vector2 FloorSize = new(30f, 20f);
    public static readonly Vector3 HeroStart = Vector3.Zero;
    public const float WallHeight = 1.4f;
    public const float WallThickness = 0.6f;
    public const int SpawnPointCount = 10;

    /// <summary>
    /// The spawn points lie on an ellipse around the centre: inside the plain enemies' sight of the
    /// hero there, outside the minions', which wait until the hero comes near.
    /// </summary>
    public static readonly Vector2 SpawnRadii = new(11f, 7.5f);

    /// <summary>The floor and walls with room to spare: a shot beyond this is lost.</summary>
    public static Bounds FlightBounds => new(new Vector3(0f, 4f, 0f), new Vector3(FloorSize.X + 8f, 16f, FloorSize.Y + 8f));

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0f, 19f, -19f);
        camera.transform.rotation = Quaternion.Euler(46f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.62f, 0.72f, 0.8f);
        cam.fieldOfView = 55f;

        BuildFloor();
        BuildWalls();

        GameObject.Instantiate(SoundTable.ManagerPrefab);
        new GameObject("HealthBarSpawner").AddComponent<HealthBarSpawner>().healthBarTemp = ArenaHud.HealthBarTemplate;
        GameUI hud = ArenaHud.BuildHud();

        var map = new GameObject("Map");
        var mapData = map.AddComponent<MapData>();
        mapData.size = FloorSize;
        map.AddComponent<MapController>().map = mapData;

        BossProjectilePrefabs.Fill(ProjectilePrefabs.Manager(FlightBounds));

        var spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        spawner.temps = ArenaFighters.Templates;
        spawner.spawnPosPars = SpawnPoints().transform;

        Player hero = ArenaFighters.Hero();
        hero.transform.position = HeroStart;
        ArenaPanels.Build(hud, hero);
    }

    /// <summary>The walkable floor: tagged "Wall" on layer "Ground", the layer paths are built on.</summary>
    static void BuildFloor()
    {
        var floor = Shape("Floor", ShapeKind.Plane, Vector3.Zero, new Vector3(FloorSize.X, 1f, FloorSize.Y), new Color(0.86f, 0.82f, 0.72f));
        floor.tag = GameUtility.WALL_TAG;
        floor.layer = LayerMask.NameToLayer(InGameUtility.LAYER_GROUND);
        var solid = floor.AddComponent<BoxCollider>();
        solid.size = new Vector3(FloorSize.X, 1f, FloorSize.Y);
        solid.center = new Vector3(0f, -0.5f, 0f);
        Shape("Ring", ShapeKind.Plane, new Vector3(0f, 0.01f, 0f), new Vector3(9f, 1f, 9f), new Color(0.8f, 0.75f, 0.64f));
        Shape("Centre", ShapeKind.Plane, new Vector3(0f, 0.02f, 0f), new Vector3(3f, 1f, 3f), new Color(0.9f, 0.87f, 0.78f));
    }

    static void BuildWalls()
    {
        float halfX = FloorSize.X * 0.5f, halfZ = FloorSize.Y * 0.5f;
        Wall("Wall North", new Vector3(0f, 0f, halfZ), new Vector3(FloorSize.X + WallThickness * 2f, WallHeight, WallThickness));
        Wall("Wall South", new Vector3(0f, 0f, -halfZ), new Vector3(FloorSize.X + WallThickness * 2f, WallHeight * 0.5f, WallThickness));
        Wall("Wall West", new Vector3(-halfX, 0f, 0f), new Vector3(WallThickness, WallHeight, FloorSize.Y));
        Wall("Wall East", new Vector3(halfX, 0f, 0f), new Vector3(WallThickness, WallHeight, FloorSize.Y));
    }

    static void Wall(string name, Vector3 foot, Vector3 size)
    {
        var wall = Shape(name, ShapeKind.Box, foot + new Vector3(0f, size.Y * 0.5f, 0f), size, new Color(0.5f, 0.46f, 0.42f));
        wall.tag = GameUtility.WALL_TAG;
        wall.layer = LayerMask.NameToLayer(GameUtility.WALL_TAG);
        wall.AddComponent<BoxCollider>().size = size;
    }

    static GameObject SpawnPoints()
    {
        var parent = new GameObject("SpawnPoints");
        for (int i = 0; i < SpawnPointCount; i++)
        {
            float angle = MathF.PI * 2f * (i + 0.5f) / SpawnPointCount;
            var point = new GameObject("SpawnPoint");
            point.transform.SetParent(parent.transform, false);
            point.transform.localPosition = new Vector3(MathF.Cos(angle) * SpawnRadii.X, 0f, MathF.Sin(angle) * SpawnRadii.Y);
        }
        return parent;
    }

    static GameObject Shape(string name, ShapeKind kind, Vector3 position, Vector3 size, Color color)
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
