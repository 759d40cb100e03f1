using System.Numerics;
using Arena.Engine.Particles;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Effects;

namespace Arena.Game.Projectiles;

/// <summary>
/// The boss's lobbed soul shot: flies its arc under gravity and bursts on the first "Wall" or
/// "Player" collider it touches, hurting every hero hit box within its blast radius.
/// </summary>
public class ShootSoulAmmo : SoulBurstAmmo
{
    public const float ExplosionHeight = 0.4f;

    public ParticleSystem? normalPar;

    public override void Init()
    {
        base.Init();
        SoulProjectile.IgnoreFirer(this, source);
    }

    /// <summary>Readies the shot at <paramref name="fromPos"/>; its blast <paramref name="radius"/> is clamped to 0 … 50.</summary>
    public void SetUp(Vector3 fromPos, Character spawner, ComboHit? hit, float radius)
    {
        Ready(spawner, hit, Limits.ClampRadius(radius, "Soul shot", "blast radius"));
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

    protected override void ReturnToList()
    {
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.soulAmmos.Add(this);
    }
}
