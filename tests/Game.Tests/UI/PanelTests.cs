/*
 * Tests the panel base class and the PanelManager that sets panels up, keeps the stack of shown
 * ones and routes the back key to them. CountingPanel stands in for a concrete panel and records
 * which hooks were reached. Sound cases use SoundWorld and its recording device, while the others
 * build a bare host with a manager. Objects are created before the first Host.Step because set-up
 * happens during that step; stack changes are then reported by hand through OnPanelShown and
 * OnPanelHidden.
 */
using Arena.Engine.Audio;
using Arena.Engine.Input;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Sound;
using Arena.Game.Tests.Sound;
using Arena.Game.UI;

namespace Arena.Game.Tests.UI;

/// <summary>A plain panel kind that counts its set-ups and back-key calls and can fail its set-up.</summary>
public sealed class CountingPanel : Panel
{
    public int postInits;
    public int backs;
    public int clears;
    public Exception? failure;

    public override void Clear() => clears++;

    public override void PostInit()
    {
        // Counted before the throw, so a failed set-up still shows as one attempt.
        postInits++;
        if (failure != null) throw failure;
    }

    public override void OnBack()
    {
        backs++;
        // The base call does the closing; without it the tests that expect the panel to be hidden
        // after a back key would fail.
        base.OnBack();
    }
}

public class PanelTests
{
    static CountingPanel Panel(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.AddComponent<CountingPanel>();
    }

    static PanelManager ManagerWithCamera()
    {
        // The manager logs an error when it finds no camera, so tests that expect an exact error
        // list need one in place.
        new GameObject("Camera").AddComponent<Camera>();
        return new GameObject("Panels").AddComponent<PanelManager>();
    }

