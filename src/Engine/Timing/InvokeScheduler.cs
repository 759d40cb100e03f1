using System.Collections.Concurrent;
using System.Reflection;
using Arena.Engine.Logging;
using Arena.Engine.Scene;

namespace Arena.Engine.Timing;

/// <summary>
/// Delayed calls by method name, in game time. Names are resolved once per type and cached.
/// Hiding does not stop them; destruction drops them.
/// </summary>
internal sealed class InvokeScheduler
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    readonly GameLoop loop;
    readonly List<Pending> pending = new();
    readonly List<Pending> due = new();

    public InvokeScheduler(GameLoop loop) => this.loop = loop;

    sealed record Pending(Behaviour Target, string Name, MethodInfo Method, double DueTime, long Frame);

    public void Schedule(Behaviour target, string methodName, float seconds)
    {
        var method = MethodCache.GetOrAdd((target.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method == null)
        {
            Debug.LogError($"Invoke: '{target.GetType().Name}' has no parameterless method '{methodName}'.");
            return;
        }
        float delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        pending.Add(new Pending(target, methodName, method, loop.Clock.Time + delay, loop.Clock.FrameCount));
    }

    public void Cancel(Behaviour target, string? methodName) =>
        pending.RemoveAll(p => p.Target == target && (methodName == null || p.Name == methodName));

    public bool IsPending(Behaviour target, string methodName) =>
        pending.Exists(p => p.Target == target && p.Name == methodName);

    public void Fire()
    {
        if (pending.Count == 0) return;
        double now = loop.Clock.Time;
        due.Clear();
        foreach (var p in pending)
        {
            if (now >= p.DueTime - 1e-9) due.Add(p);
        }
        if (due.Count == 0) return;
        due.Sort((a, b) => a.DueTime.CompareTo(b.DueTime));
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
