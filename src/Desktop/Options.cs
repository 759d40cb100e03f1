using System.Globalization;

namespace Arena.Desktop;

/// <summary>
/// The command line: --data-dir DIR, --frames N, --screenshot FILE.png, --headless, --check-image FILE.png,
/// --msaa on|off|auto, --bench-render. <see cref="Msaa"/> is null for auto: 4x anti-aliasing on a GPU, off under software GL.
/// </summary>
public sealed record Options(string? DataDir, int? Frames, string? Screenshot, bool Headless, string? CheckImage, bool? Msaa = null, bool BenchRender = false)
{
    public static Options Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null, screenshot = null, checkImage = null;
        int? frames = null;
        bool headless = false;
        bool? msaa = null;
        bool benchRender = false;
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
        return new Options(dataDir, frames, screenshot, headless, checkImage, msaa, benchRender);
    }

    public const string Usage =
        "Usage: Arena.Desktop [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--headless] [--msaa on|off|auto]\n" +
        "       Arena.Desktop --bench-render [--screenshot FILE.png]   (time 600 frames of the render probe scene)\n" +
        "       Arena.Desktop --check-image FILE.png   (exit 1 when the picture is missing or a single colour)";
}
