using System.Collections;
using System.Numerics;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;

namespace Arena.Game.Actions;

/// <summary>A normal attack that charges, waits, strikes once toward its target and rests.</summary>
public abstract class NormalAttackCharged : NormalAttackScriptable
{
    public NormalAttackFXSO?[] effects = [];
    public float timePreAttack = 0.5f;
    public float timeRest = 0.5f;

    /// <summary>The attack's own hits (not the sheet's); the first is dealt.</summary>
    public List<ComboHit>? listhits;

    public NormalAttackFXSO? selectedEffect;

    /// <summary>The fighter running the attack; not the base's sequence handle of the same name.</summary>
    public new Character? c;

    /// <summary>Copies the names, timings and hits of <paramref name="n"/> and a copy of its effect <paramref name="effectIndex"/>.</summary>
    protected void CloneCharged(NormalAttackCharged n, int effectIndex)
    {
        name = n.name;
        attackName = n.attackName;
        timePreAttack = n.timePreAttack;
        timeRest = n.timeRest;
        listhits = n.listhits is null ? null : [.. n.listhits];
        selectedEffect = NormalAttackParts.EffectCopy(this, n.effects, effectIndex);
    }

    public override IEnumerator DoAttack(Character character)
    {
        c = character;
        selectedEffect?.Charge(character);
        Vector3 dir = character.attackComponent?.GetAttackDir() ?? Vector3.Zero;
        yield return new WaitForSeconds(timePreAttack);
        // The hero strikes where its target is now; other fighters where it was at the start.
        if (character == Player.Instance) dir = character.attackComponent?.GetAttackDir() ?? dir;
        OnAttack(dir);
        yield return new WaitForSeconds(timeRest);
        EndAttack(character);
    }

    public override void CancelAttack(Character character)
    {
        base.CancelAttack(character);
        selectedEffect?.CancelCharge();
    }
}
