using System.Numerics;
using Arena.Engine.Input;
using Arena.Engine.Logging;
using Arena.Engine.Scene;

namespace Arena.Engine.UI;

/// <summary>
/// Delivers pointer events right after the input poll. A press goes to the nearest handler up
/// from the topmost widget under the pointer; from then on the pointer is captured: its drags go
/// to the drag handler found at the press and its release to the up handler found at the press,
/// wherever the pointer is. A click is raised when the release is over the clicked widget.
/// Each pointer (mouse 0, touches by id) is captured on its own.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    sealed class Track
    {
        public readonly PointerEventData data = new();
        public IDragHandler? drag;
        public IPointerUpHandler? up;
        public IPointerClickHandler? click;
        public bool seen;
    }

    readonly Dictionary<int, Track> tracks = new();
    readonly List<int> gone = new();

    protected internal override void Initialize() => Loop.GetSystem<InputSystem>().Polled += Dispatch;

    /// <summary>Whether a pointer is captured (pressed) right now.</summary>
    public bool IsPointerPressed(int pointerId) => tracks.ContainsKey(pointerId);

    void Dispatch(InputSystem input)
    {
        foreach (var track in tracks.Values) track.seen = false;
        foreach (var sample in input.State.Pointers)
        {
            if (!sample.pressed) continue;
            if (tracks.TryGetValue(sample.id, out var track))
            {
                track.seen = true;
                Move(track, sample.position);
            }
            else
            {
                track = new Track { seen = true };
                tracks[sample.id] = track;
                Press(track, sample.id, sample.position);
            }
        }

        gone.Clear();
        foreach (var (id, track) in tracks)
        {
            if (!track.seen) gone.Add(id);
        }
        foreach (var id in gone)
        {
            var track = tracks[id];
            tracks.Remove(id);
            Release(track, LastPosition(input.State, id, track.data.position));
        }
    }

    void Press(Track track, int id, Vector2 position)
    {
        var d = track.data;
        d.pointerId = id;
        d.position = d.pressPosition = position;
        d.delta = Vector2.Zero;
        d.dragging = false;
        var hit = Loop.GetSystem<UISystem>().Raycast(position);
        var down = Find<IPointerDownHandler>(hit);
        track.drag = Find<IDragHandler>(hit);
        track.up = Find<IPointerUpHandler>(hit);
        track.click = Find<IPointerClickHandler>(hit);
        d.pointerPress = (down as Component)?.gameObject ?? (track.click as Component)?.gameObject;
        d.pointerDrag = (track.drag as Component)?.gameObject;
        if (down != null) Deliver(down, d, static (h, e) => h.OnPointerDown(e));
    }

    void Move(Track track, Vector2 position)
    {
        var d = track.data;
        var delta = position - d.position;
        if (delta == Vector2.Zero) return;
        d.delta = delta;
        d.position = position;
        d.dragging = true;
        if (track.drag != null) Deliver(track.drag, d, static (h, e) => h.OnDrag(e));
    }

    void Release(Track track, Vector2 position)
    {
        var d = track.data;
        d.delta = position - d.position;
        d.position = position;
        if (track.up != null) Deliver(track.up, d, static (h, e) => h.OnPointerUp(e));
        if (track.click is Component target && IsUnder(Loop.GetSystem<UISystem>().Raycast(position), target.transform))
            Deliver(track.click, d, static (h, e) => h.OnPointerClick(e));
    }

    static Vector2 LastPosition(InputState state, int id, Vector2 fallback)
    {
        foreach (var p in state.Pointers)
        {
            if (p.id == id) return p.position;
        }
        return fallback;
    }

    static bool IsUnder(GameObject? hit, Transform target)
    {
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            if (t == target) return true;
        }
        return false;
    }

    /// <summary>The nearest live, enabled handler from <paramref name="start"/> up its parents.</summary>
    static T? Find<T>(GameObject? start) where T : class
    {
        if (!start.IsAlive()) return null;
        for (var t = start!.transform; t != null; t = t.parent)
        {
            foreach (var h in t.gameObject.GetComponents<T>())
            {
                if (h is Component c && c.IsAlive() && c.isActiveAndEnabled) return h;
            }
        }
        return null;
    }

    static void Deliver<T>(T handler, PointerEventData data, Action<T, PointerEventData> call)
    {
        if (handler is Component c && !(c.IsAlive() && c.isActiveAndEnabled)) return;
        try { call(handler, data); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
