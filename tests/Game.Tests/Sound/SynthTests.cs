/*
 * Checks the generated sound effects at three levels: finished clips fetched by name from
 * SoundLibrary, whole recipes rendered by Synth, and the note and sequence helpers. The tests
 * share only the name table and need no running game.
 */
using Arena.Content.Audio;

namespace Arena.Game.Tests.Sound;

public class SynthTests
{
    static readonly string[] TableNames =
    [
        "clickSFX", "theme", "popUpOpen", "popUpClose", "backhome", "nextLevel", "openGame", "restart", "endgame",
        "endgamefail", "firework", "clap", "purchase", "menutheme", "homeClick", "winSfx", "dieSfx", "unlockSkin",
        "spin", "endSpin", "boxBroken", "trueAnswer", "falseAnswer", "drawSfx", "slice", "clickAnswer",
        "selectChapterTheme", "wrong", "clickGachaCardSFX", "gachaPhase1SFX", "gachaPhase2SFX", "gachaCardMove",
        "gachaScrollShow", "gachaPhase2EpicSFX",
    ];

    [Fact]
    public void Every_sound_of_the_table_renders_audible_and_within_range()
    {
        foreach (var name in TableNames)
        {
            var clip = SoundLibrary.Get(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip.name);
            Assert.InRange(clip.length, 0.03f, 10f);
            Assert.All(clip.Data, s => Assert.InRange(s, -1f, 1f));
            // The range check alone would pass a clip of zeros, so the loudest sample must also
            // exceed 0.05.
            Assert.True(clip.Data.Max(MathF.Abs) > 0.05f, $"{name} is silent");
        }
    }

    [Fact]
    public void Loops_keep_their_exact_length_and_rendering_is_repeatable()
    {
        var theme = SoundLibrary.Recipes.Single(r => r.name == "theme");
        var a = Synth.Render(theme);
        var b = Synth.Render(theme);
        Assert.Equal(6.4f, a.length, 3);
        // Sample-by-sample equality means rendering may not depend on unseeded randomness or on
        // state left by an earlier render.
        Assert.Equal(a.Data, b.Data);
    }

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A3", 220f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#4", 369.99f)]
    public void Notes_have_their_concert_pitch(string note, float hz) => Assert.Equal(hz, Synth.NoteHz(note), 1);

    [Fact]
    public void A_sequence_places_notes_rests_and_holds()
    {
        // With a step of 0.25: C4 starts at 0, the rest uses 0.25 to 0.5 without yielding a tone,
        // E4:2 holds two steps from 0.5, and G4 follows at 1.
        var tones = Synth.Sequence("C4 - E4:2 G4", 0.25f, Wave.Sine, Envelope.Pluck, 0.5f).ToList();
        Assert.Equal([0f, 0.5f, 1f], tones.Select(t => t.start));
        Assert.Equal([0.25f, 0.5f, 0.25f], tones.Select(t => t.length));
    }
}
