using System.Globalization;
using System.Numerics;
using Arena.Engine.Logging;
using Arena.Engine.Scene;
using Arena.Engine.Storage;
using Arena.Engine.UI;

namespace Arena.Engine.Input;

/// <summary>
/// A short text script of timed input actions for smoke runs, fed through a <see cref="ScriptedInput"/>.
/// One action a line, <c>FRAME ACTION ARGS</c>, in the script's own frames counted from 1; <c>#</c>
/// starts a comment; lines end in LF, CR LF or CR. Actions: <c>key NAME down|up</c> (NAME a member name of
/// <see cref="KeyCode"/> in any case, never a number), <c>stick X Y</c> (the gamepad's left stick),
/// <c>press WHERE</c>, <c>move WHERE</c> and <c>release</c> (the mouse, pointer 0), <c>wait @NAME</c>, and the
/// test-harness actions <c>seed N</c>, which restarts the game's random numbers from N (so spawn points and
/// skill rolls repeat from run to run), and <c>spawn-kind ID LEVEL</c>, which sets the enemy id (0 or more)
/// and level (1 or more) the pause panel's spawn control brings next, as an editor would, through
/// <see cref="SpawnKind"/>. WHERE is either <c>X Y</c> in the canvas's 1920 × 1080 reference units from the
/// lower-left corner, scaled to the window, or <c>@NAME</c>, the centre of the shown widget of that object
/// name. What is set stays until changed. While a <c>wait</c> is due and its widget is not shown (a scene
/// still loading), the script's clock stands still, for at most <see cref="MaxWaitFrames"/> frames.
/// </summary>
public sealed class InputScript
{
    public const int MousePointer = 0;
    public const int MaxWaitFrames = 1800;

    enum Kind { Key, Stick, Press, Move, Release, Wait, Seed, SpawnKind }

    /// <summary>One action; <c>number</c> is a seed's value or a spawn-kind's enemy id.</summary>
    readonly record struct Step(int frame, Kind kind, KeyCode key, bool down, Vector2 point, string? widget, int line, int number = 0, int level = 0);

    readonly Step[] steps;
    readonly string source;
    int next;
    int waited;
    Vector2 pointer;

    /// <summary>The script's frame: frames run so far, less those a wait held it still.</summary>
    public int Clock { get; private set; }

    InputScript(string source, Step[] steps)
    {
        this.source = source;
        this.steps = steps;
    }

    /// <summary>
    /// Carries out a <c>spawn-kind</c> action: sets the enemy id and level the spawn control brings next, and
    /// returns null, or why it could not. Unset (or failing), such an action is one error line naming it.
    /// </summary>
    public Func<int, int, string?>? SpawnKind { get; set; }

    /// <summary>The frame of the last action (0 for an empty script).</summary>
    public int LastFrame => steps.Length == 0 ? 0 : steps[^1].frame;

    /// <summary>The largest script file read: a smoke script is a few hundred short lines.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>How much of a bad word a message quotes.</summary>
    public const int MaxQuoted = 80;

