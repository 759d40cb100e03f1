using System.Numerics;
using Arena.Engine.Scene;

namespace Arena.Game.Effects;

/// <summary>
/// Hands out the free effect of one pool with the lowest index. A bit per entry says the entry may
/// be free: a request takes the lowest set bit, and drops the bit of an entry it finds busy or
/// destroyed; the effect's <see cref="EffectAbstract.Freed"/> notice sets it again. So each busy
/// effect is looked at once per run, not on every request, and a request costs a few word scans
/// however many effects are live.
/// </summary>
public sealed class EffectFreeList(List<EffectAbstract> pool)
{
    /// <summary>Bit i of word i / 64: entry i may be free.</summary>
    ulong[] maybeFree = [];

    /// <summary>How many of the pool's entries are watched: the pool only grows at its end.</summary>
    int watched;

    /// <summary>The live free effect with the lowest index, or null when every one is busy (or the pool is empty).</summary>
    public EffectAbstract? Take()
    {
        if (pool.Count < watched)
        {
            // Someone removed entries from the pool: start over from what it holds now.
            Array.Clear(maybeFree);
            watched = 0;
        }
        while (watched < pool.Count) Watch(watched++);
        for (int w = 0; w < maybeFree.Length; w++)
        {
            while (maybeFree[w] != 0)
            {
                int i = w * 64 + BitOperations.TrailingZeroCount(maybeFree[w]);
                var e = pool[i];
                if (e.IsAlive() && !e.IsUsing()) return e;
                maybeFree[w] &= ~(1UL << i);
            }
        }
        return null;
    }

    void Watch(int i)
    {
        if (maybeFree.Length * 64 <= i) Array.Resize(ref maybeFree, Math.Max(1, maybeFree.Length * 2));
        Mark(i);
        var e = pool[i];
        // A notice from before the pool was emptied must not mark whatever now stands at i.
        e.Freed += () =>
        {
            if (i < watched && i < pool.Count && ReferenceEquals(pool[i], e)) Mark(i);
        };
    }

    void Mark(int i) => maybeFree[i >> 6] |= 1UL << i;
}
