using Arena.Engine.Logging;

namespace Arena.Engine.UI;

/// <summary>A list of callbacks a control raises (a button's click). A failing listener is logged and the rest still run.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke()
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
