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
public class BaseAmmo : StraightShot
{
    /// <summary>The trail, shown at launch and hidden at the return.</summary>
    public ParticleSystem? normalPar;

    public ParticleSystem? muzzlePar;

    /// <summary>Played at every contact with the target tag.</summary>
    public ParticleSystem? hitPar;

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

    /// <summary>The hit particles play at every tagged contact, also one that stands for no fighter.</summary>
    protected override void OnCollision(Collider other)
    {
        hitPar?.Play();
        base.OnCollision(other);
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
