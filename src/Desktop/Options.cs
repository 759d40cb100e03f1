using System.Globalization;

namespace Arena.Desktop;

/// <summary>
/// The command line: --data-dir DIR, --frames N, --screenshot FILE.png, --headless, --check-image FILE.png,
/// --msaa on|off|auto, --bench-render, --help, --version, and for smoke runs --input-script FILE (timed input instead of the devices)
/// and --screenshot-at N:FILE.png (repeatable). <see cref="Msaa"/> is null for auto: 4x anti-aliasing on a GPU, off under software GL.
/// </summary>
public sealed record Options(string? DataDir, int? Frames, string? Screenshot, bool Headless, string? CheckImage, bool? Msaa = null, bool BenchRender = false)
{
    public string? InputScript { get; init; }

    /// <summary>--help: print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>--version: print the game's version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Screenshots to save at given frames (of the input script when one plays), in frame order.</summary>
    public IReadOnlyList<(int Frame, string Path)> ScreenshotsAt { get; init; } = [];

    public static Options Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null, screenshot = null, checkImage = null, inputScript = null;
        var shots = new List<(int, string)>();
        int? frames = null;
        bool headless = false;
        bool? msaa = null;
        bool benchRender = false, help = false, version = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // "--data-dir --headless" is a forgotten value, not a folder named "--headless".
            string Next() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : throw new ArgumentException($"{a} needs a value.");
            switch (a)
            {
                case "--data-dir": dataDir = Next(); break;
                case "--screenshot": screenshot = Next(); break;
                case "--check-image": checkImage = Next(); break;
                case "--headless": headless = true; break;
                case "--input-script": inputScript = Next(); break;
                case "--screenshot-at": shots.Add(FrameAndPath(Next())); break;
                case "--msaa":
                    msaa = Next() switch
                    {
                        "on" => true,
                        "off" => false,
                        "auto" => null,
                        var other => throw new ArgumentException($"--msaa takes on, off or auto, not '{other}'."),
                    };
                    break;
                case "--bench-render": benchRender = true; break;
                case "--help": help = true; break;
                case "--version": version = true; break;
                case "--frames":
                    var text = Next();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        throw new ArgumentException($"--frames takes a positive whole number, not '{text}'.");
                    frames = n;
                    break;
                default:
                    if (a.StartsWith("--data-dir=", StringComparison.Ordinal)) dataDir = a["--data-dir=".Length..];
                    else throw new ArgumentException($"Unknown option '{a}'.");
                    break;
            }
        }
        // An empty folder would silently mean the default one: the player's real settings.
        if (dataDir != null && string.IsNullOrWhiteSpace(dataDir)) throw new ArgumentException("--data-dir needs a folder, not an empty text.");
        if (benchRender && headless) throw new ArgumentException("--bench-render draws, so it cannot run --headless.");
        // The benchmark runs its own frame count; a screenshot, if asked for, is of its last frame.
        if (benchRender) frames = Bench.RenderBench.Frames;
        shots.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new Options(dataDir, frames, screenshot, headless, checkImage, msaa, benchRender) { InputScript = inputScript, ScreenshotsAt = shots, Help = help, Version = version };
    }

    static (int, string) FrameAndPath(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1
            || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame <= 0)
            throw new ArgumentException($"--screenshot-at takes FRAME:FILE.png with a positive frame, not '{text}'.");
        return (frame, text[(colon + 1)..]);
    }

    public const string Usage =
        "Usage: Arena.Desktop [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--headless] [--msaa on|off|auto]\n" +
        "                     [--input-script FILE] [--screenshot-at N:FILE.png ...]\n" +
        "       an input script has one action a line, FRAME ACTION ARGS: key NAME down|up, stick X Y, press X Y|@Widget,\n" +
        "       move X Y|@Widget, release, wait @Widget, and for tests seed N and spawn-kind ID LEVEL (the pause panel's test enemy);\n" +
        "       NAME is a key's name, in any case, as listed in src/Engine/Input/KeyCode.cs (A, Alpha1, Space, LeftArrow, F1, ...)\n" +
        "       Arena.Desktop --bench-render [--screenshot FILE.png]   (time 600 frames of the render probe scene)\n" +
        "       Arena.Desktop --check-image FILE.png   (exit 1 when the picture is missing or a single colour)\n" +
        "       Arena.Desktop --help | --version";
}
