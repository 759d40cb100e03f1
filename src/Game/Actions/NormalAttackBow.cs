/*
 * Runs the hero's bow attack as a sequence that aims frame by frame for the length of the weapon
 * animation, rests, and then ends the attack. DoAttack takes a Shot, whose first step checks the
 * fighter, stores it in the player field, starts the charge effect and hooks the attack's handlers
 * to the animation entry. The arrow is loosed separately in OnAttack, which reads that player
 * field and picks the target's position afresh. Cancelling also has to end the charge effect,
 * since the shot may not have come yet.
 */
using System.Collections;
using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine.Maths;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Combat;
using Arena.Game.Data;
using Arena.Game.Projectiles;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actions;

/// <summary>
/// The hero's bow: plays its weapon animation while it turns the aiming pivot toward the target,
/// and at the animation's hit event looses a pooled arrow horizontally at the first hit's speed.
/// </summary>
public class NormalAttackBow : NormalAttackScriptable
{
    public const float Rad2Deg = 57.29578f;

    /// <summary>Seconds of game time after the aiming time. Sheet row 1, column 9.</summary>
    public float timeRest = 0.5f;

    /// <summary>
    /// The choices a template offers; Clone passes them with the skin index to EffectCopy, and a
    /// running attack uses only selectedEffect.
    /// </summary>
    public NormalAttackFXSO?[] effects = [];
    public NormalAttackFXSO? selectedEffect;
    public string characterAttackAnim = "attack";
    /// <summary>
    /// Set by the first step of a Shot; while it is null, OnAttack looses nothing.
    /// </summary>
    public Player? player;

    public override NormalAttackScriptable InitNew(Character c, int effectSkin) => CopyAs<NormalAttackBow>(effectSkin);

    public override void Clone(NormalAttackScriptable n, int effectSkin)
    {
        var bow = (NormalAttackBow)n;
        CopyNames(bow);
        timeRest = bow.timeRest;
        range = bow.range;
        characterAttackAnim = bow.characterAttackAnim;
        // A new list, so adding or removing hits on the copy leaves the template's list alone.
        listHits = bow.listHits is null ? null : [.. bow.listHits];
        selectedEffect = NormalAttackParts.EffectCopy(this, bow.effects, effectSkin);
    }

    public override System.Action ReadData(List<RowData> rowDatas)
    {
        System.Action fill = base.ReadData(rowDatas);
        float rest = SheetCells.Float(rowDatas, 1, ActionSheet.RestColumn, "rest time", 0f);
        // Assigns only after every cell has been read, so a bad rest time leaves the base's values
        // unchanged too.
        return () =>
        {
            fill();
            timeRest = rest;
        };
    }

    ActionSequences<Shot>? shots;

    public override IEnumerator DoAttack(Character character) => (shots ??= new()).Take().For(this, character);

    /// <summary>Aims through the weapon animation, then rests before the attack ends.</summary>
    sealed class Shot : ActionSequence
    {
        NormalAttackBow? attack;
        Character? character;
        Player? hero;
        /// <summary>
        /// Seconds of aiming left, counted down by the frame time.
        /// </summary>
        float timer;
        WaitForSeconds? rest;

        public Shot For(NormalAttackBow a, Character c)
        {
            attack = a;
            character = c;
            hero = null;
            return this;
        }

        protected override bool Advance()
        {
            NormalAttackBow a = attack!;
            switch (Step)
            {
                case 0:
                    // The fighter must be a Player with both transforms and a player animation
                    // control; otherwise the attack ends within this first step, without a wait.
                    if (character is not Player { weapRotateTrans: not null, weapTrans: not null, animControl: AnimControlPlayer control } player)
                    {
                        Debug.LogError($"Bow '{a.name}': '{character!.name}' is not the hero with a bow; the attack ends.");
                        a.EndAttack(character);
                        return Finish();
                    }
                    hero = player;
                    a.player = player;
                    a.selectedEffect?.Charge(player.weapTrans);
                    float speed = player.attackComponent?.atkSpeed ?? 1f;
                    TrackEntry? entry = control.SetWeapAnim(a.attackName ?? "", false, 0);
                    // Stays 0 when no animation entry is returned, so the sequence goes straight
                    // to the rest.
                    timer = 0f;
                    if (entry != null)
                    {
                        entry.Event += a.AttackEventHandler;
                        entry.Complete += a.DetachAttackEvent;
                        // A 1 s animation at attack speed 2 gives 0.5 s of aiming.
                        timer = entry.Animation.Duration / speed;
                    }
                    Aim(player);
                    // The first countdown happens in the starting step itself, not a frame later.
                    goto case 1;
                case 1:
                    // With 0.05 s left and frames of 0.02 s the timer goes 0.03, 0.01, -0.01:
                    // three one-frame waits, then the rest begins.
                    if (timer > 0f)
                    {
                        timer -= Time.deltaTime;
                        Aim(hero!);
                        return Yield(null, 1);
                    }
                    return Yield(Seconds(ref rest, a.timeRest), 2);
                default:
                    // Called before Finish, while this Shot still counts as running, so an attack
                    // restarted by the end callback gets a different one.
                    a.EndAttack(character!);
                    return Finish();
            }
        }
    }

    /// <summary>Turns the aiming pivot toward the target in the floor's x–z plane.</summary>
    static void Aim(Player hero)
    {
        // Without a target the pivot keeps its last angle.
        if (hero.attackComponent?.target is not { } target) return;
        Vector3 dir = (target.transform.position - hero.transform.position).Normalized();
        // A direction with equal positive x and z gives 45 degrees, set as the pivot's local z
        // angle.
        hero.weapRotateTrans!.localEulerAngles = new Vector3(0f, 0f, MathF.Atan2(dir.Z, dir.X) * Rad2Deg);
    }

    /// <summary>Looses an arrow from the bow's muzzle toward the target, level with the muzzle.</summary>
    public override void OnAttack(Vector3 dir)
    {
        // Ends the charge before any early return below, so it stops even when no arrow is loosed.
        // The dir argument is not used; the flight direction is worked out from the muzzle and the
        // target.
        selectedEffect?.CancelCharge();
        if (player is not { weapTrans: { } muzzle } hero) return;
        // Runs ahead of the target, hit and pool checks, so the release effect does not depend on
        // an arrow being loosed.
        selectedEffect?.Action(hero, 0f);
        if (hero.attackComponent?.target is not { } target)
        {
            Debug.LogError($"Bow '{name}': no target at the hit moment; no arrow is loosed.");
            return;
        }
        if (NormalAttackParts.FirstHit(this, listHits) is not { } hit) return;
        if (PoolingManager.Instance is not { } pool || !pool.IsAlive())
        {
            Debug.LogError($"Bow '{name}': no pooling manager in the scene; no arrow is loosed.");
            return;
        }
        if (pool.GetPlayerArrow() is not { } arrow) return;
        Vector3 from = muzzle.position;
        Vector3 to = target.transform.position;
        arrow.SetUp(from, hero, hit);
        arrow.SetTargetEnemy();
        // Height is dropped before normalizing, so it does not shorten the level direction: an
        // offset of (3, -1, 4) becomes (0.6, 0, 0.8).
        arrow.Launch(new Vector3(to.X - from.X, 0f, to.Z - from.Z).Normalized(), hit.speed);
    }

    public override void CancelAttack(Character character)
    {
        base.CancelAttack(character);
        // A cancel during aiming can come before OnAttack, which otherwise ends the charge.
        selectedEffect?.CancelCharge();
    }
}
