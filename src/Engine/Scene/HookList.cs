using System.Collections.Concurrent;
using System.Reflection;

namespace Arena.Engine.Scene;

/// <summary>The per-frame hooks a component kind really has (overrides of the empty virtuals).</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
    OnGUI = 16,
    OnTriggerEnter = 32,
}

internal static class FrameHookTable
{
    static readonly ConcurrentDictionary<Type, FrameHooks> byType = new();

    /// <summary>Read once per kind: most components of a crowded scene (particles, sounds, hit boxes) override none of them.</summary>
    public static FrameHooks Of(Type type) => byType.GetOrAdd(type, static t => Find(t));

    static FrameHooks Find(Type type)
    {
        var found = FrameHooks.None;
        if (Overrides(type, nameof(Component.Start))) found |= FrameHooks.Start;
        if (Overrides(type, nameof(Component.Update))) found |= FrameHooks.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) found |= FrameHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) found |= FrameHooks.LateUpdate;
        if (Overrides(type, nameof(Component.OnGUI))) found |= FrameHooks.OnGUI;
        if (OverridesTrigger(type)) found |= FrameHooks.OnTriggerEnter;
        return found;
    }

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, parameters);
            if (m is { IsVirtual: true } && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    static bool OverridesTrigger(Type type) => Overrides(type, nameof(Component.OnTriggerEnter), typeof(Physics.Collider));
}

/// <summary>
/// Components that take one hook, in creation order. Walked through a reused snapshot, so a hook may
/// create, show, hide or destroy components while the walk runs.
/// </summary>
internal sealed class HookList
{
    readonly List<Component> items = [];
    Component[] snapshot = new Component[16];

    public int Count => items.Count;
    public IReadOnlyList<Component> Items => items;

    /// <summary>Puts <paramref name="c"/> at its creation rank (nearly always the end).</summary>
    public void Insert(Component c)
    {
        int n = items.Count;
        if (n == 0 || items[n - 1].sequence < c.sequence)
        {
            items.Add(c);
            return;
        }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (items[mid].sequence < c.sequence) lo = mid + 1;
            else hi = mid;
        }
        items.Insert(lo, c);
    }

    /// <summary>Copies the members into the snapshot; release it with <see cref="Release"/>.</summary>
    public Component[] Take(out int count)
    {
        count = items.Count;
        if (snapshot.Length < count) snapshot = new Component[Math.Max(count, snapshot.Length * 2)];
        items.CopyTo(snapshot);
        return snapshot;
    }

    public void Release(int count) => Array.Clear(snapshot, 0, count);

    public void RemoveDestroyed() => items.RemoveAll(static c => c.destroyed);

    /// <summary>Drops members that have started (or were destroyed): the waiting-for-start list.</summary>
    public void RemoveStarted() => items.RemoveAll(static c => c.started || c.destroyed);
}
