using System.Numerics;
using Arena.Engine.Physics;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Effects;
using Arena.Game.Frame;

namespace Arena.Game.Projectiles;

/// <summary>
/// A boss soul that bursts on the first "Wall" or "Player" collider it touches, hurting every hero
/// hit box within its blast radius. Its warning mark is not its own: it runs its course after the burst.
/// </summary>
public abstract class SoulBurstAmmo : Projectile
{
    public Character? source;

    float range = 4f;
    protected ComboHit? hit;

    public float Range => range;

    /// <summary>Takes the firer, hit and blast radius, then makes the soul ready to fly.</summary>
    protected void Ready(Character spawner, ComboHit? hit, float radius)
    {
        source = spawner;
        this.hit = hit;
        range = radius;
        Init();
        Active();
    }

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
        ReturnToList();
        Vector3 p = transform.position;
        EnemyEffects.Take(EffectEnemyName.ShootSoulAmmoExplodeFX)?.Active(new Vector3(p.X, ShootSoulAmmo.ExplosionHeight, p.Z), range * 2f);
        base.Deactive();
    }

    /// <summary>Puts the soul back on its own free list.</summary>
    protected abstract void ReturnToList();
}
