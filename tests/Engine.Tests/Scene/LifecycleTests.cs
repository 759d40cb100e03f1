/*
 * Pins down when component hooks run and when objects count as alive. Most tests attach a
 * HookRecorder, which writes its label and the hook's name to a journal, then step a HeadlessHost
 * and compare the journal with the expected order. With no scene, a component added to an active
 * object gets Awake and OnEnable at once; inside a scene builder or a prefab builder they are held
 * back. Start and Update wait for a step.
 */
using Arena.Engine.Scene;

namespace Arena.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void SceneCreationHooksAllRunBeforeAnyFirstFrameHook_AndFirstFrameBeforeUpdate()
    {
        var journal = new List<string>();
        var scene = new SceneDefinition("Main", () =>
        {
            foreach (var label in new[] { "a", "b" })
            {
                // Journal and Label are set after AddComponent, so a labelled Awake entry proves
                // that the hook was held until the builder had set them.
                var rec = new GameObject(label).AddComponent<HookRecorder>();
                rec.Journal = journal;
                rec.Label = label;
            }
        });
        using var host = new HeadlessHost([scene]);
        Assert.Empty(journal);

        host.Step();

        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update"], journal);
    }

    /// <summary>
    /// Overrides nothing itself, so its hooks are found only if the loop also looks at those
    /// overridden in a base class.
    /// </summary>
    sealed class InheritedRecorder : HookRecorder;

    sealed class LateOnly : Component
    {
        public List<string> Journal = new();
        public override void LateUpdate() => Journal.Add("late.LateUpdate");
    }

    [Fact]
    public void HooksInheritedOrLateOnly_RunInCreationOrder_AndAComponentShownLaterStartsThen()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var pooled = new GameObject("pooled");
        var early = pooled.AddComponent<HookRecorder>();
        early.Journal = journal;
        early.Label = "pooled";
        // Hidden before any step, this object has had Awake but not Start. Its Start is owed until
        // the first step after it is shown again.
        pooled.SetActive(false);
        var inherited = new GameObject("inherited").AddComponent<InheritedRecorder>();
        inherited.Journal = journal;
        inherited.Label = "inherited";
        var late = new GameObject("late").AddComponent<LateOnly>();
        late.Journal = journal;
        host.Step();
        Assert.Equal(["pooled.OnDisable", "inherited.Start", "inherited.Update", "late.LateUpdate"], journal);

        journal.Clear();
        pooled.SetActive(true);
        host.Step();
        // The pooled object returns to its place by creation, ahead of the one that kept running,
        // and the other's Start is not repeated.
        Assert.Equal(["pooled.OnEnable", "pooled.Start", "pooled.Update", "inherited.Update", "late.LateUpdate"], journal);
    }

    [Fact]
    public void ComponentOnInactiveObjectAwakensWhenFirstShown_FieldsUsableAtOnce()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("hidden");
        go.SetActive(false);
        var rec = go.AddComponent<HookRecorder>();
        rec.Label = "h";
        Assert.Empty(rec.Journal);

        go.SetActive(true);
        // Both hooks run inside SetActive, without a step.
        Assert.Equal(["h.Awake", "h.OnEnable"], rec.Journal);
        go.SetActive(false);
        Assert.Equal("h.OnDisable", rec.Journal[^1]);
    }

    [Fact]
    public void DestroyMarksAbsentAtOnce_AndRemovesAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var rec = child.AddComponent<HookRecorder>();
        host.Step();

        GameObject.Destroy(parent);
        // Destroying the parent marks the child and its component as gone at once, but the child
        // stays in the loop's list until the next step ends.
        Assert.False(parent.IsAlive());
        Assert.False(rec.IsAlive());
        Assert.Contains(child, host.Loop.Objects);

        host.Step();
        Assert.DoesNotContain(child, host.Loop.Objects);
        // No label was set, so the entries begin with a bare dot, which is trimmed off.
        Assert.Equal(["OnDisable", "OnDestroy"], rec.Journal.TakeLast(2).Select(s => s.TrimStart('.')));
        Assert.False(((GameObject?)null).IsAlive());
    }

    [Fact]
    public void ObjectsOfADisposedLoopCountAsGone()
    {
        GameObject survivor;
        using (new HeadlessHost())
        {
            survivor = new GameObject("singleton");
            Assert.True(survivor.IsAlive());
        }
        // Nothing destroyed the object; ending its loop is enough. This matters for references
        // that outlive a host, such as statics.
        Assert.False(survivor.IsAlive());
        Assert.False(survivor.transform.IsAlive());
    }

    [Fact]
    public void InstantiateBuildsWithHooksHeldUntilParented()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder");
        string? parentSeenInAwake = null;
        var prefab = new Prefab("thing", () =>
        {
            var go = new GameObject("thing");
            go.AddComponent<ParentProbe>().Seen = p => parentSeenInAwake = p;
            return go;
        });

        var made = GameObject.Instantiate(prefab, holder.transform);

        // Had Awake run inside AddComponent, Seen would still be unset and the name would have
        // stayed null.
        Assert.Equal("holder", parentSeenInAwake);
        Assert.Same(holder.transform, made.transform.parent);
    }

    sealed class ParentProbe : Behaviour
    {
        public Action<string?>? Seen;
        public override void Awake() => Seen?.Invoke(transform.parent?.gameObject.name);
    }

    [Fact]
    public void UpdateOrderIsCreationOrder_EvenWhenAwakenedLater()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var first = new GameObject("first");
        first.SetActive(false);
        first.AddComponent<HookRecorder>().Label = "first";
        // This recorder awakens first because the earlier object is still hidden, so an order
        // based on awakening would put it in front.
        var second = new GameObject("second").AddComponent<HookRecorder>();
        second.Label = "second";
        first.GetComponent<HookRecorder>()!.Journal = journal;
        second.Journal = journal;
        first.SetActive(true);
        // Drops the entries from showing the first object, leaving just those of the step.
        journal.Clear();

        host.Step();

        Assert.Equal(["first.Start", "second.Start", "first.Update", "second.Update"], journal);
    }
}
