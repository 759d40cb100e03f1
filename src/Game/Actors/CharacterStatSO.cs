using Arena.Engine.Scene;

namespace Arena.Game.Actors;

/// <summary>A fighter's fallback statistics, used when it is set up without a record.</summary>
public class CharacterStatSO : DataAsset
{
    public CharacterStat stat = new();

    public virtual CharacterStatSO InitNew(CharacterStatSO c)
    {
        var copy = CreateInstance<CharacterStatSO>();
        copy.stat.Clone(c.stat);
        return copy;
    }
}
