using System.Numerics;
using Arena.Content.Audio;
using Arena.Content.Effects;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Game.Effects;

namespace Arena.Content.Demo;

/// <summary>The pooled effects showcase: the effect and sound managers, and a stand that starts each effect in turn.</summary>
public static class DemoPooledEffects
{
    public static void Build()
    {
        GameObject.Instantiate(EffectTemplates.ManagerPrefab);
        GameObject.Instantiate(SoundTable.ManagerPrefab);
        new GameObject("Effect Stand").AddComponent<EffectStand>();
    }
}

/// <summary>Every 0.7 s of game time starts the next enemy or combat effect on one of three spots.</summary>
public sealed class EffectStand : Behaviour
{
    static readonly Vector3[] Spots = [new(2.5f, 0.3f, -2f), new(5f, 0.3f, -2f), new(7.5f, 0.3f, -2f)];
    static readonly int EnemyCount = Enum.GetValues<EffectEnemyName>().Length;

    float wait = 0.5f;
    int next;

    public override void Update()
    {
        var manager = EffectManager.Instance;
        wait -= Time.deltaTime;
        if (wait > 0f || !manager.IsAlive() || manager!.listCombat.Count == 0 || manager.listEnemyEffects.Count < EnemyCount) return;
        wait = 0.7f;
        var effect = next < EnemyCount ? manager.GetEnemyEffects((EffectEnemyName)next) : manager.GetCombatEffects(EffectCombatName.ArrowHitFX);
        effect?.Active(Spots[next % Spots.Length], 2.5f);
        next = (next + 1) % (EnemyCount + 1);
    }
}
