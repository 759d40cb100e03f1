namespace Arena.Engine.Physics.Contacts;

/// <summary>Pairs of colliders whose contacts and trigger enters are suppressed; queries still see both.</summary>
internal sealed class IgnoredPairs
{
    readonly HashSet<long> pairs = new();

    /// <summary>True when the pair was not ignored before.</summary>
    public bool Add(Collider a, Collider b) => pairs.Add(Key(a, b));

    /// <summary>True when the pair was ignored before.</summary>
    public bool Remove(Collider a, Collider b) => pairs.Remove(Key(a, b));

    // Most worlds ignore no pair: skip the lookup for every candidate then.
    public bool Contains(Collider a, Collider b) => pairs.Count > 0 && pairs.Contains(Key(a, b));

    static long Key(Collider a, Collider b) =>
        a.uid < b.uid ? ((long)a.uid << 32) | (uint)b.uid : ((long)b.uid << 32) | (uint)a.uid;
}
