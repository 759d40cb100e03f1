using System.Numerics;
using Arena.Engine.Animation;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Game.Data;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actors;

/// <summary>
/// The hero's animation control: adds the weapon skeleton, on which attacks play their weapon
/// animations and the fight stance its start and end. Two seconds of game time after the stance
/// ends the weapon track is emptied, unless a new stance starts first.
/// </summary>
public class AnimControlPlayer : AnimControl
{
    /// <summary>Seconds of game time between the end of the fight stance and the emptying of the weapon track.</summary>
    public const float EmptyWeaponDelay = 2f;

    public SkeletonAnimation? weapAnim;
    public string fightStartAnim = "";
    public string fightEndAnim = "";

    bool missingWeaponReported;

    /// <summary>
    /// Puts the weapon skeleton of the hero's <see cref="Player.currentWeaponID"/> from the game data on
    /// the weapon and empties its track. Without a hero, game data or such a weapon it logs and keeps the weapon it has.
    /// </summary>
    public override void SetUp()
    {
        if (Weapon() is not { } weapon) return;
        var player = GetComponent<Player>();
        SkeletonDataAsset[]? skeletons = SheetDataManager.Instance is { } manager && manager.IsAlive() ? manager.weaponData?.weapSkeletonDatas : null;
        if (player is null || skeletons is null || player.currentWeaponID < 0 || player.currentWeaponID >= skeletons.Length)
        {
            Debug.LogError($"AnimControlPlayer on '{name}': no weapon skeleton {player?.currentWeaponID} in the game data; the weapon is unchanged.");
            return;
        }
        weapon.skeletonDataAsset = skeletons[player.currentWeaponID];
        weapon.Initialize(true);
        SetEmptyWeapAnim();
    }

    /// <summary>Empties weapon track 0 at once. Also called by name, after <see cref="FightEnd"/>.</summary>
    public TrackEntry? SetEmptyWeapAnim() => Weapon()?.AnimationState.SetEmptyAnimation(0, 0f);

    public void ActiveWeapAnim()
    {
        if (Weapon() is { } w) w.gameObject.SetActive(true);
    }

    public void DeactiveWeapAnim()
    {
        if (Weapon() is { } w) w.gameObject.SetActive(false);
    }

    public TrackEntry? SetWeapAnim(string animName, bool isLoop, int entry) =>
        Weapon()?.AnimationState.SetAnimation(entry, animName, isLoop);

    /// <summary>Queues an empty animation on weapon track 0 after <paramref name="time"/> seconds, fading out over 0.1 s.</summary>
    public TrackEntry? AddEmptyWeapAnim(float time) => Weapon()?.AnimationState.AddEmptyAnimation(0, 0.1f, time);

    /// <summary>Mirrors the weapon when <paramref name="dir"/> points left; takes effect at its next rebuild.</summary>
    public void FlipWeap(Vector3 dir)
    {
        if (Weapon() is { } w) w.initialFlipX = !(dir.X >= 0f);
    }

    /// <summary>Cancels a pending emptying, so a stance that starts again within the delay keeps its weapon animation.</summary>
    public void FightStart()
    {
        CancelInvoke(nameof(SetEmptyWeapAnim));
        SetWeapAnim(fightStartAnim, false, 0);
    }

    public void FightEnd()
    {
        SetWeapAnim(fightEndAnim, false, 0);
        Invoke(nameof(SetEmptyWeapAnim), EmptyWeaponDelay);
    }

    SkeletonAnimation? Weapon()
    {
        if (weapAnim.IsAlive()) return weapAnim;
        if (!missingWeaponReported) Debug.LogError($"AnimControlPlayer on '{name}' has no weapon skeleton; its weapon animations are skipped.");
        missingWeaponReported = true;
        return null;
    }
}
