using System.Collections;
using Arena.Engine.Timing;

namespace Arena.Engine.Scene;

/// <summary>
/// The base of game scripts: a component that can run timed sequences and delayed calls.
/// Hiding the object (or an ancestor) stops its sequences; delayed calls survive hiding.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Runs the first step at once, up to the first yield; returns a handle to stop it.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return gameObject.loop.Coroutines.Start(this, routine);
    }

    /// <summary>Stops a sequence at its current wait. Idempotent, safe from inside the sequence itself.</summary>
    public void StopCoroutine(Coroutine? handle) => handle?.Stop();

    public void StopAllCoroutines() => gameObject.loop.Coroutines.StopAll(this);

    /// <summary>Calls the named parameterless method of this script after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => gameObject.loop.Invokes.Schedule(this, methodName, seconds);

    /// <summary>Removes every pending delayed call of that name on this script.</summary>
    public void CancelInvoke(string methodName) => gameObject.loop.Invokes.Cancel(this, methodName);

    /// <summary>Removes every pending delayed call on this script.</summary>
    public void CancelInvoke() => gameObject.loop.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => gameObject.loop.Invokes.IsPending(this, methodName);

    internal override void OnHiddenInternal() => gameObject.loop.Coroutines.StopAll(this);
}
