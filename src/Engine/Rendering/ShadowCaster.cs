using Arena.Engine.Scene;

namespace Arena.Engine.Rendering;

/// <summary>
/// Marks an object that throws a dark ellipse on the floor below its position: fighters and shots.
/// The ellipse is <see cref="radius"/> across the sides and <see cref="depthScale"/> of that front to
/// back; it shrinks and fades as the object rises, so a lobbed shot shows where it will come down.
/// </summary>
public sealed class ShadowCaster : Component
{
    float radiusValue = 0.5f;

    /// <summary>Half the ellipse's width in world units; negative or non-finite values are refused.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Logging.Debug.LogError($"ShadowCaster on '{gameObjectOrNull?.name}' refused radius {value}.");
                return;
            }
            radiusValue = value;
        }
    }

    /// <summary>The ellipse's front-to-back half-axis as a share of <see cref="radius"/>.</summary>
    public float depthScale { get; set; } = 0.6f;

    /// <summary>How dark the shadow is straight under the object, 0 to 1.</summary>
    public float opacity { get; set; } = 0.45f;

    /// <summary>The floor's height under the object.</summary>
    public float groundHeight { get; set; }

    /// <summary>Height above the floor at which the shadow has shrunk to half and faded out.</summary>
    public float fadeHeight { get; set; } = 6f;

    /// <summary>The shadow's size and darkness factor (0 to 1) at <paramref name="height"/> above the floor.</summary>
    public float Falloff(float height)
    {
        if (!(fadeHeight > 0f)) return 1f;
        return Math.Clamp(1f - height / fadeHeight, 0f, 1f);
    }

    internal override bool TakesFrameHooks => false;

    public override void OnEnable() => gameObject.loop.GetSystem<RenderSets>().Add(this);

    public override void OnDisable() => gameObject.loop.GetSystem<RenderSets>().Remove(this);
}
