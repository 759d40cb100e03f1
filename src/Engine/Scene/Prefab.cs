namespace Arena.Engine.Scene;

/// <summary>
/// A template: a named builder that makes a fresh object tree with its links set.
/// <see cref="GameObject.Instantiate(Prefab, Transform?)"/> builds it with hooks held back,
/// parents it, then runs the creation hooks if the result is active.
/// </summary>
public sealed class Prefab(string name, Func<GameObject> build)
{
    public string name { get; } = name;
    internal Func<GameObject> Build { get; } = build;
    public override string ToString() => name;
}

/// <summary>
/// An editor-authored data asset. Templates are never changed by play; runtime copies come
/// only from the game's own Clone/InitNew.
/// </summary>
public abstract class DataAsset
{
    public string name { get; set; } = "";

    public static T CreateInstance<T>() where T : DataAsset, new() => new() { name = typeof(T).Name };

    public override string ToString() => name;
}
