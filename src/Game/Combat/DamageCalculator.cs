using Arena.Game.Frame;

namespace Arena.Game.Combat;

/// <summary>The damage formulas: the critical roll and the defence term.</summary>
public static class DamageCalculator
{
    /// <summary>
    /// Rolls 0–99 against <paramref name="critRate"/>: a critical hit deals <paramref name="critDmg"/>
    /// percent of <paramref name="att"/> (integer division), otherwise <paramref name="att"/>. The product
    /// saturates at the 32-bit range.
    /// </summary>
    public static int NormalAttack(int att, int critRate, int critDmg, out bool isCrit)
    {
        int r = Random.Range(0, 100);
        isCrit = r < critRate;
        return isCrit ? Saturating.ToInt((long)critDmg * att / 100) : att;
    }

    /// <summary>
    /// Damage after defence: dmg ÷ (def ÷ 1200 + 1), truncated. A negative defence counts as 0, so the
    /// divisor never reaches zero or turns negative; a negative amount counts as 0, so a hit never heals.
    /// </summary>
    public static int FinalDmg(int dmg, int def)
    {
        if (dmg <= 0) return 0;
        if (def <= 0) return dmg;
        return (int)(dmg / (def / 1200f + 1f));
    }

    /// <summary>
    /// The critical roll of <see cref="NormalAttack"/> scaled by <paramref name="skill"/>, without a
    /// percentage division; each product saturates at the 32-bit range.
    /// </summary>
    public static int SkillAttack(int att, int critRate, int critDmg, int skill, out bool isCrit)
    {
        int r = Random.Range(0, 100);
        isCrit = r < critRate;
        if (isCrit) att = Saturating.Multiply(att, critDmg);
        return Saturating.Multiply(skill, att);
    }
}
