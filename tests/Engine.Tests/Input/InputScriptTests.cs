/*
 * Checks InputScript, which parses lines of "frame action arguments" and plays them into a
 * ScriptedInput. Run calls Advance and then host.Step for each frame, and the tests read the
 * outcome through the Input facade, the pointer state, the log or the script's Clock. Faults in
 * the text throw a FormatException at parse time, whereas faults that show up during play, such as
 * a missing widget or a refused spawn, are logged and the script goes on. Each test gets its own
 * host and input, since xUnit builds a new instance for every case.
 */
using System.Globalization;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Keys = Arena.Engine.Input.Input;

namespace Arena.Engine.Tests.Input;

public sealed class InputScriptTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly ScriptedInput input;

    public InputScriptTests() => input = ScriptedInput.For(host.Loop);

    public void Dispose() => host.Loop.Dispose();

    /// <summary>
    /// Advance must come before Step, so that the actions of a frame are in place when that same
    /// frame polls its input. The script keeps its own clock, so successive calls with one script
    /// carry on where the last one stopped.
    /// </summary>
    void Run(InputScript script, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            script.Advance(input, host.Loop);
            host.Step();
        }
    }

    [Fact]
    public void Actions_take_effect_at_their_frame_and_stay_until_changed()
    {
        // The first two actions are out of frame order and the key is written both as D and d;
        // neither may matter. Frame 5 holds two actions, and both apply.
        var script = InputScript.Parse("""
            # a comment line
            3 key D down   # steer right
            2 stick 0.5 -1
            5 key d up
            5 press 960 540
            6 move 1260 540
            7 release
            """);
        Assert.Equal(7, script.LastFrame);
        Run(script, 2);
        Assert.False(Keys.GetKey(KeyCode.D));
        // After two frames only the stick line has taken effect; D follows on frame 3.
        Assert.Equal(-1f, Keys.GetAxisRaw("Vertical"));
        Run(script, 1);
        Assert.True(Keys.GetKeyDown(KeyCode.D));
        Run(script, 1);
        Assert.True(Keys.GetKey(KeyCode.D));
        Run(script, 1);
        Assert.True(Keys.GetKeyUp(KeyCode.D));
        // Script positions are in the canvas's reference units, so the pointer is expected at
        // those numbers times the scale factor.
        float k = Canvas.ScaleFactorFor(Canvas.ReferenceResolution);
        var pointer = Assert.Single(host.Loop.GetSystem<InputSystem>().State.Pointers);
        Assert.Equal((new Vector2(960, 540) * k, true), (pointer.position, pointer.pressed));
        using var log = new LogCapture();
        Run(script, 2);
        pointer = Assert.Single(host.Loop.GetSystem<InputSystem>().State.Pointers);
        // A release keeps the pointer listed at its last position, here the one set by the move on
        // frame 6, with pressed turned off.
        Assert.Equal((new Vector2(1260, 540) * k, false), (pointer.position, pointer.pressed));
        Assert.Equal(["Input script 'script' played to its end (its frame 7)."], log.Messages);
    }

    sealed class Clicks : Behaviour, IPointerClickHandler
    {
        public int count;
        public void OnPointerClick(PointerEventData eventData) => count++;
    }

    [Fact]
    public void A_named_widget_is_pressed_at_its_centre_and_an_unknown_one_is_one_line()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("Go");
        button.transform.SetParent(canvas.transform, false);
        var rect = button.AddComponent<RectTransform>();
        rect.anchoredPosition = new Vector2(400, -200);
        rect.sizeDelta = new Vector2(100, 60);
        button.AddComponent<Image>();
        var clicks = button.AddComponent<Clicks>();
        using var log = new LogCapture();

        Run(InputScript.Parse("1 press @Go\n2 release\n3 press @Missing\n4 release", "clicks.txt"), 5);
        // The press of the missing widget presses nothing, so only the first click lands.
        Assert.Equal(1, clicks.count);
        var error = Assert.Single(log.Errors);
        Assert.Contains("clicks.txt:3", error);
        Assert.Contains("'Missing'", error);
    }

    [Fact]
    public void A_wait_holds_the_script_clock_until_its_widget_shows()
    {
        var script = InputScript.Parse("1 key A down\n2 wait @Later\n3 key A up");
        Run(script, 5);
        // The clock stops at 1, the last frame played, because the wait on frame 2 cannot finish.
        // Real frames go on, and A stays held.
        Assert.Equal(1, script.Clock);
        Assert.True(Keys.GetKey(KeyCode.A));

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("Later").AddComponent<RectTransform>().transform.SetParent(canvas.transform, false);
        Run(script, 1);
        // Once the widget shows, the clock moves by one per frame again, so A is released one
        // frame later, at 3.
        Assert.Equal(2, script.Clock);
        Run(script, 1);
        Assert.Equal(3, script.Clock);
        Assert.False(Keys.GetKey(KeyCode.A));
    }

    [Fact]
    public void A_wait_that_never_ends_gives_up_with_one_line()
    {
        using var log = new LogCapture();
        var script = InputScript.Parse("1 wait @Never\n2 key A down");
        // The two extra frames leave room for the wait to give up and for the key action of frame
        // 2 to follow.
        Run(script, InputScript.MaxWaitFrames + 2);
        Assert.True(Keys.GetKey(KeyCode.A));
        Assert.Contains("'Never' was not shown", Assert.Single(log.Errors));
    }

    /// <summary>
    /// Each row breaks one rule of the line format. The key rows matter because Enum.TryParse
    /// accepts numbers such as 5 and -1 and lists such as A,B, so a parser that leaned on it alone
    /// would let them through. Frames start at 1, stick values stay within [-1, 1], and an enemy id
    /// may be 0 while a level may not.
    /// </summary>
    [Theory]
    [InlineData("5 wait Later", "takes @WidgetName")]
    [InlineData("0 key D down", "frame number")]
    [InlineData("x key D down", "frame number")]
    [InlineData("5", "action is missing")]
    [InlineData("5 key Dee down", "not a key name")]
    [InlineData("5 key None down", "not a key name")]
    [InlineData("5 key 5 down", "'5' is not a key name (the key names are listed in src/Engine/Input/KeyCode.cs)")]
    [InlineData("5 key A,B down", "'A,B' is not a key name")]
    [InlineData("5 key -1 down", "'-1' is not a key name")]
    [InlineData("5 key 0x2 down", "'0x2' is not a key name")]
    [InlineData("5 key D sideways", "neither down nor up")]
    [InlineData("5 key D", "takes a key name")]
    [InlineData("5 stick 2 0", "[-1, 1]")]
    [InlineData("5 press 10", "X Y or @WidgetName")]
    [InlineData("5 press 10 NaN", "not a number")]
    [InlineData("5 move @", "X Y or @WidgetName")]
    [InlineData("5 release now", "takes nothing")]
    [InlineData("5 jump", "unknown action")]
    [InlineData("5 seed", "'seed' takes a whole number")]
    [InlineData("5 seed -3", "'seed' takes a whole number")]
    [InlineData("5 seed 1 2", "'seed' takes a whole number")]
    [InlineData("5 spawn-kind 2", "takes an enemy id and a level")]
    [InlineData("5 spawn-kind 2 1 3", "takes an enemy id and a level")]
    [InlineData("5 spawn-kind -1 1", "'-1' is not an enemy id")]
    [InlineData("5 spawn-kind boss 1", "'boss' is not an enemy id")]
    [InlineData("5 spawn-kind 2 0", "'0' is not a level")]
    [InlineData("5 spawn-kind 2 1.5", "'1.5' is not a level")]
    public void A_bad_line_is_named_with_its_file_and_line(string line, string why)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("1 key A down\n" + line, "smoke.txt"));
        Assert.StartsWith("smoke.txt:2: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData("a", KeyCode.A)]
    [InlineData("SPACE", KeyCode.Space)]
    [InlineData("leftArrow", KeyCode.LeftArrow)]
    [InlineData("alpha1", KeyCode.Alpha1)]
    [InlineData("f12", KeyCode.F12)]
    public void A_key_is_named_as_in_the_key_list_in_any_case(string name, KeyCode key)
    {
        Run(InputScript.Parse($"1 key {name} down"), 1);
        Assert.True(Keys.GetKey(key));
    }

    [Theory]
    [InlineData("1 key D down\r3 key D up\r", 2)]
    [InlineData("1 key D down\r\n3 key D up\r\n", 2)]
    [InlineData("1 key D down\n\r3 key D up", 3)]
    public void Lines_end_at_a_carriage_return_a_line_feed_or_both(string text, int secondLine)
    {
        Assert.Equal(3, InputScript.Parse(text).LastFrame);
        // Swapping the second action for an unknown one makes the parser reveal which line number
        // it gave it.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text.Replace("key D up", "jump", StringComparison.Ordinal), "cr.txt"));
        Assert.StartsWith($"cr.txt:{secondLine}: unknown action 'jump'", e.Message);
    }

    [Theory]
    [InlineData("5 key {0} down")]
    [InlineData("5 {0}")]
    [InlineData("{0} key A down")]
    [InlineData("5 stick {0} 0")]
    public void A_bad_word_is_quoted_on_one_line_and_cut_after_80_characters(string line)
    {
        // Starts with two control characters, the second opening a terminal escape sequence, which
        // must not reach a console as they are.
        string word = "\u0001\u001b[2J" + new string('x', 200);
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(string.Format(CultureInfo.InvariantCulture, line, word), "bad.txt"));
        Assert.DoesNotContain(e.Message, char.IsControl);
        // The limit counts characters before escaping: the two control characters and "[2J" make
        // 5, leaving room for 75 of the x's. The escaped text is therefore longer than 80.
        Assert.Contains("'\\u0001\\u001b[2J" + new string('x', 80 - 5) + "…'", e.Message);
    }

    [Fact]
    public void Spawn_kind_sets_the_spawn_control_at_its_frame_and_a_refusal_is_one_line_naming_it()
    {
        var set = new List<(int, int)>();
        var script = InputScript.Parse("2 spawn-kind 4 26\n3 SPAWN-KIND 0 1\n4 spawn-kind 9 1", "crowd.txt");
        // The callback returns null when it accepts the pair, or the reason for refusing it, which
        // ends up in the log line.
        script.SpawnKind = (id, level) =>
        {
            if (id > 4) return "no such enemy";
            set.Add((id, level));
            return null;
        };
        Run(script, 2);
        Assert.Equal([(4, 26)], set);
        using var log = new LogCapture();
        Run(script, 2);
        Assert.Equal([(4, 26), (0, 1)], set);
        var error = Assert.Single(log.Errors);
        // The number 3 is the line in the text, not the frame, which is 4.
        Assert.StartsWith("crowd.txt:3: spawn-kind 9 1 not set (no such enemy)", error);
    }

    [Fact]
    public void A_seed_restarts_the_random_numbers_at_its_frame()
    {
        var script = InputScript.Parse("2 seed 20");
        Run(script, 1);
        // Moves the generator to another state just before the seed line plays, so a match with
        // seed 20 below has to come from the script.
        Arena.Engine.Maths.Random.InitState(7);
        // Advance runs without host.Step, so no frame work can draw a number between seeding and
        // the read below.
        script.Advance(input, host.Loop);
        int first = Arena.Engine.Maths.Random.Range(0, 1_000_000);
        Arena.Engine.Maths.Random.InitState(20);
        Assert.Equal(Arena.Engine.Maths.Random.Range(0, 1_000_000), first);
    }

    [Fact]
    public void Spawn_kind_with_nothing_to_set_it_is_one_line_and_the_script_goes_on()
    {
        using var log = new LogCapture();
        // SpawnKind is left unset, so the action has nothing to call; the key on the next frame
        // shows that play continues.
        var script = InputScript.Parse("1 spawn-kind 1 1\n2 key A down", "crowd.txt");
        Run(script, 2);
        Assert.True(Keys.GetKey(KeyCode.A));
        Assert.StartsWith("crowd.txt:1: spawn-kind 1 1 not set", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_file_is_read_up_to_4_MiB_and_a_larger_one_is_refused()
    {
        string path = Path.Combine(Path.GetTempPath(), "input-script-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // The first line takes 13 bytes and the last line feed 1, so MaxBytes - 14 spaces make
            // the file exactly MaxBytes long. The single space appended later takes it one byte
            // over.
            File.WriteAllText(path, "1 key A down\n" + new string(' ', InputScript.MaxBytes - 14) + "\n");
            Assert.Equal(1, InputScript.Load(path).LastFrame);
            File.AppendAllText(path, " ");
            Assert.Equal($"Input script '{path}' cannot be read: it is larger than 4 MiB (a script has one short line an action)",
                Assert.Throws<FormatException>(() => InputScript.Load(path)).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_is_a_format_error_naming_it()
    {
        // The directory is missing as well as the file, and that too must surface as a
        // FormatException.
        string path = Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "script.txt");
        var e = Assert.Throws<FormatException>(() => InputScript.Load(path));
        Assert.Contains(path, e.Message);
    }
}
