namespace Arena.Engine.Scene;

/// <summary>
/// The components an engine system drives, in the order they joined. Joining and leaving are O(1)
/// (pooled effects and shots switch on and off many times a frame): a member that leaves leaves a
/// hole, and the holes are closed, keeping the order, before a read or once they are a quarter of the set. Stepping walks a
/// reused snapshot, so a callback may show, hide or destroy members while the step runs. A component
/// belongs to at most one set.
/// </summary>
public sealed class ComponentSet<T> where T : Component
{
    readonly List<T?> slots = [];
    T?[] snapshot = new T?[16];
    int holes;

    /// <summary>The members in the order they joined.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            Compact();
            return slots!;
        }
    }

    public void Add(T c)
    {
        if (ReferenceEquals(c.memberOf, this)) return;
        if (c.memberOf != null) throw new InvalidOperationException($"{c} already belongs to another engine set.");
        // A set nobody steps or reads (shadows without a renderer) must not grow with its holes.
        if (holes > 16 && holes * 2 > slots.Count) Compact();
        c.memberOf = this;
        c.memberSlot = slots.Count;
        slots.Add(c);
    }

    public void Remove(T c)
    {
        if (!ReferenceEquals(c.memberOf, this)) return;
        slots[c.memberSlot] = null;
        c.memberOf = null;
        holes++;
    }

    /// <summary>Calls <paramref name="step"/> for every member still a member, shown and enabled when its turn comes; failures are logged.</summary>
    public void Step<TArg>(Action<T, TArg> step, TArg arg)
    {
        // Holes are cheaper to skip than to close every frame while members come and go.
        if (holes * 4 > slots.Count) Compact();
        int n = slots.Count;
        if (snapshot.Length < n) snapshot = new T?[Math.Max(n, snapshot.Length * 2)];
        slots.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            if (c == null) continue;
            // Members join on their enable hook and leave on their disable hook, so one that left, was
            // hidden or was destroyed by an earlier step of this walk is skipped without walking its parents.
            if (!ReferenceEquals(c.memberOf, this) || !c.enableCalled || c.destroyed) continue;
            try
            {
                step(c, arg);
            }
            catch (Exception e)
            {
                Logging.Debug.LogException(e);
            }
        }
        Array.Clear(snapshot, 0, n);
    }

    /// <summary>Drops members destroyed with their scene.</summary>
    public void RemoveDead()
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i] is { } c && !c.IsAlive()) Remove(c);
        Compact();
    }

    void Compact()
    {
        if (holes == 0) return;
        int kept = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var c = slots[i];
            if (c == null) continue;
            c.memberSlot = kept;
            slots[kept++] = c;
        }
        slots.RemoveRange(kept, slots.Count - kept);
        holes = 0;
    }
}
