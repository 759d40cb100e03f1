/*
 * Drives a headless engine loop frame by frame to pin when component hooks run and when objects
 * stop counting as alive. Each test opens a HeadlessHost before it creates any GameObject, then
 * changes state and calls Step. Order is checked through a shared journal: a HookRecorder adds
 * "label.hook" entries, and the test compares the whole list, so an extra or missing hook fails as
 * surely as a swapped one. Journal and Label are set after AddComponent, so whether Awake shows up
 * in the journal depends on whether it was held back.
 */
namespace Arena.Engine.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void Scene_creation_hooks_all_run_before_any_first_frame_hook_and_first_frame_before_update()
    {
        var journal = new List<string>();
        // The builder does not run when the host is made but inside the first Step, as the empty
        // journal check shows. Awake is held while it runs, so Journal and Label, set after
        // AddComponent, are in place for the "a.Awake" entry.
        var scene = new SceneDefinition("Main", () =>
        {
            foreach (var label in new[] { "a", "b" })
            {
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

    sealed class InheritedRecorder : HookRecorder;

    /// <summary>
    /// Overrides LateUpdate alone, to show that a component without Start or Update still gets its
    /// late hook, after the Update of the others.
    /// </summary>
    sealed class LateOnly : Component
    {
        public List<string> Journal = new();
        public override void LateUpdate() => Journal.Add("late.LateUpdate");
    }

    [Fact]
    public void Hooks_inherited_or_late_only_run_in_creation_order_and_a_component_shown_later_starts_then()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var pooled = new GameObject("pooled");
        // Outside a scene builder, Awake and OnEnable run inside AddComponent on an active object.
        // They go to the recorder's own list before Journal is swapped, which is why neither is in
        // the expected list.
        var early = pooled.AddComponent<HookRecorder>();
        early.Journal = journal;
        early.Label = "pooled";
        // Hidden before its first frame, so Start is still owed. The first Step gives it nothing
        // after OnDisable; once shown, it gets OnEnable, Start and Update, ahead of "inherited"
        // because it was created earlier.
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
        Assert.Equal(["pooled.OnEnable", "pooled.Start", "pooled.Update", "inherited.Update", "late.LateUpdate"], journal);
    }

    [Fact]
    public void Component_on_inactive_object_awakens_when_first_shown_fields_usable_at_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("hidden");
        // The object must be hidden before AddComponent, or Awake would run there with no label.
        // Here it waits for the first SetActive(true) and so records "h.Awake".
        go.SetActive(false);
        var rec = go.AddComponent<HookRecorder>();
        rec.Label = "h";
        Assert.Empty(rec.Journal);

        go.SetActive(true);
        Assert.Equal(["h.Awake", "h.OnEnable"], rec.Journal);
        go.SetActive(false);
        Assert.Equal("h.OnDisable", rec.Journal[^1]);
    }

    [Fact]
    public void Destroy_marks_absent_at_once_and_removes_at_end_of_frame()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var rec = child.AddComponent<HookRecorder>();
        host.Step();

        // Destroying the parent marks the child's components dead at once too, but the child stays
        // in Objects until the next Step, when its OnDisable and OnDestroy run.
        GameObject.Destroy(parent);
        Assert.False(parent.IsAlive());
        Assert.False(rec.IsAlive());
        Assert.Contains(child, host.Loop.Objects);

        host.Step();
        Assert.DoesNotContain(child, host.Loop.Objects);
        // No Label was set, so entries start with a bare dot, such as ".OnDisable"; the trim
        // removes it.
        Assert.Equal(["OnDisable", "OnDestroy"], rec.Journal.TakeLast(2).Select(s => s.TrimStart('.')));
        Assert.False(((GameObject?)null).IsAlive());
    }

    [Fact]
    public void Objects_of_a_disposed_loop_count_as_gone()
    {
        GameObject survivor;
        // The loop ends with this block while the reference lives on, so IsAlive must turn false
        // without any Destroy call.
        using (new HeadlessHost())
        {
            survivor = new GameObject("singleton");
            Assert.True(survivor.IsAlive());
        }
        Assert.False(survivor.IsAlive());
        Assert.False(survivor.transform.IsAlive());
    }

    [Fact]
    public void Instantiate_builds_with_hooks_held_until_parented()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder");
        string? parentSeenInAwake = null;
        var prefab = new Prefab("thing", () =>
        {
            var go = new GameObject("thing");
            // Seen is assigned after AddComponent. If Awake were not held until Instantiate had
            // set the parent, Seen would still be null and parentSeenInAwake would stay null.
            go.AddComponent<ParentProbe>().Seen = p => parentSeenInAwake = p;
            return go;
        });

        var made = GameObject.Instantiate(prefab, holder.transform);

        Assert.Equal("holder", parentSeenInAwake);
        Assert.Same(holder.transform, made.transform.parent);
    }

    sealed class ParentProbe : Behaviour
    {
        public Action<string?>? Seen;
        public override void Awake() => Seen?.Invoke(transform.parent?.gameObject.name);
    }

    [Fact]
    public void Update_order_is_creation_order_even_when_awakened_later()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var first = new GameObject("first");
        // Hidden before its recorder is added, so "first" awakens after "second". The later Clear
        // drops those entries, leaving only the frame order, which must still follow creation.
        first.SetActive(false);
        first.AddComponent<HookRecorder>().Label = "first";
        var second = new GameObject("second").AddComponent<HookRecorder>();
        second.Label = "second";
        first.GetComponent<HookRecorder>()!.Journal = journal;
        second.Journal = journal;
        first.SetActive(true);
        journal.Clear();

        host.Step();

        Assert.Equal(["first.Start", "second.Start", "first.Update", "second.Update"], journal);
    }
}
