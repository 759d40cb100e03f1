namespace Arena.Engine.Scene;

/// <summary>Told when the world placement of an observed transform changes (its own write or an ancestor's).</summary>
internal interface ITransformObserver
{
    void TransformChanged();
}
