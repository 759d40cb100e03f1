using System.Numerics;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Combat;

/// <summary>
/// An explosion's hit on the hero side: every hit box tagged "Player" inside the sphere takes the
/// hit once per collider, through the source's hit handler with the source as the damage source.
/// Enemies and the boss are never hurt by it.
/// </summary>
public static class AreaBlast
{
    const int MaxColliders = 64;

    // Blasts run one at a time on the main thread, so one buffer serves them all.
    static readonly Collider[] found = new Collider[MaxColliders];

    /// <summary>Deals <paramref name="hit"/> to each hero hit box within <paramref name="radius"/> of <paramref name="centre"/>; returns how many were hit.</summary>
    public static int HitHeroes(Character? source, Vector3 centre, float radius, ComboHit? hit)
    {
        if (!source.IsAlive())
        {
            Debug.LogError("Blast without a source fighter; nobody is hurt.");
            return 0;
        }
        int n = Physics.OverlapSphereNonAlloc(centre, radius, found, LayerMask.GetMask(InGameUtility.LAYER_HITBOX));
        int dealt = 0;
        CharacterAttackHandler handler = source!.GetAttackHandler();
        for (int i = 0; i < n; i++)
        {
            Collider c = found[i];
            found[i] = null!;
            if (!c.CompareTag(GameUtility.PLAYER_TAG) || c.GetComponent<HitBox>()?.character is not { } victim) continue;
            handler.Attack(victim, hit, 0);
            dealt++;
        }
        return dealt;
    }
}
