using Arena.Engine.Scene;

namespace Arena.Game.Effects;

/// <summary>The boss's and minions' pooled effects, taken from the effect manager while one is registered.</summary>
public static class EnemyEffects
{
    /// <summary>A free effect of <paramref name="name"/>, or null without a live manager (the manager logs its own faults).</summary>
    public static EffectAbstract? Take(EffectEnemyName name) =>
        EffectManager.Instance.IsAlive() ? EffectManager.Instance!.GetEnemyEffects(name) : null;
}
