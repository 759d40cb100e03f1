using Arena.Engine.Scene;

namespace Arena.Engine.Tests.Scene;

public class SceneLoadTests
{
    [Fact]
    public void AsyncLoadHoldsAtNinetyPercent_ActivatesLater_DisablesThenDestroysOldKeepsPersistent()
    {
        var journal = new List<string>();
        HookRecorder Make(string label)
        {
            var r = new GameObject(label).AddComponent<HookRecorder>();
            r.Journal = journal;
            r.Label = label;
            return r;
        }
        var scenes = new[]
        {
            new SceneDefinition("Loading", () => { Make("old"); GameObject.DontDestroyOnLoad(Make("keep").gameObject); }),
            new SceneDefinition("Arena", () => Make("new")),
        };
        using var host = new HeadlessHost(scenes);
        host.Step(2);

        var op = SceneManager.LoadSceneAsync("Arena")!;
        op.allowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.DoesNotContain("new.Awake", journal);

        op.allowSceneActivation = true;
        Assert.False(op.isDone);
        journal.Clear();
        host.Step(2);

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Arena", SceneManager.GetActiveScene().name);
        int disable = journal.IndexOf("old.OnDisable"), destroy = journal.IndexOf("old.OnDestroy"), awake = journal.IndexOf("new.Awake");
        Assert.True(disable >= 0 && disable < destroy && destroy < awake, string.Join(",", journal));
        Assert.DoesNotContain("keep.OnDisable", journal);
        Assert.Contains(host.Loop.Objects, o => o.name == "keep");
        Assert.DoesNotContain(host.Loop.Objects, o => o.name == "old");
    }

    [Fact]
    public void UnknownSceneNameGivesNull()
    {
        using var host = new HeadlessHost([new SceneDefinition("Only", () => { })]);
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void SyncLoadReplacesTheSceneAtTheNextFrame()
    {
        var scenes = new[] { new SceneDefinition("A", () => new GameObject("a")), new SceneDefinition("B", () => new GameObject("b")) };
        using var host = new HeadlessHost(scenes);
        host.Step();

        SceneManager.LoadScene(1);
        Assert.Contains(host.Loop.Objects, o => o.name == "a");
        host.Step();

        Assert.Equal(["b"], host.Loop.Objects.Select(o => o.name));
    }
}