    static void PressBack(HeadlessHost host)
    {
        var input = ScriptedInput.For(host.Loop);
        // The key is held for one frame and released for the next, so that consecutive calls count
        // as separate presses.
        input.SetKey(KeyCode.Escape);
        host.Step();
        input.SetKey(KeyCode.Escape, false);
        host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Show_and_hide_play_the_pop_up_sounds_and_hide_through_the_close_animation_or_at_once(bool withAnimator)
    {
        using var world = new SoundWorld();
        AudioClip open = SoundWorld.Clip("open"), close = SoundWorld.Clip("close");
        world.Manager((SFX.popUpOpen, open), (SFX.popUpClose, close));
        CountingPanel panel = Panel("Panel");
        // The animator is added before the first step, so it is there when the panel starts and
        // can be picked up in panel.ani.
        if (withAnimator) panel.gameObject.AddComponent<Animator>();
        world.Host.Step();

        panel.gameObject.SetActive(false);
        panel.Show();
        // The base shows nothing: a kind that appears does so itself.
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal((open, 0.5f), (world.Device.OneShots[^1].clip, world.Device.OneShots[^1].scale));

        panel.gameObject.SetActive(true);
        panel.Hide();
        Assert.Equal((close, 0.5f), (world.Device.OneShots[^1].clip, world.Device.OneShots[^1].scale));
        // With an animator, Hide only triggers the closing and the panel stays active for now;
        // without one it is inactive as soon as Hide returns.
        Assert.Equal(withAnimator, panel.gameObject.activeSelf);
        if (!withAnimator) return;
        Assert.Same(panel.GetComponent<Animator>(), panel.ani);
        Assert.True(panel.ani!.IsTriggerSet(Game.UI.Panel.CloseTrigger));
        // The close animation runs on unscaled time and ends by hiding the panel.
        Engine.Timing.Time.timeScale = 0f;
        world.Host.Step(4);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Without_a_sound_manager_panels_work_silently()
    {
        using var world = new SoundWorld();
        using var log = new LogCapture();
        CountingPanel panel = Panel("Panel");
        world.Host.Step();
        panel.Show();
        panel.PlaySFX(SoundWorld.Clip("click"));
        panel.Close();
        Assert.False(panel.gameObject.activeSelf);
        Assert.Empty(world.Device.OneShots);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_back_key_closes_the_top_panel_that_allows_it()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        PanelManager manager = ManagerWithCamera();
        CountingPanel a = Panel("A"), b = Panel("B");
        host.Step();

        // With nothing on the stack the key reaches no panel, even though both are visible.
        PressBack(host);
        Assert.Equal((0, 0), (a.backs, b.backs));

        manager.OnPanelShown(a);
        manager.OnPanelShown(b);
        manager.OnPanelShown(b);
        // The top of the stack comes first, and reporting B twice leaves a single entry.
        Assert.Equal([b, a], manager.stack);
        PressBack(host);
        Assert.Equal((false, true), (b.gameObject.activeSelf, a.gameObject.activeSelf));
        Assert.Equal([a], manager.stack);

        // A hidden panel on top is dropped; an override-back panel is popped but stays shown.
        a.overrideBack = true;
        CountingPanel hidden = Panel("Hidden");
        hidden.gameObject.SetActive(false);
        manager.OnPanelShown(hidden);
        // One press handles both: the hidden panel is discarded without an OnBack call, then A
        // beneath it receives the key. A's overrideBack keeps it visible although it leaves the
        // stack.
        PressBack(host);
        Assert.Empty(manager.stack);
        Assert.Equal((1, true, 0), (a.backs, a.gameObject.activeSelf, hidden.backs));

        // A persistent panel gets the back key and keeps its place, also once hidden.
        b.isPersistant = true;
        b.gameObject.SetActive(true);
        manager.OnPanelShown(b);
        PressBack(host);
        PressBack(host);
        Assert.Equal([b], manager.stack);
        // One call from the first press plus two here. The first of these two hides B, and the
        // second still reaches it because a persistent panel is not dropped for being hidden.
        Assert.Equal(3, b.backs);
        Assert.False(b.gameObject.activeSelf);

        // Switching back handling off leaves the stack alone but stops the key from reaching even
        // a persistent panel.
        manager.SetBack(false);
        PressBack(host);
        Assert.Equal(3, b.backs);

        // A is no longer on the stack, so this changes nothing and writes no HIDE line; the
        // removal of B is the one that is logged.
        manager.OnPanelHidden(a);
        Assert.Equal([b], manager.stack);
        manager.OnPanelHidden(b);
        Assert.Empty(manager.stack);
        Assert.Equal(["HIDE :B"], log.Messages.Where(m => m.StartsWith("HIDE", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_failing_set_up_is_logged_with_the_panels_name_and_the_others_still_set_up()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        PanelManager manager = ManagerWithCamera();
        CountingPanel listedBad = Panel("ListedBad"), listed = Panel("Listed");
        listedBad.failure = new InvalidOperationException("listed broke");
        manager.panels.AddRange([listedBad, listed]);
        CountingPanel first = Panel("First", manager.transform), bad = Panel("Bad", manager.transform), last = Panel("Last", manager.transform);
        bad.failure = new InvalidOperationException("child broke");
        var hud = new GameObject("HUD");
        hud.transform.SetParent(manager.transform, false);
        GameUI ui = hud.AddComponent<GameUI>();
        host.Step();

        Assert.Same(manager, PanelManager.Instance);
        Assert.Same(ui, GameUI.Instance);
        Assert.Equal(1f, manager.size.X, 4);
        // The value 1 for each panel shows that neither exception cut the loop short and that no
        // panel was set up twice.
        Assert.Equal([1, 1, 1, 1, 1], new[] { listedBad, listed, first, bad, last }.Select(p => p.postInits));
        // Listed panels come first, then the children in order. A failing child is left out of the
        // list, whereas a failing listed panel keeps the place it already had.
        Assert.Equal<Panel>([listedBad, listed, first, last, ui], manager.panels);
        Assert.Equal(2, log.Errors.Count);
        // The logged text is the panel's name, a space, a line break and then the exception, so
        // only its start is compared and the stack trace is ignored.
        Assert.StartsWith("ListedBad \n" + typeof(InvalidOperationException).FullName + ": listed broke", log.Errors[0]);
        Assert.StartsWith("Bad \n" + typeof(InvalidOperationException).FullName + ": child broke", log.Errors[1]);
    }

    [Fact]
    public void The_panels_are_cleared_when_the_manager_goes_and_a_missing_camera_is_one_line()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var manager = new GameObject("Panels").AddComponent<PanelManager>();
        CountingPanel child = Panel("A", manager.transform);
        host.Step();
        // The missing camera costs one error but does not prevent the child's set-up.
        Assert.Equal(1, child.postInits);
        Assert.Single(log.Errors);

        GameObject.Destroy(manager.gameObject);
        // Destruction is carried out during the step, which is when the manager clears its panels.
        host.Step();
        Assert.Equal(1, child.clears);
    }
}
