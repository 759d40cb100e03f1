using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Effects;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Projectiles;

/// <summary>
/// The boss's summoning bomb: flies its arc through the hero and, where it lands on a "Wall"
/// collider, brings in an enemy of the first enemy template at the summoner's level on the ground.
/// Its landing callback runs once per launch, after the bomb is back on its list.
/// </summary>
public class SummonSoulBomb : Projectile
{
    public const int SummonedTemplate = 0;

    public Character? character;

    Action? explodeAction;

    public override void Init()
    {
        base.Init();
        SoulProjectile.IgnoreFirer(this, character);
    }

    public void SetUp(Vector3 fromPos, Character spawner, Action? explodeAction)
    {
        this.explodeAction = explodeAction;
        character = spawner;
        Init();
        Active();
        transform.position = fromPos;
    }

    public void Launch(Transform launchTrans, float speed) => Fly(launchTrans.up * speed);

    public void SetIgnoreSpawner(Collider col1, Collider col2) => Physics.IgnoreCollision(col1, col2);

    public override void OnTriggerEnter(Collider other)
    {
        if (isDeactive || !other.CompareTag(GameUtility.WALL_TAG)) return;
        Land();
    }

    void Land()
    {
        Vector3 p = transform.position;
        var ground = new Vector3(p.X, 0f, p.Z);
        Summon(ground);
        EnemyEffects.Take(EffectEnemyName.SummonSoulSumFX)?.Active(ground);
        Deactive();
        Explode();
    }

    void Summon(Vector3 ground)
    {
        EnemySpawner? spawner = EnemySpawner.Instance;
        if (!spawner.IsAlive() || spawner!.temps.Length <= SummonedTemplate)
        {
            Debug.LogError($"Summoning bomb: no enemy spawner with a template {SummonedTemplate}; nothing is summoned at ({ground.X:0.##}, {ground.Z:0.##}).");
            return;
        }
        spawner.GetEnemy(SummonedTemplate, character?.level ?? 1, ground);
    }

    /// <summary>A bomb that never lands returns without summoning, and still lets its summoner clear what it showed for it.</summary>
    protected override void Lost()
    {
        Deactive();
        Explode();
    }

    void Explode()
    {
        Action? action = explodeAction;
        explodeAction = null;
        action?.Invoke();
    }

    public override void Deactive()
    {
        if (isDeactive) return;
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.listSummonSoulBombs.Add(this);
        base.Deactive();
    }
}
