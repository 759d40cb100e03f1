using Arena.Engine.Audio;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Sound;

namespace Arena.Game.UI;

/// <summary>
/// A screen or pop-up of the arena. Showing and hiding play the pop-up sounds when a sound manager
/// is present; hiding plays the "Close" animation when the panel has an animator (the animation
/// hides the object by calling <see cref="Deactive"/> at its end), or hides at once without one.
/// The base <see cref="Show"/> does not show the object: a kind that appears does so itself.
/// </summary>
public abstract class Panel : Behaviour
{
    public const string CloseTrigger = "Close";
    public const float PopUpVolume = 0.5f;

    /// <summary>The close animation; looked up on the panel's object at the first <see cref="Hide"/> when not set.</summary>
    public Animator? ani;

    /// <summary>The back key does not close this panel.</summary>
    public bool overrideBack;

    /// <summary>The panel stays on the back stack when the back key reaches it.</summary>
    public bool isPersistant;

    /// <summary>Called by the manager for every listed panel when the manager goes away.</summary>
    public virtual void Clear()
    {
    }

    public virtual void Show()
    {
        if (SoundManager.Instance.IsAlive()) SoundManager.Instance!.PlaySFX(SFX.popUpOpen, PopUpVolume, 0f);
        Active();
    }

    public virtual void Hide()
    {
        if (SoundManager.Instance.IsAlive()) SoundManager.Instance!.PlaySFX(SFX.popUpClose, PopUpVolume, 0f);
        if (!ani.IsAlive()) ani = GetComponent<Animator>();
        if (ani.IsAlive()) ani!.SetTrigger(CloseTrigger);
        else Deactive();
    }

    /// <summary>Hides the panel's object; the close animation ends here.</summary>
    public virtual void Deactive() => gameObject.SetActive(false);

    public virtual void Active()
    {
    }

    public virtual void ShowAfterAd()
    {
    }

    public virtual void Close() => Hide();

    /// <summary>The kind's one-time set-up, run by the panel manager at its first frame.</summary>
    public abstract void PostInit();

    public virtual void OnBack()
    {
        if (!overrideBack) Close();
    }

    /// <summary>Drops a pending "Close" (bound to an animation event, so a hidden panel does not close again when shown).</summary>
    public void ClearCloseTrigger()
    {
        if (ani.IsAlive()) ani!.ResetTrigger(CloseTrigger);
    }

    /// <summary>Plays a clip through the sound manager; silent without one.</summary>
    public void PlaySFX(AudioClip? clip)
    {
        if (SoundManager.Instance.IsAlive()) SoundManager.Instance!.PlaySFX(clip, 1f, 0f);
    }
}
