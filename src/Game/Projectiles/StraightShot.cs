using System.Numerics;
using Arena.Engine.Physics;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Frame;

namespace Arena.Game.Projectiles;

/// <summary>
/// A shot that flies straight, hits the first fighter whose collider bears <see cref="tag"/>, ends
/// at a "Wall" and passes everything else.
/// </summary>
public abstract class StraightShot : Projectile
{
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

    public override void OnTriggerEnter(Collider other)
    {
        if (isDeactive) return;
        if (other.CompareTag(tag)) OnCollision(other);
        // A hit has already returned the shot; it must not go on its list twice.
        if (!isDeactive && other.CompareTag(GameUtility.WALL_TAG)) Deactive();
    }

    /// <summary>A tagged collider that stands for no fighter is passed through.</summary>
    protected virtual void OnCollision(Collider other)
    {
        if (Victim(other) is not { } victim) return;
        Deal(source, victim, hit);
        Deactive();
    }
}
