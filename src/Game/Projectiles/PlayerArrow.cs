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
public class PlayerArrow : Projectile
{
    /// <summary>The shooter; always the hero.</summary>
    public Character? source;

    public ComboHit? hit;

    /// <summary>The target tag: a contact with a collider bearing it is a hit.</summary>
    public new string tag = GameUtility.ENEMY_TAG;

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

    public override void OnTriggerEnter(Collider other)
    {
        if (isDeactive) return;
        if (other.CompareTag(tag)) OnCollision(other);
        // A hit has already returned the arrow; it must not go on its list twice.
        if (!isDeactive && other.CompareTag(GameUtility.WALL_TAG)) Deactive();
    }

    /// <summary>A tagged collider that stands for no fighter is passed through.</summary>
    void OnCollision(Collider other)
    {
        if (Victim(other) is not { } victim) return;
        Deal(source, victim, hit);
        Deactive();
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
