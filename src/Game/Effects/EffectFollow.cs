using Arena.Engine.Scene;

namespace Arena.Game.Effects;

/// <summary>
/// Moves its effect to <see cref="target"/>'s position every frame. An effect gets one only when it
/// is first told to follow something, so the many pooled effects that never follow cost no late step.
/// </summary>
public sealed class EffectFollow : Behaviour
{
    public Transform? target;

    public override void LateUpdate()
    {
        if (target != null && target.IsAlive()) transform.position = target.position;
    }
}
