using System.Numerics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Effects;

namespace Arena.Game.Projectiles;

/// <summary>
/// A falling air soul: hangs at a height over its target point, which a warning marks, falls after
/// its delay and bursts like the soul shot. Contacts are live while it hangs.
/// </summary>
public class AirSoulAmmo : SoulBurstAmmo
{
    public const string LaunchName = nameof(Launch);

    const string Owner = "Air soul";

    /// <summary>Hangs the soul over <paramref name="toPos"/>; its blast <paramref name="radius"/>, and so its mark, is clamped to 0 … 50.</summary>
    public void SetUp(Vector3 toPos, Character spawner, ComboHit? hit, float yPos, float timeDrop, float radius)
    {
        radius = Limits.ClampRadius(radius, Owner, "blast radius");
        // A launch left over from the soul's previous drop must not cut this one short.
        CancelInvoke(LaunchName);
        Ready(spawner, hit, radius);
        if (_rb is not null)
        {
            _rb.isKinematic = true;
            _rb.velocity = Vector3.Zero;
        }
        transform.position = new Vector3(toPos.X, yPos, toPos.Z);
        WarningMark.Show(toPos, radius * 2f);
        Invoke(LaunchName, timeDrop);
    }

    /// <summary>Falls at the hit's speed.</summary>
    public void Launch() => Fly(new Vector3(0f, -1f, 0f) * (hit?.speed ?? 0));

    public override void Deactive()
    {
        if (isDeactive) return;
        // A free soul must not fall out of its list when its old launch comes due.
        CancelInvoke(LaunchName);
        base.Deactive();
    }

    protected override void ReturnToList()
    {
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.airSoulAmmos.Add(this);
    }
}
