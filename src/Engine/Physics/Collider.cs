using Arena.Engine.Scene;

namespace Arena.Engine.Physics;

/// <summary>A physics shape on an object; the shapes and the world that steps them build on this.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
}
