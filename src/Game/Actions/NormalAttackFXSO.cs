using System.Numerics;
using Arena.Engine.Maths;
using Arena.Engine.Particles;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>
/// The effect asset of a normal attack: entry 0 of <see cref="fxObjs"/> is the burst, played at the
/// hit moment; entry 1 the charge, attached while the attack winds up and stopped and cleared at the
/// hit or on cancel. The kinds differ in where they put the two. A copy whose entry is missing logs
/// one line (once per copy) and the effect operation does nothing, so the attack goes on without it.
/// </summary>
public abstract class NormalAttackFXSO : FXScriptableObject
{
    public const int BurstEntry = 0;
    public const int ChargeEntry = 1;

    public Prefab?[] fxObjs = [];

    /// <summary>One per <see cref="fxObjs"/> entry, made by <see cref="Init"/>; a template leaves it empty.</summary>
    public ParticleSystem?[] pars = [];

    bool reported;

    /// <summary>New top-level scene copies of every template; an earlier set stays in the scene, idle.</summary>
    public override void Init() => pars = MakeSceneCopies(fxObjs);

    public virtual void Action(Character fighter, float angle) { }
    public virtual void Action(Transform transform, float angle) { }
    public virtual void Cancel() { }
    public virtual void Charge(Character fighter) { }
    public virtual void Charge(Transform transform) { }
    public virtual void CancelCharge() { }

    /// <summary>A copy of the same kind with its own array of the same templates, and its own scene copies.</summary>
    protected T CopyAs<T>() where T : NormalAttackFXSO, new()
    {
        var copy = new T { name = name, fxObjs = (Prefab?[])fxObjs.Clone() };
        copy.Init();
        return copy;
    }

    protected ParticleSystem? Entry(int index)
    {
        var system = index < pars.Length ? pars[index] : null;
        if (system == null) ReportOnce($"Effect asset '{name}' has no particle system for its {(index == BurstEntry ? "burst" : "charge")} (entry {index} of {pars.Length}); it shows nothing.");
        return system;
    }

    /// <summary>A broken copy says so once, not at every attack.</summary>
    protected void ReportOnce(string message)
    {
        if (reported) return;
        reported = true;
        Debug.LogError(message);
    }

    /// <summary>Places the burst and plays it; angles are degrees about the vertical axis.</summary>
    protected static void PlayAt(ParticleSystem burst, Vector3 position, float angle)
    {
        burst.transform.position = position;
        burst.transform.rotation = Quaternion.Euler(0f, angle, 0f);
        burst.Play(true);
    }

    /// <summary>Moves the system under <paramref name="parent"/> (world rotation and scale kept) onto its origin.</summary>
    protected static void Attach(ParticleSystem system, Transform parent)
    {
        system.transform.SetParent(parent, true);
        system.transform.localPosition = Vector3.Zero;
    }

    protected void StopAndClearCharge()
    {
        var charge = Entry(ChargeEntry);
        if (charge == null) return;
        charge.Stop(true);
        charge.Clear(true);
    }
}
