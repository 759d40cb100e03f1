/*
 * Checks how SceneManager swaps scenes: held async loads, direct loads, and what happens when the
 * two meet. Scenes are small builders whose objects carry telling names, so the names in
 * host.Loop.Objects show which scene is in place. A load call only files a request; the old scene
 * goes and the new builder runs in a later Step, so the assertions sit on both sides of a Step. An
 * async load that loses to a later direct one must finish as abandoned and never build its scene
 * afterwards.
 */
namespace Arena.Engine.Tests.Scene;

public class SceneLoadTests
{
    [Fact]
    public void Async_load_holds_at_ninety_percent_activates_later_disables_then_destroys_old_keeps_persistent()
    {
        var journal = new List<string>();
        HookRecorder Make(string label)
        {
            var r = new GameObject(label).AddComponent<HookRecorder>();
            r.Journal = journal;
            r.Label = label;
            return r;
        }
        // "old" belongs to its scene and must go with it, while "keep" is marked to outlive the
        // switch and must not even be disabled.
        var scenes = new[]
        {
            new SceneDefinition("Loading", () => { Make("old"); GameObject.DontDestroyOnLoad(Make("keep").gameObject); }),
            new SceneDefinition("Arena", () => Make("new")),
        };
        using var host = new HeadlessHost(scenes);
        host.Step(2);

        var op = SceneManager.LoadSceneAsync("Arena")!;
        op.allowSceneActivation = false;
        // Ten frames are more than the load needs, so the 0.9 is a stop and not a passing value:
        // progress waits there for as long as activation is refused.
        host.Step(10);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.DoesNotContain("new.Awake", journal);

        op.allowSceneActivation = true;
        // Giving permission does not activate on the spot; the switch happens within the next two
        // frames.
        Assert.False(op.isDone);
        journal.Clear();
        host.Step(2);

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Arena", SceneManager.GetActiveScene().name);
        // IndexOf gives -1 for an absent entry. Since disable must be at least 0 and each index
        // greater than the one before, the chain also proves that all three hooks ran.
        int disable = journal.IndexOf("old.OnDisable"), destroy = journal.IndexOf("old.OnDestroy"), awake = journal.IndexOf("new.Awake");
        Assert.True(disable >= 0 && disable < destroy && destroy < awake, string.Join(",", journal));
        Assert.DoesNotContain("keep.OnDisable", journal);
        Assert.Contains(host.Loop.Objects, o => o.name == "keep");
        Assert.DoesNotContain(host.Loop.Objects, o => o.name == "old");
    }

    [Fact]
    public void Unknown_scene_name_gives_null()
    {
        // An unknown name is answered with null and not an exception, which is why the other tests
        // put "!" after the call.
        using var host = new HeadlessHost([new SceneDefinition("Only", () => { })]);
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void Sync_load_replaces_the_scene_at_the_next_frame()
    {
        var scenes = new[] { new SceneDefinition("A", () => new GameObject("a")), new SceneDefinition("B", () => new GameObject("b")) };
        using var host = new HeadlessHost(scenes);
        host.Step();

        // The number is a position in the scenes array, so 1 means "B". Object "a" is still there
        // after the call, because the swap waits for the next Step.
        SceneManager.LoadScene(1);
        Assert.Contains(host.Loop.Objects, o => o.name == "a");
        host.Step();

        Assert.Equal(["b"], host.Loop.Objects.Select(o => o.name));
    }

    /// <summary>
    /// With 10 the load is already waiting for permission when the direct load comes; with 0 no
    /// frame has passed since it was asked for. Both must be given up in the same way.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(0)]
    public void A_direct_load_replaces_an_async_load_not_yet_active_which_reports_it_was_abandoned(int framesHeld)
    {
        var journal = new List<string>();
        var scenes = new[]
        {
            new SceneDefinition("Loading", () => new GameObject("loading")),
            new SceneDefinition("Arena", () =>
            {
                var r = new GameObject("arena").AddComponent<HookRecorder>();
                r.Journal = journal;
                r.Label = "arena";
            }),
            new SceneDefinition("Menu", () => new GameObject("menu")),
        };
        using var host = new HeadlessHost(scenes);
        host.Step();
        var held = SceneManager.LoadSceneAsync("Arena")!;
        held.allowSceneActivation = false;
        int completions = 0;
        // Counts calls, as the event must fire exactly once: inside LoadScene, before any further
        // frame, and not again when activation is allowed later.
        held.completed += _ => completions++;
        host.Step(framesHeld);
        using var log = new LogCapture();

        SceneManager.LoadScene("Menu");
        Assert.True(held.isAbandoned);
        Assert.True(held.isDone);
        Assert.Equal(1, completions);
        host.Step();

        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(["menu"], host.Loop.Objects.Select(o => o.name));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Message;
        Assert.Contains("'Arena'", warning);
        Assert.Contains("'Menu'", warning);
        // Permission given too late must not revive the load. Three more frames leave "Menu"
        // active, and the empty journal shows that the recorder of "Arena" never awoke.
        held.allowSceneActivation = true;
        host.Step(3);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Empty(journal);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_scenes_builder_that_loads_another_directly_abandons_its_own_load_and_leaves_nothing_behind()
    {
        var scenes = new[]
        {
            new SceneDefinition("Loading", () => new GameObject("loading")),
            new SceneDefinition("Arena", () =>
            {
                // Created before the builder asks for "Menu", this object is the leftover to watch
                // for: the final list may hold only "menu".
                new GameObject("arena");
                SceneManager.LoadScene("Menu");
            }),
            new SceneDefinition("Menu", () => new GameObject("menu")),
        };
        using var host = new HeadlessHost(scenes);
        host.Step();

        var op = SceneManager.LoadSceneAsync("Arena")!;
        // Three frames cover both steps: the async load reaching its builder, and the direct load
        // asked for inside it taking over.
        host.Step(3);

        Assert.True(op.isAbandoned);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(["menu"], host.Loop.Objects.Select(o => o.name));
    }

    [Fact]
    public void An_async_load_asked_after_a_direct_one_runs_after_it()
    {
        var scenes = new[] { new SceneDefinition("A", () => new GameObject("a")), new SceneDefinition("B", () => new GameObject("b")), new SceneDefinition("C", () => new GameObject("c")) };
        using var host = new HeadlessHost(scenes);
        host.Step();

        SceneManager.LoadScene("B");
        // The order of the two requests decides: an async load asked for before a direct one is
        // abandoned, but one asked for after it stays queued. "B" is active after one frame and
        // "C" after two more.
        var later = SceneManager.LoadSceneAsync("C")!;
        host.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.False(later.isAbandoned);
        host.Step(2);

        Assert.True(later.isDone);
        Assert.Equal("C", SceneManager.GetActiveScene().name);
    }
}
