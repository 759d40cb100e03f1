namespace Arena.Game.Combat;

/// <summary>
/// One hit of an action: damage in percent of the attacker's attack, the status effects it carries
/// and the speed of its projectile. Shared by reference between templates, copies and projectiles,
/// and never changed after construction.
/// </summary>
public class ComboHit
{
    public int damage;
    public List<GameStatusEffect> listEffects;
    public int speed;

    /// <summary>
    /// Keeps its own list of the given effects, so later changes to the caller's list do not reach the
    /// hit. A hit written without arguments deals the full attack (100 percent), carries nothing and has no speed.
    /// </summary>
    public ComboHit(int damage = 100, IEnumerable<GameStatusEffect>? listEffects = null, int speed = 0)
    {
        this.damage = damage;
        this.listEffects = listEffects == null ? [] : [.. listEffects];
        this.speed = speed;
    }
}
