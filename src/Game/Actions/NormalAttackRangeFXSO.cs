using System.Numerics;
using Arena.Engine.Particles;
using Arena.Engine.Scene;

namespace Arena.Game.Actions;

/// <summary>
/// The declared family of ranged hit and muzzle effects. It has no concrete kind and nothing uses it;
/// its copies take a shallow copy of the templates and make no scene copies until <see cref="Init"/>.
/// </summary>
public abstract class NormalAttackRangeFXSO : FXScriptableObject
{
    public Prefab?[] fxObjs = [];
    public ParticleSystem?[] pars = [];

    public override void Init() => pars = MakeSceneCopies(fxObjs);

    public override FXScriptableObject InitNew()
    {
        var copy = (NormalAttackRangeFXSO)MemberwiseClone();
        copy.fxObjs = (Prefab?[])fxObjs.Clone();
        copy.pars = [];
        return copy;
    }

    public virtual void Hit(Vector3 pos) { }
    public virtual void Muzzle(Vector3 pos, Vector3 dir) { }
    public virtual void Cancel() { }
}

/// <summary>Moves the hit effect's object to the hit point without playing it.</summary>
public abstract class NormalAttackRangeFXSOBase : NormalAttackRangeFXSO
{
    public override void Hit(Vector3 pos)
    {
        var hit = pars.Length > 0 ? pars[0] : null;
        if (hit != null) hit.transform.position = pos;
    }
}
