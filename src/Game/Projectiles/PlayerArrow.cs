using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Effects;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Projectiles;

/// <summary>
/// The bow's arrow: flies straight, hits the first fighter whose collider bears <see cref="tag"/>,
/// ends at a "Wall", and passes everything else. At its end it shows its hit spark, hides and
/// returns to its free list.
/// </summary>
public class PlayerArrow : StraightShot
{
    /// <summary>Turns the arrow as the hero's aiming pivot and sets it flying; only the hero shoots arrows.</summary>
    public void Launch(Vector3 dir, float speed)
    {
        if (source is not Player { weapRotateTrans: { } pivot })
        {
            Debug.LogError($"Arrow '{name}': launched for '{source?.name}', which is not the hero with an aiming pivot; it is not launched.");
            return;
        }
        transform.eulerAngles = pivot.eulerAngles;
        Fly(dir * speed);
    }

    /// <summary>Returns, shows the hit spark and hides; a shot already free stays as it is, so it is never listed twice.</summary>
    public override void Deactive()
    {
        if (isDeactive) return;
        ReturnToList();
        if (EffectManager.Instance.IsAlive())
            EffectManager.Instance!.GetCombatEffects(EffectCombatName.ArrowHitFX)?.Active(transform.position);
        base.Deactive();
    }

    /// <summary>A lost arrow returns without its hit spark.</summary>
    protected override void Lost()
    {
        if (isDeactive) return;
        ReturnToList();
        base.Deactive();
    }

    void ReturnToList()
    {
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.playerArrows.Add(this);
    }
}
