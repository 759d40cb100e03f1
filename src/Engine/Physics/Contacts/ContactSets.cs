namespace Arena.Engine.Physics.Contacts;

/// <summary>
/// Keeps each collider's set of touching colliders. Sets come in classes of capacity 7 &lt;&lt; k. A set that fills swaps
/// for one of the next class and a set emptied to a quarter for one of the class below, both from pools the swapped-out
/// sets return to, so the sets follow the contacts as a crowd packs and thins and steady-state steps allocate nothing.
/// </summary>
internal sealed class ContactSets
{
    readonly List<HashSet<Collider>>[] pools = new List<HashSet<Collider>>[24];

    static int SetClass(HashSet<Collider> set) => System.Numerics.BitOperations.Log2((uint)(set.Capacity / 7));

    /// <summary>Adds <paramref name="o"/> to the contacts of <paramref name="c"/>; false when it was there.</summary>
    public bool Add(Collider c, Collider o)
    {
        var set = c.touching;
        if (set.Count == set.Capacity)
        {
            if (set.Contains(o)) return false;
            Swap(c, SetClass(set) + 1);
        }
        return c.touching.Add(o);
    }

    /// <summary>Takes <paramref name="o"/> from the contacts of <paramref name="c"/>; false when it was not there.</summary>
    public bool Remove(Collider c, Collider o)
    {
        var set = c.touching;
        if (!set.Remove(o)) return false;
        int k = SetClass(set);
        if (k > 0 && set.Count <= set.Capacity / 4) Swap(c, k - 1);
        return true;
    }

    /// <summary>Ends every contact of <paramref name="c"/> on both sides.</summary>
    public void Drop(Collider c)
    {
        foreach (var o in c.touching) Remove(o, c);
        c.touching.Clear();
        if (SetClass(c.touching) > 0) Swap(c, 0);
    }

    void Swap(Collider c, int k)
    {
        var old = c.touching;
        var pool = pools[k] ??= new List<HashSet<Collider>>();
        HashSet<Collider> set;
        if (pool.Count > 0)
        {
            set = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else set = new HashSet<Collider>(7 << k, Collider.ByIdentity.Instance);
        foreach (var o in old) set.Add(o);
        old.Clear();
        (pools[SetClass(old)] ??= new List<HashSet<Collider>>()).Add(old);
        c.touching = set;
    }
}