    /// <summary>Key names as written in a script, any case: the members of <see cref="KeyCode"/> but None.</summary>
    static readonly Dictionary<string, KeyCode> KeyNames = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None)
        .ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Reads a script file of at most <see cref="MaxBytes"/>; anything but a regular file (a folder,
    /// a device, a pipe), a missing or larger file, or a bad line is a <see cref="FormatException"/> naming the file and line.
    /// </summary>
    public static InputScript Load(string path)
    {
        string shown = Printable(path, int.MaxValue);
        string? why = FileType.Of(path) switch
        {
            FileKind.Folder => "it is a folder",
            FileKind.Special => "it is not a regular file but a device, pipe or socket",
            _ => null,
        };
        if (why != null) throw new FormatException($"Input script '{shown}' cannot be read: {why}");
        string? text;
        try
        {
            text = ReadCapped(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FormatException($"Input script '{shown}' cannot be read: there is no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"Input script '{shown}' cannot be read: {e.Message}");
        }
        return text != null ? Parse(text, shown)
            : throw new FormatException($"Input script '{shown}' cannot be read: it is larger than {MaxBytes >> 20} MiB (a script has one short line an action)");
    }

    /// <summary>The file's text; null when it passes <see cref="MaxBytes"/> (a file may grow, or report no length, while read).</summary>
    static string? ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (stream.CanSeek && stream.Length > MaxBytes) return null;
        using var reader = new StreamReader(stream);
        var text = new System.Text.StringBuilder();
        var block = new char[16384];
        int n;
        // A character takes at least a byte, so more characters than that are more bytes too.
        while ((n = reader.Read(block)) > 0)
        {
            if (text.Length + n > MaxBytes) return null;
            text.Append(block, 0, n);
        }
        return text.ToString();
    }

    public static InputScript Parse(string text, string source = "script")
    {
        var steps = new List<Step>();
        string[] lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            string[] words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            steps.Add(ParseLine(words, source, i + 1));
        }
        // Actions of one frame keep their order; frames may be written out of order.
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.frame).ThenBy(p => p.i).Select(p => p.s).ToArray();
        return new InputScript(source, ordered);
    }

    /// <summary>
    /// <paramref name="text"/> fit for one line of a message: control characters escaped, and cut after
    /// <paramref name="max"/> characters, so a binary or runaway word cannot flood or break the log.
    /// </summary>
    static string Printable(string text, int max = MaxQuoted)
    {
        var shown = new System.Text.StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (i == max)
            {
                shown.Append('…');
                break;
            }
            if (!char.IsControl(c)) shown.Append(c);
            else shown.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return shown.ToString();
    }

    static Step ParseLine(string[] w, string source, int line)
    {
        FormatException Bad(string why) => new($"{source}:{line}: {why}");
        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw Bad($"'{Printable(w[0])}' is not a frame number (1 or more)");
        if (w.Length < 2) throw Bad("an action is missing after the frame");
        string action = w[1].ToLowerInvariant();
        int args = w.Length - 2;
        switch (action)
        {
            case "key":
                if (args != 2) throw Bad("'key' takes a key name and down or up");
                if (!KeyNames.TryGetValue(w[2], out KeyCode key))
                    throw Bad($"'{Printable(w[2])}' is not a key name (the key names are listed in src/Engine/Input/KeyCode.cs)");
                bool down = w[3].ToLowerInvariant() switch
                {
                    "down" => true,
                    "up" => false,
                    _ => throw Bad($"'{Printable(w[3])}' is neither down nor up"),
                };
                return new Step(frame, Kind.Key, key, down, default, null, line);
            case "stick":
                if (args != 2) throw Bad("'stick' takes x and y in [-1, 1]");
                var stick = new Vector2(Number(w[2], Bad), Number(w[3], Bad));
                if (MathF.Abs(stick.X) > 1f || MathF.Abs(stick.Y) > 1f) throw Bad("the stick's x and y lie in [-1, 1]");
                return new Step(frame, Kind.Stick, KeyCode.None, false, stick, null, line);
            case "press":
            case "move":
                var kind = action == "press" ? Kind.Press : Kind.Move;
                if (args == 1 && w[2].Length > 1 && w[2][0] == '@')
                    return new Step(frame, kind, KeyCode.None, false, default, w[2][1..], line);
                if (args != 2) throw Bad($"'{action}' takes X Y or @WidgetName");
                return new Step(frame, kind, KeyCode.None, false, new Vector2(Number(w[2], Bad), Number(w[3], Bad)), null, line);
            case "wait":
                if (args != 1 || w[2].Length < 2 || w[2][0] != '@') throw Bad("'wait' takes @WidgetName");
                return new Step(frame, Kind.Wait, KeyCode.None, false, default, w[2][1..], line);
            case "seed":
                if (args != 1 || !int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
                    throw Bad("'seed' takes a whole number (0 or more)");
                return new Step(frame, Kind.Seed, KeyCode.None, false, default, null, line, seed);
            case "spawn-kind":
                if (args != 2) throw Bad("'spawn-kind' takes an enemy id and a level");
                if (!int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                    throw Bad($"'{Printable(w[2])}' is not an enemy id (0 or more)");
                if (!int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                    throw Bad($"'{Printable(w[3])}' is not a level (1 or more)");
                return new Step(frame, Kind.SpawnKind, KeyCode.None, false, default, null, line, id, level);
            case "release":
                if (args != 0) throw Bad("'release' takes nothing");
                return new Step(frame, Kind.Release, KeyCode.None, false, default, null, line);
            default:
                throw Bad($"unknown action '{Printable(w[1])}' (key, stick, press, move, release, wait, seed, spawn-kind)");
        }
    }

    static float Number(string word, Func<string, FormatException> bad)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw bad($"'{Printable(word)}' is not a number");
        return v;
    }

    /// <summary>
    /// Runs one frame of the script: its clock moves on and every action due is set on
    /// <paramref name="input"/>; a due wait whose widget is not shown holds the clock. Returns the clock.
    /// </summary>
    public int Advance(ScriptedInput input, GameLoop loop)
    {
        Clock++;
        while (next < steps.Length && steps[next].frame <= Clock)
        {
            Step s = steps[next];
            if (s.kind == Kind.Wait && Find(s.widget!, loop) is null)
            {
                if (++waited < MaxWaitFrames)
                {
                    Clock--;
                    return Clock;
                }
                Debug.LogError($"{source}:{s.line}: '{Printable(s.widget!)}' was not shown within {MaxWaitFrames} frames; the script goes on.");
            }
            waited = 0;
            next++;
            switch (s.kind)
            {
                case Kind.Key:
                    input.SetKey(s.key, s.down);
                    break;
                case Kind.Stick:
                    input.SetStick(s.point);
                    break;
                case Kind.Press:
                case Kind.Move:
                    if (!Where(s, loop, out pointer)) break;
                    input.SetPointer(MousePointer, pointer, pressed: true);
                    break;
                case Kind.Release:
                    input.SetPointer(MousePointer, pointer, pressed: false);
                    break;
                case Kind.Seed:
                    Maths.Random.InitState(s.number);
                    break;
                case Kind.SpawnKind:
                    string? problem = SpawnKind is null ? "nothing sets the spawn control in this run" : SpawnKind(s.number, s.level);
                    if (problem != null)
                        Debug.LogError($"{source}:{s.line}: spawn-kind {s.number} {s.level} not set ({problem}); the spawn control brings what it did.");
                    break;
            }
            if (next == steps.Length) Debug.Log($"Input script '{source}' played to its end (its frame {Clock}).");
        }
        return Clock;
    }

    static RectTransform? Find(string widget, GameLoop loop)
    {
        foreach (GameObject go in loop.Objects)
        {
            // A scene built but still held by its loader is not shown yet.
            if (go.name == widget && go.IsAlive() && go.activeInHierarchy && go.scene is { isLoaded: true }
                && go.GetComponent<RectTransform>() is { } rect)
                return rect;
        }
        return null;
    }

    bool Where(in Step s, GameLoop loop, out Vector2 screen)
    {
        if (s.widget is null)
        {
            screen = s.point * Canvas.ScaleFactorFor(Canvas.ReferenceResolution);
            return true;
        }
        if (Find(s.widget, loop) is { } rect)
        {
            Rect r = rect.screenRect;
            screen = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
            return true;
        }
        Debug.LogError($"{source}:{s.line}: no shown widget named '{Printable(s.widget!)}' at frame {s.frame}; the pointer stays where it was.");
        screen = pointer;
        return false;
    }
}
