using System.Collections;
using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>
/// The hero's hammer: swings its weapon animation, turned toward the target's side, with a body
/// animation on body track 1, and shows its burst at the hit event. It deals no damage.
/// </summary>
public class NormalAttackHammer : NormalAttackScriptable
{
    public const int BodyTrack = 1;

    /// <summary>The body animation; every copy uses this default.</summary>
    public string characterAttackAnim = "attack/hammer/action";

    public NormalAttackFXSO?[] effects = [];
    public NormalAttackFXSO? selectedEffect;

    public override NormalAttackScriptable InitNew(Character c, int effectSkin) => CopyAs<NormalAttackHammer>(effectSkin);

    public override void Clone(NormalAttackScriptable n, int effectSkin)
    {
        var hammer = (NormalAttackHammer)n;
        CopyNames(hammer);
        selectedEffect = NormalAttackParts.EffectCopy(this, hammer.effects, 0);
    }

    /// <summary>The weapon faces 180 when the target stands at a smaller x than the fighter, else 0.</summary>
    public static float FacingAngle(Vector3 fighter, Vector3 target) => target.X < fighter.X ? 180f : 0f;

    ActionSequences<Swing>? swings;

    public override IEnumerator DoAttack(Character character) => (swings ??= new()).Take().For(this, character);

    sealed class Swing : ActionSequence
    {
        NormalAttackHammer? attack;
        Character? character;
        AnimControlPlayer? control;
        WaitForSeconds? swing;

        public Swing For(NormalAttackHammer a, Character c)
        {
            attack = a;
            character = c;
            control = null;
            return this;
        }

        protected override bool Advance()
        {
            NormalAttackHammer a = attack!;
            Character fighter = character!;
            if (Step == 0)
            {
                if (fighter is not Player { weapAnimTrans: { } weapon, animControl: AnimControlPlayer hero })
                {
                    Debug.LogError($"Hammer '{a.name}': '{fighter.name}' is not the hero with a weapon; the attack ends.");
                    a.EndAttack(fighter);
                    return Finish();
                }
                control = hero;
                TrackEntry? entry = hero.SetWeapAnim(a.attackName ?? "", false, 0);
                if (entry != null) entry.Event += a.AttackEventHandler;
                if (fighter.attackComponent?.target is { } target)
                {
                    float y = FacingAngle(fighter.transform.position, target.transform.position);
                    weapon.eulerAngles = new Vector3(weapon.eulerAngles.X, y, 0f);
                }
                if (entry != null) entry.Complete += a.DetachAttackEvent;
                hero.SetAnim(a.characterAttackAnim, false, BodyTrack);
                return Yield(Seconds(ref swing, entry?.Animation.Duration ?? 0f), 1);
            }
            control!.SetEmptyWeapAnim();
            control.anim?.AnimationState.SetEmptyAnimation(BodyTrack, 0f);
            a.EndAttack(fighter);
            return Finish();
        }
    }

    /// <summary>The burst at the hero, facing as the weapon does.</summary>
    public override void OnAttack(Vector3 dir)
    {
        if (Player.Instance is not { weapAnimTrans: { } weapon } hero) return;
        selectedEffect?.Action(hero, weapon.eulerAngles.Y);
    }
}
