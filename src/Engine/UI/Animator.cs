using System.Numerics;
using System.Reflection;
using Arena.Engine.Logging;
using Arena.Engine.Scene;
using Arena.Engine.Timing;

namespace Arena.Engine.UI;

/// <summary>
/// A small animator for panels. Triggers stay set until an animation takes them or
/// <see cref="ResetTrigger"/> clears them. The trigger "Close" plays the close animation: over
/// <see cref="closeDuration"/> seconds of unscaled time (so it runs while the game is paused)
/// the panel fades out and shrinks about its pivot; at the end the look is restored and the
/// method named <see cref="closeEndMethod"/> is called on every component of the object that has
/// it, as an animation event would (the panel's method that hides it).
/// </summary>
public sealed class Animator : Behaviour
{
    public const string CloseTrigger = "Close";
    const float ClosedScale = 0.8f;

    static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    readonly HashSet<string> triggers = new();
    float elapsed;
    Vector3 restingScale;
    CanvasGroup? group;
    bool reportedMissing;

    public float closeDuration { get; set; } = 0.2f;
    public string closeEndMethod { get; set; } = "Deactive";

    public bool isClosing { get; private set; }

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public override void Update()
    {
        if (!isClosing && triggers.Remove(CloseTrigger))
        {
            isClosing = true;
            elapsed = 0f;
            restingScale = transform.localScale;
            group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        }
        if (!isClosing) return;

        elapsed += Time.unscaledDeltaTime;
        float k = closeDuration > 0f ? Math.Clamp(elapsed / closeDuration, 0f, 1f) : 1f;
        group!.alpha = 1f - k;
        transform.localScale = restingScale * (1f + (ClosedScale - 1f) * k);
        if (k < 1f) return;

        Restore();
        CallEndMethod();
    }

    public override void OnDisable()
    {
        if (isClosing) Restore();
    }

    void Restore()
    {
        isClosing = false;
        if (group != null) group.alpha = 1f;
        transform.localScale = restingScale;
    }

    void CallEndMethod()
    {
        bool found = false;
        foreach (var c in GetComponents<Component>())
        {
            var key = (c.GetType(), closeEndMethod);
            if (!Methods.TryGetValue(key, out var method))
            {
                method = c.GetType().GetMethod(closeEndMethod, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                Methods[key] = method;
            }
            if (method == null) continue;
            found = true;
            try { method.Invoke(c, null); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
        if (!found && !reportedMissing)
        {
            reportedMissing = true;
            Debug.LogError($"Animator on \"{name}\": no method \"{closeEndMethod}\" to call at the end of \"{CloseTrigger}\"");
        }
    }
}
