namespace Arena.Game.Actors;

/// <summary>What one level adds to attack, hit points and defence; the level bounds are only labels.</summary>
public class StatIncreasementData
{
    public int fromLevel;
    public int toLevel;
    public int attackInc;
    public int hpInc;
    public int defInc;

    public StatIncreasementData() { }

    public StatIncreasementData(int fromLevel, int toLevel, int attackInc, int hpInc, int defInc)
    {
        this.fromLevel = fromLevel;
        this.toLevel = toLevel;
        this.attackInc = attackInc;
        this.hpInc = hpInc;
        this.defInc = defInc;
    }
}
