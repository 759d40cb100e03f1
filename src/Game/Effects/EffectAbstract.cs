using System.Numerics;
using System.Runtime.CompilerServices;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Engine.UI;
using Arena.Game.Combat;
using Color = Arena.Engine.Maths.Color;

namespace Arena.Game.Effects;

/// <summary>
/// The base of a pooled visual effect: a wide family of activation hooks (almost all empty, for the
/// kinds that use them), the busy test <see cref="IsUsing"/> and the hiding step <see cref="Deactive"/>.
/// An effect can follow a target's position (set by <see cref="SetParent"/>, carried out by an
/// <see cref="EffectFollow"/> added on the first such call); 0.1 s of game time
/// after it is disabled it drops the target and takes back its first scale.
/// </summary>
/// <remarks>
/// <c>Active(pos, 2)</c> means a size: the float overload carries a higher resolution priority than
/// the damage-number one, which callers reach by naming its argument (<c>Active(pos, amount: 2)</c>).
/// </remarks>
public abstract class EffectAbstract : Behaviour
{
    public const string ClearParentName = nameof(ClearParent);
    const float ClearParentDelay = 0.1f;

    /// <summary>Cleared by the stops; nothing reads it. Whether an effect is busy is <see cref="IsUsing"/>.</summary>
    public bool isUsing;

    protected Transform? t;
    protected Transform? parent;
    EffectFollow? follow;
    Vector3 defaultScale;

    /// <summary>The target whose position the effect takes each frame, through its <see cref="EffectFollow"/>.</summary>
    protected Transform? followedTarget
    {
        get => follow?.target;
        set
        {
            if (value == null)
            {
                if (follow != null) follow.target = null;
                return;
            }
            follow ??= GetComponent<EffectFollow>() ?? gameObject.AddComponent<EffectFollow>();
            follow.target = value;
        }
    }

    /// <summary>Runs <see cref="Init"/>, then follows <paramref name="parent"/>'s position; nothing is re-parented.</summary>
    public virtual EffectAbstract SetParent(Transform parent)
    {
        Init();
        followedTarget = parent;
        return this;
    }

    public virtual void Active() { }
    public virtual void Active(Transform parent) { }
    public virtual void Active(Image sr) { }

    [OverloadResolutionPriority(1)]
    public virtual EffectAbstract Active(Vector3 pos, float size) => this;

    public virtual EffectAbstract Active(Vector3 pos, Color color) => this;
    public virtual EffectAbstract Active(ShapeRenderer renderer) => this;
    public virtual EffectAbstract Active(Vector3 pos, BattleEffectType effectType) => this;
    public virtual EffectAbstract Active(Vector3 pos) => this;
    public virtual EffectAbstract Active(Vector3 pos, Vector3 direction) => this;
    public virtual void Active(Vector3 pos, int amount) { }
    public virtual EffectAbstract Active(Vector3 pos, int amount, bool isCritical, BattleEffectType effectType) => this;
    public virtual EffectAbstract Active(Vector3 pos, int amount, bool isCritical) => this;
    public virtual EffectAbstract SetColor(Color color) => this;
    public virtual EffectAbstract SetEffect(BattleEffectType effectType) => this;
    public virtual void Active(Vector3 pos, string amount) { }
    public virtual void Active(Vector3 pos, Action callback) { }
    public virtual void Active(int value, Vector3 pos, Action callback) { }
    public virtual void Active(Vector3[] pos, Action<int>[] callback) { }
    public virtual void Active(Action callback) { }

    /// <summary>True while the effect is busy; the manager hands out only effects for which it is false.</summary>
    public abstract bool IsUsing();

    /// <summary>
    /// Raised each time a busy effect turns free (<see cref="IsUsing"/> becomes false). The pools
    /// rely on it to know which effects are free without asking the busy ones, so a kind whose busy
    /// state can end must raise it through <see cref="OnFreed"/> when it does.
    /// </summary>
    public event Action? Freed;

    protected void OnFreed() => Freed?.Invoke();

    public virtual void Deactive()
    {
        gameObject.SetActive(false);
        isUsing = false;
    }

    /// <summary>The first call caches the transform, its parent and its scale; every call drops the target.</summary>
    public void Init()
    {
        if (t == null)
        {
            t = transform;
            parent = t.parent;
            defaultScale = t.localScale;
        }
        followedTarget = null;
        ClearParent();
    }

    /// <summary>Drops the target and restores the first scale; does nothing on an effect that never ran <see cref="Init"/>.</summary>
    public void ClearParent()
    {
        if (parent == null) return;
        followedTarget = null;
        t!.localScale = defaultScale;
    }

    public void SetActive() => gameObject.SetActive(true);

    public override void OnDisable() => Invoke(ClearParentName, ClearParentDelay);
}
