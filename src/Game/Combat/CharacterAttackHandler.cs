using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Combat;

/// <summary>
/// Deals the hits of the fighter on its object: the hit's percentage of the attacker's attack, a
/// jitter of 99–101 percent drawn first, then the critical roll, then the target's defence in its
/// <see cref="Character.Hurt"/>.
/// </summary>
public class CharacterAttackHandler : Behaviour
{
    public delegate void OnAttack();

    public Character? character;

    /// <summary>Raised at the beginning of every hit.</summary>
    public event OnAttack? onAttack;

    /// <summary>A melee hit or a blast: the damage source is the attacker itself.</summary>
    public void Attack(Character target, ComboHit? hit, int bonusDmg) => Deal(target, gameObject, hit, bonusDmg);

    /// <summary>An arrow or bullet hit: the damage source is the projectile.</summary>
    public void AttackRange(Character target, Transform projectileTrans, ComboHit? hit, int bonusDmg) =>
        Deal(target, projectileTrans.gameObject, hit, bonusDmg);

    void Deal(Character target, GameObject source, ComboHit? hit, int bonusDmg)
    {
        if (!character.IsAlive()) character = GetComponent<Character>();
        if (character == null)
        {
            Debug.LogError($"CharacterAttackHandler on '{name}': no fighter on this object; the hit is dropped.");
            return;
        }
        if (!target.IsAlive())
        {
            Debug.LogError($"CharacterAttackHandler on '{name}': hit without a target; the hit is dropped.");
            return;
        }
        onAttack?.Invoke();

        var stat = character.baseStat;
        int pct = 100;
        if (hit != null)
        {
            pct = hit.damage;
            foreach (var effect in hit.listEffects) effect.Apply(target.GetEffectHandler(), character);
        }

        // The jitter is drawn before the critical roll: seeded runs depend on that order.
        float jitter = Random.Range(99f, 101f);
        int baseDmg = Saturating.ToInt((long)stat.atk * ((long)pct + bonusDmg) / 100);
        int dmg = DamageCalculator.NormalAttack(baseDmg, stat.critRate, stat.critDamage, out bool isCrit);
        int final = (int)(jitter / 100f * dmg);
        target.Hurt(final, source, isCrit);
    }
}
