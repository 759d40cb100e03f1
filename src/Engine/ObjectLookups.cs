/*
 * Both searches scan the loop's whole object list by index, skip objects that fail one shared
 * test, then match each remaining object's components by type; one stops at the first hit, the
 * other gathers every hit.
 */
using Arena.Engine.Scene;

namespace Arena.Engine;

/// <summary>Finds components by type among a loop's objects that are active, loaded and not destroyed, in creation order.</summary>
public static class ObjectLookups
{
    /// <summary>
    /// T need only be a reference type, so an interface or base class matches too; null means no
    /// match.
    /// </summary>
    public static T? FindObjectOfType<T>(this GameLoop loop) where T : class
    {
        var objects = loop.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!IsFindable(go)) continue;
            foreach (var c in go.components)
            {
                if (c is T t && !c.destroyed) return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns a new array, empty when nothing matches.
    /// </summary>
    public static T[] FindObjectsOfType<T>(this GameLoop loop) where T : class
    {
        var found = new List<T>();
        var objects = loop.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!IsFindable(go)) continue;
            foreach (var c in go.components)
            {
                if (c is T t && !c.destroyed) found.Add(t);
            }
        }
        return found.ToArray();
    }

    /// <summary>
    /// Tests the object only; callers check each component's own destroyed flag.
    /// </summary>
    static bool IsFindable(GameObject go) => !go.destroyed && go.activeInHierarchy && go.scene.isLoaded;
}
