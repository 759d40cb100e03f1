using Arena.Engine.Scene;

namespace Arena.Game.Projectiles;

/// <summary>The boss's lobbed soul shot; its flight and blast come with the boss's skills.</summary>
public class ShootSoulAmmo : Projectile
{
    public override void Deactive()
    {
        if (isDeactive) return;
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.soulAmmos.Add(this);
        base.Deactive();
    }
}

/// <summary>The boss's falling air soul.</summary>
public class AirSoulAmmo : Projectile
{
    public override void Deactive()
    {
        if (isDeactive) return;
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.airSoulAmmos.Add(this);
        base.Deactive();
    }
}

/// <summary>The boss's summoning bomb.</summary>
public class SummonSoulBomb : Projectile
{
    public override void Deactive()
    {
        if (isDeactive) return;
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.listSummonSoulBombs.Add(this);
        base.Deactive();
    }
}

/// <summary>The driver that drops the boss's air souls one after another; not a shot itself.</summary>
public class AirSoulSpawner : Behaviour
{
    public void Deactive()
    {
        gameObject.SetActive(false);
        if (PoolingManager.Instance.IsAlive()) PoolingManager.Instance!.airSoulSpawners.Add(this);
    }
}
