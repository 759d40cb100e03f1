using Arena.Game.Frame;

namespace Arena.Game.Actors;

/// <summary>A fighter's statistics: attack, hit points, defence, critical rate and damage, speeds.</summary>
public class CharacterStat
{
    public int id;
    public int level;
    public int atk;
    public int hp;
    public int def;
    public int critRate;
    public int critDamage;
    public float movementSpeed;
    public float atkSpeed;

    public CharacterStat() { }

    public CharacterStat(int id, int level, int atk, int hp, int def, int critRate, int critDamage, float movementSpeed, float atkSpeed)
    {
        this.id = id;
        this.level = level;
        this.atk = atk;
        this.hp = hp;
        this.def = def;
        this.critRate = critRate;
        this.critDamage = critDamage;
        this.movementSpeed = movementSpeed;
        this.atkSpeed = atkSpeed;
    }

    public CharacterStat(CharacterStat other)
        : this(other.id, other.level, other.atk, other.hp, other.def, other.critRate, other.critDamage, other.movementSpeed, other.atkSpeed)
    {
    }

    /// <summary>Takes the fighting values of <paramref name="c"/>; this record's own id and level stay.</summary>
    public virtual void Clone(CharacterStat c)
    {
        atk = c.atk;
        hp = c.hp;
        def = c.def;
        critRate = c.critRate;
        critDamage = c.critDamage;
        movementSpeed = c.movementSpeed;
        atkSpeed = c.atkSpeed;
    }

    /// <summary>
    /// Adds (level − 1) times the increments to attack, defence and hit points, stopping at the
    /// 32-bit range rather than wrapping round to the other sign.
    /// </summary>
    public void Apply(int level, StatIncreasementData increasementData)
    {
        long n = level - 1L;
        atk = Saturating.Add(atk, n * increasementData.attackInc);
        def = Saturating.Add(def, n * increasementData.defInc);
        hp = Saturating.Add(hp, n * increasementData.hpInc);
    }

    public override string ToString() => FormattableString.Invariant(
        $"id {id}, level {level}, atk {atk}, hp {hp}, def {def}, critRate {critRate}, critDamage {critDamage}, movementSpeed {movementSpeed}, atkSpeed {atkSpeed}");
}
