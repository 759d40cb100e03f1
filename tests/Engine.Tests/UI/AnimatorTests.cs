/*
 * Checks the closing animation of a UI panel, from setting the trigger to calling the end method
 * by name. UITestScene supplies the host and the widgets, and stepping its host advances the
 * animation.
 */
using Arena.Engine.UI;
using Arena.Engine.Timing;

namespace Arena.Engine.Tests.UI;

public sealed class AnimatorTests : IDisposable
{
    readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    public sealed class ClosingPanel : Behaviour
    {
        public int closed;
        /// <summary>
        /// The method the animator finds by name in the first test; the counter shows that it ran
        /// exactly once.
        /// </summary>
        public void Deactive()
        {
            closed++;
            gameObject.SetActive(false);
        }
    }

    [Fact]
    public void Close_fades_and_shrinks_in_unscaled_time_then_calls_the_named_method()
    {
        var panel = scene.Widget("Panel", Vector2.Zero, new Vector2(400, 400)).gameObject;
        panel.AddComponent<Image>();
        var script = panel.AddComponent<ClosingPanel>();
        var animator = panel.AddComponent<Animator>();
        // With game time standing still, only unscaled time can move the animation.
        Time.timeScale = 0f;
        scene.Host.Step();

        animator.SetTrigger(Animator.CloseTrigger);
        scene.Host.Step(6);
        Assert.True(animator.isClosing);
        Assert.Equal(0.5f, panel.GetComponent<CanvasGroup>()!.alpha, 2);
        Assert.Equal(0.9f, panel.transform.localScale.X, 2);
        Assert.Equal(0, script.closed);

        // Six frames reached alpha 0.5 and scale 0.9; seven more pass the end. Alpha and scale
        // must then be back at 1, so the hidden panel looks whole when shown again.
        scene.Host.Step(7);
        Assert.Equal(1, script.closed);
        Assert.False(panel.activeSelf);
        Assert.Equal(Vector3.One, panel.transform.localScale);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(animator.IsTriggerSet(Animator.CloseTrigger));
        Time.timeScale = 1f;
    }

    [Fact]
    public void A_reset_trigger_never_plays_and_a_missing_method_is_one_error()
    {
        var panel = scene.Widget("Panel", Vector2.Zero, new Vector2(400, 400)).gameObject;
        var animator = panel.AddComponent<Animator>();
        animator.SetTrigger("Close");
        animator.ResetTrigger("Close");
        scene.Host.Step(20);
        Assert.False(animator.isClosing);

        Debug.StderrEnabled = false;
        using var log = new LogCapture();
        animator.closeEndMethod = "Missing";
        animator.SetTrigger("Close");
        scene.Host.Step(20);
        // Closes a second time with the same missing method, which must not add a second error.
        // The panel stays active because nothing hid it.
        animator.SetTrigger("Close");
        scene.Host.Step(20);

        Assert.Single(log.Errors, e => e.Contains("\"Missing\""));
        Assert.True(panel.activeSelf);
    }
}
