using Arena.Engine.Physics.Queries;

namespace Arena.Engine.Physics;

/// <summary>
/// The colliders taking part in one physics world: each holds a proxy id (its entry in the grid, reused after it
/// leaves), a place in the live list for removal without a search, and a rank in creation order that outlives hiding,
/// so query results come out ordered without sorting.
/// </summary>
internal sealed class ColliderRegistry
{
    readonly List<Collider> live = new();
    readonly List<int> freeProxies = new();
    Collider?[] byProxy = new Collider?[64];
    int proxyCount;
    readonly List<Collider> ranked = new();

    public ColliderRegistry(TagIndex tags) => Tags = tags;

    public TagIndex Tags { get; }

    /// <summary>The colliders taking part now, in no promised order.</summary>
    public List<Collider> Live => live;

    /// <summary>Every collider the world has seen and not forgotten, in creation order.</summary>
    public List<Collider> Ranked => ranked;

    /// <summary>The collider holding grid entry <paramref name="proxy"/>, or null once it left.</summary>
    public Collider? this[int proxy] => byProxy[proxy];

    /// <summary>Gives <paramref name="c"/> a proxy and a place; false when it already takes part.</summary>
    public bool Add(Collider c)
    {
        if (c.proxy >= 0) return false;
        if (freeProxies.Count > 0)
        {
            c.proxy = freeProxies[^1];
            freeProxies.RemoveAt(freeProxies.Count - 1);
        }
        else
        {
            if (proxyCount == byProxy.Length) Array.Resize(ref byProxy, proxyCount * 2);
            c.proxy = proxyCount++;
        }
        byProxy[c.proxy] = c;
        if (c.rank < 0) Rank(c);
        c.index = live.Count;
        live.Add(c);
        Tags.Joined(c);
        return true;
    }

    /// <summary>Takes <paramref name="c"/> out of the live list and frees its proxy; its rank stays.</summary>
    public void Remove(Collider c)
    {
        byProxy[c.proxy] = null;
        freeProxies.Add(c.proxy);
        c.proxy = -1;
        var last = live[^1];
        live[c.index] = last;
        last.index = c.index;
        live.RemoveAt(live.Count - 1);
        TagIndex.Left(c);
        c.index = -1;
    }

    void Rank(Collider c)
    {
        int at = ranked.Count;
        // Colliders almost always join in creation order; an older one joining late is slotted in.
        while (at > 0 && ranked[at - 1].uid > c.uid) at--;
        ranked.Insert(at, c);
        for (int i = at; i < ranked.Count; i++) ranked[i].rank = i;
    }

    /// <summary>A destroyed collider leaves the creation-ordered list for good.</summary>
    public void Unrank(Collider c)
    {
        if (c.rank < 0) return;
        ranked.RemoveAt(c.rank);
        for (int i = c.rank; i < ranked.Count; i++) ranked[i].rank = i;
        c.rank = -1;
    }
}
