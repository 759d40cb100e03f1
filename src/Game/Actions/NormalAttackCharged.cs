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
        CopyNames(n);
        timePreAttack = n.timePreAttack;
        timeRest = n.timeRest;
        listhits = n.listhits is null ? null : [.. n.listhits];
        selectedEffect = NormalAttackParts.EffectCopy(this, n.effects, effectIndex);
    }

    ActionSequences<ChargedStrike>? strikes;

    public override IEnumerator DoAttack(Character character) => (strikes ??= new()).Take().For(this, character);

    sealed class ChargedStrike : ActionSequence
    {
        NormalAttackCharged? attack;
        Character? character;
        Vector3 dir;
        WaitForSeconds? charge, rest;

        public ChargedStrike For(NormalAttackCharged a, Character c)
        {
            attack = a;
            character = c;
            return this;
        }

        protected override bool Advance()
        {
            NormalAttackCharged a = attack!;
            Character fighter = character!;
            switch (Step)
            {
                case 0:
                    a.c = fighter;
                    a.selectedEffect?.Charge(fighter);
                    dir = fighter.attackComponent?.GetAttackDir() ?? Vector3.Zero;
                    return Yield(Seconds(ref charge, a.timePreAttack), 1);
                case 1:
                    // The hero strikes where its target is now; other fighters where it was at the start.
                    if (fighter == Player.Instance) dir = fighter.attackComponent?.GetAttackDir() ?? dir;
                    a.OnAttack(dir);
                    return Yield(Seconds(ref rest, a.timeRest), 2);
                default:
                    a.EndAttack(fighter);
                    return Finish();
            }
        }
    }

    public override void CancelAttack(Character character)
    {
        base.CancelAttack(character);
        selectedEffect?.CancelCharge();
    }
}
