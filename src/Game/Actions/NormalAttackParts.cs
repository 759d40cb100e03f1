using Arena.Game.Combat;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>What the normal-attack kinds take from their editor data, with one clear line when it is missing.</summary>
public static class NormalAttackParts
{
    /// <summary>The hit an attack strikes with: the first of <paramref name="hits"/>; none when the list is empty.</summary>
    public static ComboHit? FirstHit(ActionScriptableObject attack, List<ComboHit>? hits)
    {
        if (hits is { Count: > 0 }) return hits[0];
        Debug.LogError($"Attack '{attack.name}' has no hit to strike with; it ends without a hit.");
        return null;
    }

    /// <summary>A copy of entry <paramref name="index"/> of <paramref name="effects"/>; without one the attack runs without effects.</summary>
    public static NormalAttackFXSO? EffectCopy(ActionScriptableObject attack, NormalAttackFXSO?[]? effects, int index)
    {
        if (effects != null && index >= 0 && index < effects.Length && effects[index] is { } effect)
            return effect.InitNew() as NormalAttackFXSO;
        Debug.LogError($"Attack '{attack.name}' has no effect {index} (of {effects?.Length ?? 0}); it runs without effects.");
        return null;
    }
}
