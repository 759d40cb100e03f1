namespace Arena.Engine.Scene;

/// <summary>
/// The components an engine system drives, in the order they joined. Stepping walks a reused
/// snapshot, so a callback may show, hide or destroy members while the step runs.
/// </summary>
public sealed class ComponentSet<T> where T : Component
{
    readonly List<T> items = [];
    T[] snapshot = new T[16];

    public IReadOnlyList<T> Items => items;

    public void Add(T c)
    {
        if (!items.Contains(c)) items.Add(c);
    }

    public void Remove(T c) => items.Remove(c);

    /// <summary>Calls <paramref name="step"/> for every member still active and enabled when its turn comes; failures are logged.</summary>
    public void Step<TArg>(Action<T, TArg> step, TArg arg)
    {
        int n = items.Count;
        if (snapshot.Length < n) snapshot = new T[Math.Max(n, snapshot.Length * 2)];
        items.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            snapshot[i] = null!;
            if (!c.isActiveAndEnabled) continue;
            try
            {
                step(c, arg);
            }
            catch (Exception e)
            {
                Logging.Debug.LogException(e);
            }
        }
    }

    /// <summary>Drops members destroyed with their scene.</summary>
    public void RemoveDead() => items.RemoveAll(static c => !c.IsAlive());
}
