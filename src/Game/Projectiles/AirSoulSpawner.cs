using System.Collections;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;

namespace Arena.Game.Projectiles;

/// <summary>
/// Drops air souls one after another on the target's current position while the target lives, then
/// returns itself to its free list. A missing target counts as a dead one.
/// </summary>
public class AirSoulSpawner : Behaviour
{
    const string Owner = "Air-soul drop";

    Character? source;
    Coroutine? c;
    bool isOut;

    /// <summary>Starts a drop of <paramref name="totalHit"/> souls of <paramref name="radius"/>, each clamped to 0 … 50.</summary>
    public void SetUp(Character source, Character? target, float timeDrop, float delay, ComboHit? hit, int totalHit, float yPos, float radius)
    {
        totalHit = Limits.ClampCount(totalHit, Owner, "soul count");
        radius = Limits.ClampRadius(radius, Owner, "soul radius");
        this.source = source;
        isOut = true;
        gameObject.SetActive(true);
        c = StartCoroutine(DoAction(target, timeDrop, delay, hit, totalHit, yPos, radius));
    }

    public IEnumerator DoAction(Character? target, float timeDrop, float delay, ComboHit? hit, int totalHit, float yPos, float radius)
    {
        int remaining = totalHit;
        var wait = new WaitForSeconds(delay);
        while (remaining > 0 && target.IsAlive() && !target!.isDead && source is not null)
        {
            if (!PoolingManager.Instance.IsAlive() || PoolingManager.Instance!.GetAirSoulAmmo() is not { } soul) break;
            soul.SetUp(target._trans.position, source, hit, yPos, timeDrop, radius);
            remaining--;
            yield return wait;
        }
        Deactive();
    }

    public void Deactive()
    {
        c = null;
        gameObject.SetActive(false);
        if (!isOut) return;
        isOut = false;
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.airSoulSpawners.Add(this);
    }
}
