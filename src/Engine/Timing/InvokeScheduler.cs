using System.Collections.Concurrent;
using System.Reflection;
using Arena.Engine.Logging;
using Arena.Engine.Scene;

namespace Arena.Engine.Timing;

/// <summary>
/// Delayed calls by method name, in game time (ending with the same slack as every timed wait).
/// Names are resolved once per type, through the whole class hierarchy, and cached. Hiding does not
/// stop them; destruction drops them.
/// </summary>
internal sealed class InvokeScheduler
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    readonly GameLoop loop;
    readonly List<Pending> pending = new();
    readonly List<Pending> due = new();

    public InvokeScheduler(GameLoop loop) => this.loop = loop;

    sealed record Pending(Behaviour Target, string Name, MethodInfo Method, double Start, double Seconds);

    public void Schedule(Behaviour target, string methodName, float seconds)
    {
        var method = MethodCache.GetOrAdd((target.GetType(), methodName), static key => Find(key.Item1, key.Item2));
        if (method == null)
        {
            Debug.LogError($"Invoke: '{target.GetType().Name}' has no parameterless method '{methodName}'.");
            return;
        }
        float delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        pending.Add(new Pending(target, methodName, method, loop.Clock.Time, delay));
    }

    /// <summary>The most derived parameterless instance method of that name; private ones of base classes count too.</summary>
    static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Declared, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    public void Cancel(Behaviour target, string? methodName) =>
        pending.RemoveAll(p => p.Target == target && (methodName == null || p.Name == methodName));

    public bool IsPending(Behaviour target, string methodName) =>
        pending.Exists(p => p.Target == target && p.Name == methodName);

    public void Fire()
    {
        if (pending.Count == 0) return;
        var clock = loop.Clock;
        due.Clear();
        foreach (var p in pending)
        {
            if (clock.HasElapsed(p.Start, p.Seconds)) due.Add(p);
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => (a.Start + a.Seconds).CompareTo(b.Start + b.Seconds));
        foreach (var p in due)
        {
            // A cancel from an earlier call in this batch wins.
            if (!pending.Remove(p)) continue;
            if (!p.Target.IsAlive()) continue;
            try
            {
                p.Method.Invoke(p.Target, null);
            }
            catch (TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
            }
        }
        pending.RemoveAll(p => !p.Target.IsAlive());
    }
}
