/*
 * Describes each sound effect and theme as a list of synthesised tones and turns the list into
 * audio clips on demand. The short private helpers build tones and recipes while the type
 * initialises, so the recipe list is complete before anything can ask for a clip. The first lookup
 * sends every recipe through Synth.Render and keeps the resulting dictionary, which later lookups
 * share. SoundTable finds clips by the text of its SFX values, so a recipe's name has to match
 * that text exactly, including case.
 */
using Arena.Engine.Audio;

namespace Arena.Content.Audio;

/// <summary>
/// The game's sounds as recipes, keyed by the names of the sound table, rendered once at start-up.
/// The themes are short loops meant to repeat seamlessly.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Null until the first read of Clips. It is assigned only after every recipe has rendered, so
    /// an exception on the way leaves it null and the next read starts again.
    /// </summary>
    static Dictionary<string, AudioClip>? rendered;

    /// <summary>
    /// Frequencies are in hertz, start and length in seconds. Equal from and to hold a steady
    /// pitch; for Wave.Noise they set how often a new random value is drawn, so falling numbers
    /// make the noise duller.
    /// </summary>
    static Tone T(Wave w, float from, float to, float start, float length, Envelope e, float gain = 0.5f) => new(w, from, to, start, length, e, gain);

    /// <summary>
    /// Leaves the recipe's length at 0, so the clip ends with its last tone: "firework" has noise
    /// starting at 0.35 s for 0.6 s and lasts 0.95 s. ToList matters because Seq is lazy: it parses
    /// the notes here, once, while Render may walk the tones twice.
    /// </summary>
    static SoundRecipe R(string name, params IEnumerable<Tone>[] parts) => new(name, parts.SelectMany(p => p).ToList());

    /// <summary>
    /// Fixes the clip's length so the repeat falls on the beat; tones running past it are cut off.
    /// Each layer should fill it: in "theme", 16 steps of 0.4 s give 6.4 s, as do four bass notes
    /// of 4 steps each.
    /// </summary>
    static SoundRecipe Loop(string name, float length, params IEnumerable<Tone>[] parts) => new(name, parts.SelectMany(p => p).ToList(), length);

    /// <summary>
    /// Wraps a single tone so it can stand beside Seq results in the parts of R and Loop.
    /// </summary>
    static IEnumerable<Tone> One(Tone t) => [t];

    /// <summary>
    /// Step is the seconds per note: "C5 E5 G5 C6:2" at 0.09 starts C6 at 0.27 s and ends at 0.45
    /// s.
    /// </summary>
    static IEnumerable<Tone> Seq(string notes, float step, Wave w, Envelope e, float gain, float offset = 0f) =>
        Synth.Sequence(notes, step, w, e, gain, offset);

    /// <summary>
    /// Parts of one recipe are summed, so they sound together unless their start times differ.
    /// Names must be unique, since a duplicate makes the dictionary build in Clips throw. A
    /// malformed note throws while this list is built, which fails the whole type's initialisation.
    /// </summary>
    public static IReadOnlyList<SoundRecipe> Recipes { get; } =
    [
        R("clickSFX", One(T(Wave.Square, 1400, 900, 0, 0.04f, Envelope.Hit, 0.3f))),
        Loop("theme", 6.4f,
            Seq("C4 E4 G4 E4 A3 C4 E4 C4 F3 A3 C4 A3 G3 B3 D4 B3", 0.4f, Wave.Triangle, Envelope.Pluck, 0.45f),
            Seq("C3:4 A2:4 F2:4 G2:4", 0.4f, Wave.Sine, Envelope.Pad, 0.5f),
            Seq("C5 - - - E5 - - - A4 - - - B4 - D5 -", 0.4f, Wave.Square, Envelope.Pluck, 0.08f)),
        R("popUpOpen", One(T(Wave.Sine, 500, 1100, 0, 0.12f, Envelope.Pluck, 0.5f))),
        R("popUpClose", One(T(Wave.Sine, 1000, 450, 0, 0.12f, Envelope.Pluck, 0.5f))),
        R("backhome", Seq("G4 E4 C4", 0.08f, Wave.Triangle, Envelope.Pluck, 0.5f)),
        R("nextLevel", Seq("C5 E5 G5 C6:2", 0.09f, Wave.Square, Envelope.Pluck, 0.25f)),
        R("openGame", Seq("C4 G4 C5 E5:3", 0.12f, Wave.Triangle, Envelope.Pad, 0.5f)),
        R("restart", One(T(Wave.Saw, 200, 800, 0, 0.3f, Envelope.Pluck, 0.3f))),
        R("endgame", Seq("C5 G4 E5 C5 G5:4", 0.14f, Wave.Triangle, Envelope.Pad, 0.5f)),
        R("endgamefail", Seq("G4 F#4 F4 E4:4", 0.2f, Wave.Saw, Envelope.Pad, 0.3f)),
        R("firework", One(T(Wave.Sine, 300, 1800, 0, 0.35f, Envelope.Pluck, 0.3f)), One(T(Wave.Noise, 4000, 800, 0.35f, 0.6f, Envelope.Hit, 0.6f))),
        R("clap", One(T(Wave.Noise, 6000, 3000, 0, 0.08f, Envelope.Hit, 0.7f)), One(T(Wave.Noise, 6000, 3000, 0.1f, 0.08f, Envelope.Hit, 0.6f))),
        R("purchase", Seq("E6 B6:2", 0.07f, Wave.Square, Envelope.Pluck, 0.2f)),
        Loop("menutheme", 4.8f,
            Seq("E4 G4 B4 G4 D4 F#4 A4 F#4 C4 E4 G4 E4", 0.4f, Wave.Sine, Envelope.Pluck, 0.5f),
            Seq("E2:4 D2:4 C2:4", 0.4f, Wave.Triangle, Envelope.Pad, 0.45f)),
        R("homeClick", One(T(Wave.Triangle, 900, 700, 0, 0.05f, Envelope.Hit, 0.4f))),
        R("winSfx", Seq("C5 E5 G5 C6 G5 C6:3", 0.1f, Wave.Square, Envelope.Pluck, 0.22f)),
        R("dieSfx", One(T(Wave.Saw, 400, 60, 0, 0.6f, Envelope.Pad, 0.4f)), One(T(Wave.Noise, 800, 200, 0, 0.3f, Envelope.Hit, 0.3f))),
        R("unlockSkin", Seq("G4 C5 E5 G5:3", 0.08f, Wave.Triangle, Envelope.Pluck, 0.5f)),
        R("spin", One(T(Wave.Square, 300, 600, 0, 0.5f, Envelope.Pad, 0.12f))),
        R("endSpin", One(T(Wave.Triangle, 880, 880, 0, 0.25f, Envelope.Pluck, 0.5f))),
        R("boxBroken", One(T(Wave.Noise, 2500, 400, 0, 0.25f, Envelope.Hit, 0.8f)), One(T(Wave.Sine, 160, 60, 0, 0.2f, Envelope.Hit, 0.6f))),
        R("trueAnswer", Seq("C5 G5", 0.1f, Wave.Sine, Envelope.Pluck, 0.5f)),
        R("falseAnswer", Seq("A3 A3", 0.12f, Wave.Square, Envelope.Pluck, 0.2f)),
        R("drawSfx", One(T(Wave.Noise, 3000, 6000, 0, 0.2f, Envelope.Pad, 0.3f))),
        R("slice", One(T(Wave.Noise, 8000, 2000, 0, 0.15f, Envelope.Hit, 0.5f)), One(T(Wave.Saw, 1200, 300, 0, 0.1f, Envelope.Hit, 0.2f))),
        R("clickAnswer", One(T(Wave.Sine, 700, 700, 0, 0.06f, Envelope.Hit, 0.5f))),
        Loop("selectChapterTheme", 3.2f,
            Seq("A4 C5 E5 C5 G4 B4 D5 B4", 0.4f, Wave.Triangle, Envelope.Pluck, 0.45f),
            Seq("A2:4 G2:4", 0.4f, Wave.Sine, Envelope.Pad, 0.5f)),
        R("wrong", One(T(Wave.Saw, 220, 150, 0, 0.3f, Envelope.Pad, 0.3f))),
        R("clickGachaCardSFX", One(T(Wave.Triangle, 1200, 1600, 0, 0.06f, Envelope.Hit, 0.4f))),
        R("gachaPhase1SFX", One(T(Wave.Sine, 200, 900, 0, 0.8f, Envelope.Pad, 0.4f))),
        R("gachaPhase2SFX", Seq("C5 E5 G5 C6", 0.06f, Wave.Sine, Envelope.Pluck, 0.4f)),
        R("gachaCardMove", One(T(Wave.Noise, 1500, 2500, 0, 0.12f, Envelope.Pluck, 0.3f))),
        R("gachaScrollShow", One(T(Wave.Triangle, 400, 1200, 0, 0.3f, Envelope.Pluck, 0.4f))),
        R("gachaPhase2EpicSFX", Seq("C5 E5 G5 C6 E6 G6:3", 0.07f, Wave.Square, Envelope.Pluck, 0.2f), One(T(Wave.Noise, 5000, 1000, 0.4f, 0.5f, Envelope.Hit, 0.3f))),
        R("hit", One(T(Wave.Noise, 1800, 600, 0, 0.12f, Envelope.Hit, 0.7f)), One(T(Wave.Sine, 220, 90, 0, 0.12f, Envelope.Hit, 0.5f))),
        R("shoot", One(T(Wave.Square, 1000, 250, 0, 0.15f, Envelope.Hit, 0.25f))),
        R("explosion", One(T(Wave.Noise, 1200, 100, 0, 0.7f, Envelope.Pad, 0.8f)), One(T(Wave.Sine, 90, 40, 0, 0.5f, Envelope.Hit, 0.7f))),
        // The pooled effects' own sounds.
        R("fxSummon", One(T(Wave.Sine, 180, 720, 0, 0.45f, Envelope.Pad, 0.45f)), One(T(Wave.Triangle, 360, 1440, 0.05f, 0.4f, Envelope.Pluck, 0.2f))),
        R("fxMuzzle", One(T(Wave.Noise, 3000, 900, 0, 0.09f, Envelope.Hit, 0.45f)), One(T(Wave.Sine, 520, 260, 0, 0.08f, Envelope.Hit, 0.3f))),
        R("fxSoulHit", One(T(Wave.Sine, 330, 110, 0, 0.16f, Envelope.Hit, 0.55f)), One(T(Wave.Noise, 1400, 500, 0, 0.1f, Envelope.Hit, 0.3f))),
        R("fxBigExplode", One(T(Wave.Noise, 900, 70, 0, 0.9f, Envelope.Pad, 0.7f)), One(T(Wave.Sine, 70, 30, 0, 0.7f, Envelope.Hit, 0.7f))),
        R("fxWarning", Seq("A5 E5 A5", 0.11f, Wave.Triangle, Envelope.Pluck, 0.3f)),
        R("fxMinionBlast", One(T(Wave.Noise, 2000, 150, 0, 0.5f, Envelope.Hit, 0.75f)), One(T(Wave.Saw, 160, 50, 0, 0.3f, Envelope.Hit, 0.25f))),
        R("fxAirWarning", One(T(Wave.Sine, 1500, 600, 0, 0.5f, Envelope.Pad, 0.3f))),
        R("fxShotExplode", One(T(Wave.Noise, 1600, 200, 0, 0.4f, Envelope.Hit, 0.65f)), One(T(Wave.Sine, 120, 55, 0, 0.3f, Envelope.Hit, 0.5f))),
        R("fxArrowHit", One(T(Wave.Noise, 5000, 1800, 0, 0.05f, Envelope.Hit, 0.5f)), One(T(Wave.Triangle, 700, 300, 0, 0.07f, Envelope.Hit, 0.35f))),
    ];

    /// <summary>Every sound, rendered on first use and kept (about a second of work at most).</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => rendered ??= Recipes.ToDictionary(r => r.name, r => Synth.Render(r));

    /// <summary>
    /// The first call pays for rendering the whole library, whichever name it asks for.
    /// </summary>
    public static AudioClip? Get(string name)
    {
        if (Clips.TryGetValue(name, out var clip)) return clip;
        // An unknown name is logged rather than thrown, so SoundTable.Create still fills its
        // remaining rows and that one row holds a null clip.
        Engine.Logging.Debug.LogError($"No sound named '{name}'.");
        return null;
    }
}
