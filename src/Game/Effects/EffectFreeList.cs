using Arena.Engine.Scene;

namespace Arena.Game.Effects;

/// <summary>
/// The hand-out order of one effect pool. A request walks from the front: busy effects it passes go
/// to the back, destroyed ones are dropped, and the free one it hands out goes to the back too; so the
/// front holds the effects looked at longest ago, the likeliest to have finished. In a pool of
/// effects with like lifetimes the front one is free, so a request costs O(1) however many effects
/// are live; only a pool whose every effect is busy is walked whole, just before it grows.
/// </summary>
public sealed class EffectFreeList(List<EffectAbstract> pool)
{
    readonly Queue<EffectAbstract> order = new();

    /// <summary>How many of the pool's entries are queued: the pool only grows at its end.</summary>
    int queued;

    /// <summary>A live effect that is not busy, or null when every one is busy (or the pool is empty).</summary>
    public EffectAbstract? Take()
    {
        if (pool.Count < queued)
        {
            // Someone removed entries from the pool: start over from what it holds now.
            order.Clear();
            queued = 0;
        }
        for (; queued < pool.Count; queued++) order.Enqueue(pool[queued]);
        for (int left = order.Count; left > 0; left--)
        {
            var e = order.Dequeue();
            if (!e.IsAlive()) continue;
            order.Enqueue(e);
            if (!e.IsUsing()) return e;
        }
        return null;
    }
}
