using System.Numerics;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Effects;

/// <summary>
/// One showing of a pooled warning effect. The effect may run out and be handed to another warning
/// before its owner is done with it, so clearing goes through the start it was shown by: a later
/// start of the same pooled effect is never cleared by an earlier owner.
/// </summary>
public readonly struct WarningMark
{
    readonly Effecter? effect;
    readonly int activation;

    WarningMark(Effecter effect)
    {
        this.effect = effect;
        activation = effect.activation;
    }

    public bool IsShown => effect is not null && effect.activation == activation && effect.IsUsing();

    /// <summary>Takes a <see cref="EffectEnemyName.WarningFX"/> and starts it at <paramref name="pos"/> with size <paramref name="size"/>; none without a manager or a particle warning.</summary>
    public static WarningMark Show(Vector3 pos, float size)
    {
        EffectAbstract? found = EnemyEffects.Take(EffectEnemyName.WarningFX);
        if (found is null) return default;
        if (found is not Effecter warning)
        {
            Debug.LogError($"Warning mark: {EffectEnemyName.WarningFX} is a {found.GetType().Name}, not a particle effect; no warning is shown.");
            return default;
        }
        warning.Active(pos, size);
        return new WarningMark(warning);
    }

    /// <summary>Removes the mark's particles, unless the effect has been started again since; a mark left alone ends with its particles.</summary>
    public void Clear()
    {
        if (effect is null || effect.activation != activation) return;
        effect.Clear();
    }
}
