using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Arena.Engine.Logging;
using Arena.Engine.Scene;

namespace Arena.Engine.Timing;

/// <summary>
/// Delayed calls by method name, in game time (ending with the same slack as every timed wait).
/// Names are resolved once per type, through the whole class hierarchy, and cached. Hiding does not
/// stop them; destruction drops them. Each name becomes a compiled call once, so scheduling, cancelling
/// and firing allocate nothing after the first use.
/// </summary>
internal sealed class InvokeScheduler
{
    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> MethodCache = new();

    readonly GameLoop loop;
    readonly List<Pending> pending = new();
    readonly List<Pending> due = new();

    public InvokeScheduler(GameLoop loop) => this.loop = loop;

    readonly record struct Pending(Behaviour Target, string Name, Action<Behaviour> Call, double Start, double Seconds);

    public void Schedule(Behaviour target, string methodName, float seconds)
    {
        var call = MethodCache.GetOrAdd((target.GetType(), methodName), static key => Compile(key.Item1, key.Item2));
        if (call == null)
        {
            Debug.LogError($"Invoke: '{target.GetType().Name}' has no parameterless method '{methodName}'.");
            return;
        }
        float delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        pending.Add(new Pending(target, methodName, call, loop.Clock.Time, delay));
    }

    static Action<Behaviour>? Compile(Type type, string name)
    {
        if (Find(type, name) is not { } method) return null;
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var body = Expression.Call(Expression.Convert(target, method.DeclaringType!), method);
        return Expression.Lambda<Action<Behaviour>>(body, target).Compile();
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

    public void Cancel(Behaviour target, string? methodName)
    {
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Target == target && (methodName == null || p.Name == methodName)) continue;
            pending[kept++] = p;
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }

    public bool IsPending(Behaviour target, string methodName)
    {
        foreach (var p in pending)
            if (p.Target == target && p.Name == methodName) return true;
        return false;
    }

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
                p.Call(p.Target);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        pending.RemoveAll(static p => !p.Target.IsAlive());
    }
}
