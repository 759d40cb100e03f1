using System.Numerics;
using Arena.Engine.Particles;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Effects;
using Arena.Game.Frame;

namespace Arena.Game.Projectiles;

/// <summary>
/// The boss's lobbed soul shot: flies its arc under gravity and bursts on the first "Wall" or
/// "Player" collider it touches, hurting every hero hit box within its blast radius.
/// </summary>
public class ShootSoulAmmo : Projectile
{
    public const float ExplosionHeight = 0.4f;

    public ParticleSystem? normalPar;
    public Character? source;

    float range = 4f;
    ComboHit? hit;

    public float Range => range;

    /// <summary>The mark at this shot's landing point, handed over by the skill that aimed it; it goes when the shot bursts.</summary>
    public WarningMark warning { get; set; }

    public override void Init()
    {
        base.Init();
        SoulProjectile.IgnoreFirer(this, source);
    }

    public void SetUp(Vector3 fromPos, Character spawner, ComboHit? hit, float radius)
    {
        source = spawner;
        this.hit = hit;
        Init();
        Active();
        range = radius;
        transform.position = fromPos;
    }

    /// <summary>Shows the muzzle flash and sends the shot along the up axis of <paramref name="launchTrans"/>.</summary>
    public void Launch(Transform launchTrans, float speed)
    {
        EnemyEffects.Take(EffectEnemyName.SoulAmmoMuzzleFX)?.Active(transform.position);
        Fly(launchTrans.up * speed);
    }

    public override void Active()
    {
        base.Active();
        normalPar?.gameObject.SetActive(true);
    }

    public void SetIgnoreSpawner(Collider col1, Collider col2) => Physics.IgnoreCollision(col1, col2);

    public override void OnTriggerEnter(Collider other)
    {
        if (isDeactive) return;
        if (other.CompareTag(GameUtility.WALL_TAG) || other.CompareTag(GameUtility.PLAYER_TAG)) OnCollision();
    }

    public void OnCollision()
    {
        AreaBlast.HitHeroes(source, transform.position, range, hit);
        Deactive();
    }

    public override void Deactive()
    {
        if (isDeactive) return;
        warning.Clear();
        warning = default;
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.soulAmmos.Add(this);
        Vector3 p = transform.position;
        EnemyEffects.Take(EffectEnemyName.ShootSoulAmmoExplodeFX)?.Active(new Vector3(p.X, ExplosionHeight, p.Z), range * 2f);
        base.Deactive();
    }
}
