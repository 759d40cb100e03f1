using Arena.Engine.Logging;
using Arena.Engine.Scene;

namespace Arena.Engine.Physics.Contacts;

/// <summary>The contacts begun in a step, delivered once the step's finding is done: <c>OnTriggerEnter</c> on every enabled component of both objects.</summary>
internal sealed class ContactDispatch
{
    readonly List<(Collider A, Collider B)> begun = new();

    /// <summary>Trigger contacts begun over all steps so far.</summary>
    public long PairsBegun { get; private set; }

    public void Add(Collider a, Collider b) => begun.Add((a, b));

    public void Dispatch()
    {
        PairsBegun += begun.Count;
        for (int i = 0; i < begun.Count; i++)
        {
            var (a, b) = begun[i];
            // A callback that hid one side has dropped the pair.
            if (a.proxy < 0 || b.proxy < 0) continue;
            Deliver(a.gameObject, b);
            Deliver(b.gameObject, a);
        }
        begun.Clear();
    }

    static void Deliver(GameObject go, Collider other)
    {
        if (go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.enableCalled || comp.destroyed) continue;
            try
            {
                comp.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                Debug.LogError($"{comp}: {e}");
            }
        }
    }
}
