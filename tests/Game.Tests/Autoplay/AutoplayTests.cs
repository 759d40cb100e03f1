using Arena.Content.Actors;
using Arena.Engine.Logging;

namespace Arena.Game.Tests.Autoplay;

/// <summary>Three minutes of the whole game played by a script: from the loading scene, through two restarts.</summary>
public class AutoplayTests
{
    /// <summary>Trace lines the game writes at error level by design: melee hits, cancelled attacks, the test enemy's attack.</summary>
    static readonly string[] TraceLines = ["hit: ", "Cancel attack", "enemy test attack"];

    public static IEnumerable<string> Faults(LogCapture log) =>
        log.Errors.Where(e => !TraceLines.Any(t => e.StartsWith(t, StringComparison.Ordinal)));

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void Three_minutes_of_play_through_two_restarts_leave_nothing_behind(int seed)
    {
        using var data = new TempDataDir();
        using var log = new LogCapture();
        using var play = new Autoplay(seed);
        int loaded = play.LiveObjects;
        int firstMinuteEffects = 0;
        for (int round = 0; round < 3; round++)
        {
            play.PlayRound();
            foreach (var (name, made, free) in Autoplay.ShotLists())
                Assert.True(made <= play.PeakOut[name] + 1, $"round {round}: {made} {name} made against a peak of {play.PeakOut[name]} out");
            // The persistent effect pools only grow when more effects of a name are wanted at once than ever before.
            foreach (var pool in Autoplay.EffectPools)
                Assert.True(pool.Count <= play.PeakInUse[pool] + 1, $"round {round}: {pool.Count} effects made against a peak of {play.PeakInUse[pool]} in use");
            if (round == 0) firstMinuteEffects = Autoplay.EffectsMade;
            if (round == 2) break;
            play.Restart();
            Assert.Equal(loaded, play.LiveObjects);
            Assert.Empty(Autoplay.EffectPools.SelectMany(p => p).Where(e => e.IsUsing()).Select(e => e.name));
        }

        Assert.Empty(Faults(log));
        Assert.True(play.Escapes.Count == 0, string.Join("; ", play.Escapes));
        Assert.Equal(3 * Autoplay.Levels.Length * ArenaFighters.Templates.Length, play.Spawned);
        Assert.True(play.DamageDealt > 0, "the hero dealt no damage");
        Assert.True(play.DamageTaken > 0, "the hero took no damage");
        Assert.Equal(Enumerable.Range(0, ArenaFighters.Templates.Length), play.KindsDied.Order());
        Assert.Equal(3, play.BossSkillsUsed.Count);
        Assert.True(firstMinuteEffects > 0, "no effect was shown in the first minute");
    }
}
