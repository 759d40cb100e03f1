namespace Arena.Game.Actors;

/// <summary>One fighter's entry in a statistics table: its base record and how levels scale it.</summary>
public class DataStat
{
    public CharacterStat stat = new();

    /// <summary>The increments that apply at a level; a bare entry has none.</summary>
    public virtual StatIncreasementData? GetIncreasementData(int level) => null;
}

/// <summary>An enemy entry: one set of increments per band of 25 levels (element b serves 25b+1 … 25b+25).</summary>
public class EnemyDataStat : DataStat
{
    public const int LevelsPerBand = 25;

    public List<StatIncreasementData> increasementData = new();

    /// <exception cref="ArgumentOutOfRangeException">The level's band lies outside the list; the message says which levels there are.</exception>
    public override StatIncreasementData? GetIncreasementData(int level)
    {
        int band = (level - 1) / LevelsPerBand;
        if (band < 0 || band >= increasementData.Count)
            // No parameter name or value: the message stays one clause a log line can quote as it is.
            throw new ArgumentOutOfRangeException(null, $"its level bands cover levels 1 to {increasementData.Count * LevelsPerBand}");
        return increasementData[band];
    }
}

/// <summary>A hero entry: one set of increments for every level.</summary>
public class PlayerStatData : DataStat
{
    public StatIncreasementData increasementData = new();

    public override StatIncreasementData? GetIncreasementData(int level) => increasementData;
}
