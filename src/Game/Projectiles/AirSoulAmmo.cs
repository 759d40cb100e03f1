using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Effects;
using Arena.Game.Frame;

namespace Arena.Game.Projectiles;

/// <summary>
/// A falling air soul: hangs at a height over its target point, which a warning marks, falls after
/// its delay and bursts like the soul shot. Contacts are live while it hangs.
/// </summary>
public class AirSoulAmmo : Projectile
{
    public const string LaunchName = nameof(Launch);

    internal Character? source;

    float range = 4f;
    ComboHit? hit;

    /// <summary>The mark under this drop; it goes when the soul bursts, not when the effect runs out.</summary>
    WarningMark warning;

    public float Range => range;

    public void SetUp(Vector3 toPos, Character spawner, ComboHit? hit, float yPos, float timeDrop, float radius)
    {
        // A launch left over from the soul's previous drop must not cut this one short.
        CancelInvoke(LaunchName);
        source = spawner;
        this.hit = hit;
        range = radius;
        Init();
        Active();
        if (_rb is not null)
        {
            _rb.isKinematic = true;
            _rb.velocity = Vector3.Zero;
        }
        transform.position = new Vector3(toPos.X, yPos, toPos.Z);
        warning = WarningMark.Show(toPos, radius * 2f);
        Invoke(LaunchName, timeDrop);
    }

    /// <summary>Falls at the hit's speed.</summary>
    public void Launch() => Fly(new Vector3(0f, -1f, 0f) * (hit?.speed ?? 0));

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
        // A free soul must not fall out of its list when its old launch comes due.
        CancelInvoke(LaunchName);
        warning.Clear();
        warning = default;
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.airSoulAmmos.Add(this);
        Vector3 p = transform.position;
        EnemyEffects.Take(EffectEnemyName.ShootSoulAmmoExplodeFX)?.Active(new Vector3(p.X, ShootSoulAmmo.ExplosionHeight, p.Z), range * 2f);
        base.Deactive();
    }
}
