using System.Numerics;
using Arena.Engine.Particles;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;

namespace Arena.Game.Projectiles;

/// <summary>
/// The ranged gun's bullet: flies straight, hits the first fighter whose collider bears its target
/// tag, ends at a "Wall", passes everything else. Returned to its list it hides only its trail: the
/// bullet itself flies on, ignoring every contact, until a taker sets it up again.
/// </summary>
public class BaseAmmo : Projectile
{
    public Character? source;
    public ComboHit? hit;

    new string tag = GameUtility.ENEMY_TAG;

    /// <summary>The trail, shown at launch and hidden at the return.</summary>
    public ParticleSystem? normalPar;

    public ParticleSystem? muzzlePar;

    /// <summary>Played at every contact with the target tag.</summary>
    public ParticleSystem? hitPar;

    public void SetUp(Vector3 fromPos, Character characterSource, ComboHit? hit)
    {
        this.hit = hit;
        source = characterSource;
        Init();
        Active();
        transform.position = fromPos;
    }

    public void SetTargetEnemy() => tag = GameUtility.ENEMY_TAG;

    public void SetTagetPlayer() => tag = GameUtility.PLAYER_TAG;

    public void Launch(Vector3 dir, float speed)
    {
        if (normalPar != null) normalPar.gameObject.SetActive(true);
        muzzlePar?.Play();
        Fly(dir * speed);
    }

    /// <summary>Flies along the up axis of <paramref name="launchTrans"/>.</summary>
    public void Launch(Transform launchTrans, float speed)
    {
        normalPar?.Play();
        muzzlePar?.Play();
        Fly(launchTrans.up * speed);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (isDeactive) return;
        if (other.CompareTag(tag)) OnCollision(other);
        if (!isDeactive && other.CompareTag(GameUtility.WALL_TAG)) Deactive();
    }

    /// <summary>The hit particles play at every tagged contact, also one that stands for no fighter.</summary>
    void OnCollision(Collider other)
    {
        hitPar?.Play();
        if (Victim(other) is not { } victim) return;
        Deal(source, victim, hit);
        Deactive();
    }

    /// <summary>A bullet already free stays as it is, so it is never listed twice.</summary>
    public override void Deactive()
    {
        if (isDeactive) return;
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.listBaseAmmos.Add(this);
        if (normalPar != null) normalPar.gameObject.SetActive(false);
        isDeactive = true;
    }
}
