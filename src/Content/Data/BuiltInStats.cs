using Arena.Game.Actors;

namespace Arena.Content.Data;

/// <summary>
/// The statistics tables the game ships with: what is in force until (or unless) the downloaded
/// sheets replace them. The bundled replies tables/enemy-stats.json and tables/hero-stats.json hold the
/// same values in sheet form. Tuned for a small arena: the hero outlasts a handful of ordinary
/// enemies, a minion's blast hurts, and the boss takes a long fight.
/// </summary>
public static class BuiltInStats
{
    public const int HeroId = 0;
    public const int MinionId = 0;
    public const int MeleeId = 1;
    public const int KeepDistanceId = 2;
    public const int BossId = 3;
    public const int BasicTestId = 4;

    public static PlayerDataStatSO CreateHeroStats() => new()
    {
        name = "HeroStats",
        stats =
        [
            new PlayerStatData
            {
                stat = new CharacterStat(HeroId, 0, atk: 40, hp: 800, def: 60, critRate: 15, critDamage: 150, movementSpeed: 7f, atkSpeed: 1f),
                increasementData = new StatIncreasementData(0, 100, attackInc: 4, hpInc: 60, defInc: 5),
            },
        ],
    };

    public static EnemyDataStatSO CreateEnemyStats() => new()
    {
        name = "EnemyStats",
        stats =
        [
            Enemy(MinionId, atk: 60, hp: 80, def: 0, critRate: 0, critDamage: 100, atkSpeed: 1f, movementSpeed: 5.5f,
                (3, 10, 1), (4, 14, 1), (5, 18, 2), (6, 22, 2)),
            Enemy(MeleeId, atk: 25, hp: 220, def: 20, critRate: 5, critDamage: 150, atkSpeed: 1f, movementSpeed: 4f,
                (2, 20, 2), (3, 28, 3), (4, 36, 4), (5, 44, 5)),
            Enemy(KeepDistanceId, atk: 20, hp: 160, def: 10, critRate: 5, critDamage: 150, atkSpeed: 1.2f, movementSpeed: 5f,
                (2, 16, 1), (3, 22, 2), (4, 28, 3), (5, 34, 4)),
            Enemy(BossId, atk: 45, hp: 2400, def: 120, critRate: 10, critDamage: 200, atkSpeed: 1f, movementSpeed: 3f,
                (4, 200, 6), (6, 280, 8), (8, 360, 10), (10, 440, 12)),
            Enemy(BasicTestId, atk: 30, hp: 300, def: 30, critRate: 5, critDamage: 150, atkSpeed: 1f, movementSpeed: 3.5f,
                (2, 24, 2), (3, 32, 3), (4, 40, 4), (5, 48, 5)),
        ],
    };

    /// <summary>An enemy entry with one increment band per 25 levels, starting at level 1.</summary>
    static EnemyDataStat Enemy(int id, int atk, int hp, int def, int critRate, int critDamage, float atkSpeed, float movementSpeed,
        params (int Atk, int Hp, int Def)[] bands)
    {
        var entry = new EnemyDataStat { stat = new CharacterStat(id, 0, atk, hp, def, critRate, critDamage, movementSpeed, atkSpeed) };
        foreach (var (bandAtk, bandHp, bandDef) in bands)
            entry.increasementData.Add(new StatIncreasementData(0, 0, bandAtk, bandHp, bandDef));
        return entry;
    }
}
