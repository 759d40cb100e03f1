using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Scene;

namespace Arena.Engine.Rendering;

/// <summary>How a <see cref="FlatShape"/> is laid out.</summary>
public enum FlatShapeKind
{
    /// <summary>A rectangle in the object's x–z plane (on the floor when the object is upright): a floor mark.</summary>
    Quad,

    /// <summary>A filled ellipse in the object's x–z plane: a danger zone.</summary>
    Disc,

    /// <summary>An ellipse outline in the object's x–z plane, <see cref="FlatShape.ringWidth"/> thick: a zone's edge.</summary>
    Ring,

    /// <summary>A strip along the object's forward axis, turned to face the camera: an arrow or a shot's trail.</summary>
    Streak,

    /// <summary>A round dot at the object's position, facing the camera: a soul shot or a bullet.</summary>
    Orb,
}

/// <summary>
/// A flat coloured mark the renderer draws in one batch with the others: floor decals (quad, disc,
/// ring) and shots in flight (streak, orb). <see cref="size"/> is the width (x) and length (z for floor
/// shapes, along forward for a streak) in world units, before the object's scale; an orb's size is its
/// diameter. The colour's alpha blends it over what lies behind. Floor marks draw under the figures,
/// lifted a hair so they never fight the floor for depth; streaks and orbs draw over them.
/// </summary>
public sealed class FlatShape : Component
{
    public FlatShapeKind shape { get; set; } = FlatShapeKind.Disc;
    public Color color { get; set; } = Color.white;
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>A ring's thickness as a share of its outer size, 0 to 1.</summary>
    public float ringWidth { get; set; } = 0.15f;

    /// <summary>Whether the mark lies on the floor (quad, disc, ring) rather than facing the camera.</summary>
    public bool liesFlat => shape is FlatShapeKind.Quad or FlatShapeKind.Disc or FlatShapeKind.Ring;

    internal override bool TakesFrameHooks => false;

    public override void OnEnable() => gameObject.loop.GetSystem<RenderSets>().Add(this);

    public override void OnDisable() => gameObject.loop.GetSystem<RenderSets>().Remove(this);
}
