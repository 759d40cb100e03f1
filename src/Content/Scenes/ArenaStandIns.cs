using System.Numerics;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Input = Arena.Engine.Input.Input;

namespace Arena.Content.Scenes;

/// <summary>Steers the hero from the input axes: run while an axis is held, idle otherwise. Stands in until the game's input listener exists.</summary>
public sealed class HeroSteering : Behaviour
{
    Player? hero;

    public override void Start() => hero = GetComponent<Player>();

    public override void Update()
    {
        if (hero is null || hero.isDead) return;
        if (Input.GetButton("Horizontal") || Input.GetButton("Vertical"))
        {
            var dir = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
            if (dir.LengthSquared() > 1f) dir = Vector3.Normalize(dir);
            hero.SetDirection(dir);
            hero.Run();
            return;
        }
        hero.SetDirection(Vector3.Zero);
        hero.Idle();
    }
}

/// <summary>Spawns one enemy of each kind when the arena opens, as the pause panel's spawn control will; stands in until that panel exists.</summary>
public sealed class OpeningSpawn : Behaviour
{
    public EnemySpawner? spawner;

    public override void Start()
    {
        if (spawner is null) return;
        int level = MasterControl.Instance.IsAlive() ? MasterControl.Instance!.levelSpawn : 1;
        for (int i = 0; i < spawner.temps.Length; i++) spawner.Spawn(i, level);
    }
}
