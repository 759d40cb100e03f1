using Arena.Engine.Physics;
using Arena.Engine.Scene;

namespace Arena.Game.Projectiles;

/// <summary>What the boss's shots and bombs share: they pass through their firer's body.</summary>
internal static class SoulProjectile
{
    /// <summary>The firer's first collider never touches the projectile, so a shot does not burst in the boss's own body.</summary>
    public static void IgnoreFirer(Component projectile, Component? firer)
    {
        if (!firer.IsAlive()) return;
        Collider? own = projectile.GetComponent<Collider>();
        Collider? theirs = firer!.GetComponent<Collider>();
        if (own is not null && theirs is not null) Physics.IgnoreCollision(own, theirs);
    }
}
