using Arena.Engine.Scene;

namespace Arena.Engine.Rendering;

/// <summary>
/// The shown drawables a renderer walks each frame without scanning every component: shadow
/// casters and flat shapes, in the order they were shown.
/// </summary>
public sealed class RenderSets : EngineSystem
{
    readonly ComponentSet<ShadowCaster> shadows = new();
    readonly ComponentSet<FlatShape> flatShapes = new();

    public IReadOnlyList<ShadowCaster> Shadows => shadows.Items;
    public IReadOnlyList<FlatShape> FlatShapes => flatShapes.Items;

    internal void Add(ShadowCaster c) => shadows.Add(c);
    internal void Remove(ShadowCaster c) => shadows.Remove(c);
    internal void Add(FlatShape s) => flatShapes.Add(s);
    internal void Remove(FlatShape s) => flatShapes.Remove(s);

    protected internal override void OnSceneUnloaded()
    {
        shadows.RemoveDead();
        flatShapes.RemoveDead();
    }
}
