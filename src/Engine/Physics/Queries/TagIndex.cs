using Arena.Engine.Scene;

namespace Arena.Engine.Physics.Queries;

/// <summary>The colliders taking part, by their object's tag: kept as colliders join and leave, rebuilt after a tag changes.</summary>
internal sealed class TagIndex
{
    readonly Dictionary<string, List<Collider>> byTag = new(StringComparer.Ordinal);
    int indexedTags = -1;

    /// <summary>The bearers of each tag among <paramref name="live"/>, rebuilt first if any object's tag changed since.</summary>
    public Dictionary<string, List<Collider>> Of(List<Collider> live)
    {
        if (indexedTags == GameObject.TagVersion) return byTag;
        foreach (var list in byTag.Values)
        {
            foreach (var c in list) c.tagList = null;
            list.Clear();
        }
        foreach (var c in live) Add(c);
        indexedTags = GameObject.TagVersion;
        return byTag;
    }

    /// <summary>Files a collider that joined, unless the index waits for a rebuild anyway.</summary>
    public void Joined(Collider c)
    {
        if (indexedTags == GameObject.TagVersion) Add(c);
    }

    void Add(Collider c)
    {
        string tag = c.gameObject.tag ?? string.Empty;
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<Collider>();
        c.tagList = list;
        c.tagSlot = list.Count;
        list.Add(c);
    }

    // Bearer lists are read in rank order or only counted, so leaving swaps the last bearer in.
    public static void Left(Collider c)
    {
        if (c.tagList is not { } list) return;
        var last = list[^1];
        list[c.tagSlot] = last;
        last.tagSlot = c.tagSlot;
        list.RemoveAt(list.Count - 1);
        c.tagList = null;
    }
}
