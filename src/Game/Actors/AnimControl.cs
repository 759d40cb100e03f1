using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine.Scene;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actors;

/// <summary>
/// Plays a fighter's body skeleton: turns run, idle and rest into animation names and plays named
/// animations on numbered tracks, handing back the track entry so callers can follow its events.
/// </summary>
public class AnimControl : Behaviour
{
    public Transform? animPar;
    public SkeletonAnimation? anim;
    public string animRunName = "run/";
    public string animIdleName = "idle/";
    public string animRestName = "rest";

    bool missingBodyReported;

    public virtual void SetUp()
    {
    }

    /// <summary>Loops <see cref="animIdleName"/> + <paramref name="add"/>, unless it already plays on track 0.</summary>
    public virtual TrackEntry? Idle(string add, int entry) => PlayUnlessCurrent(animIdleName, add, entry);

    /// <summary>Loops <see cref="animRunName"/> + <paramref name="add"/>, unless it already plays on track 0.</summary>
    public virtual TrackEntry? Run(string add, int entry) => PlayUnlessCurrent(animRunName, add, entry);

    /// <summary>Loops <see cref="animRestName"/> + <paramref name="add"/>, restarting it when it already plays.</summary>
    public virtual TrackEntry? Rest(string add, int entry) => SetAnim(animRestName + add, true, entry);

    public virtual TrackEntry? SetAnim(string animName, bool isLoop, int entry) =>
        Body()?.AnimationState.SetAnimation(entry, animName, isLoop);

    /// <summary>Queues behind what plays on the track; <paramref name="delay"/> is the runtime's queue delay.</summary>
    public virtual TrackEntry? AddAnim(string animName, bool isLoop, int entry, float delay) =>
        Body()?.AnimationState.AddAnimation(entry, animName, isLoop, delay);

    public virtual void ClearTrack(int entry) => Body()?.AnimationState.ClearTrack(entry);

    /// <summary>The name of the animation on track 0 of the body, or null when none plays.</summary>
    public string? GetCurrentAnim() => Body()?.AnimationState.GetCurrent(0)?.Animation.Name;

    /// <summary>Mirrors the body when <paramref name="dir"/> points left, and rebuilds the skeleton.</summary>
    public void Flip(Vector3 dir)
    {
        if (Body() is not { } body) return;
        body.initialFlipX = !(dir.X >= 0f);
        body.Initialize(true);
    }

    /// <summary>
    /// Compares the current name with prefix and suffix in place, so the per-frame calls of run and
    /// idle build no text unless the animation changes. The comparison is always made with track 0.
    /// </summary>
    TrackEntry? PlayUnlessCurrent(string prefix, string add, int entry)
    {
        if (Body() is not { } body) return null;
        string? current = body.AnimationState.GetCurrent(0)?.Animation.Name;
        if (current != null && current.Length == prefix.Length + add.Length
            && current.StartsWith(prefix, StringComparison.Ordinal)
            && current.AsSpan(prefix.Length).SequenceEqual(add))
            return null;
        return SetAnim(prefix + add, true, entry);
    }

    /// <summary>The body skeleton; a missing one is reported once, as run and idle are asked for every frame.</summary>
    SkeletonAnimation? Body()
    {
        if (anim.IsAlive()) return anim;
        if (!missingBodyReported) Debug.LogError($"AnimControl on '{name}' has no body skeleton; its animations are skipped.");
        missingBodyReported = true;
        return null;
    }
}
