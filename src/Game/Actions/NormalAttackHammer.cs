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

    public override NormalAttackScriptable InitNew(Character c, int effectSkin)
    {
        var copy = new NormalAttackHammer();
        copy.Clone(this, effectSkin);
        return copy;
    }

    public override void Clone(NormalAttackScriptable n, int effectSkin)
    {
        var hammer = (NormalAttackHammer)n;
        name = hammer.name;
        attackName = hammer.attackName;
        selectedEffect = NormalAttackParts.EffectCopy(this, hammer.effects, 0);
    }

    /// <summary>The weapon faces 180 when the target stands at a smaller x than the fighter, else 0.</summary>
    public static float FacingAngle(Vector3 fighter, Vector3 target) => target.X < fighter.X ? 180f : 0f;

    public override IEnumerator DoAttack(Character character)
    {
        if (character is not Player { weapAnimTrans: { } weapon, animControl: AnimControlPlayer control })
        {
            Debug.LogError($"Hammer '{name}': '{character.name}' is not the hero with a weapon; the attack ends.");
            EndAttack(character);
            yield break;
        }
        TrackEntry? entry = control.SetWeapAnim(attackName ?? "", false, 0);
        if (entry != null) entry.Event += AnimationState_AttackEvent;
        if (character.attackComponent?.target is { } target)
        {
            float y = FacingAngle(character.transform.position, target.transform.position);
            weapon.eulerAngles = new Vector3(weapon.eulerAngles.X, y, 0f);
        }
        if (entry != null) entry.Complete += e => e.Event -= AnimationState_AttackEvent;
        control.SetAnim(characterAttackAnim, false, BodyTrack);
        yield return new WaitForSeconds(entry?.Animation.Duration ?? 0f);
        control.SetEmptyWeapAnim();
        control.anim?.AnimationState.SetEmptyAnimation(BodyTrack, 0f);
        EndAttack(character);
    }

    /// <summary>The burst at the hero, facing as the weapon does.</summary>
    public override void OnAttack(Vector3 dir)
    {
        if (Player.Instance is not { weapAnimTrans: { } weapon } hero) return;
        selectedEffect?.Action(hero, weapon.eulerAngles.Y);
    }
}
