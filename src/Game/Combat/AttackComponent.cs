using System.Globalization;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Scene;
using Arena.Game.Actions;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;
using Arena.Engine.Maths;

namespace Arena.Game.Combat;

/// <summary>
/// A fighter's targeting: each frame it finds the nearest opposing hit box within its holder's reach,
/// tells the fighter whether an action is usable at the target's distance, and aims lobbed shots.
/// It owns the fighter's runtime copy of its attack holder and the attack-speed factor.
/// </summary>
public class AttackComponent : GameComponent
{
    /// <summary>Attack speeds at or below zero would stall or reverse animations; they are raised to this.</summary>
    public const float MinAtkSpeed = 0.05f;

    const int InitialHitBoxes = 64;
    const float NoCandidateDistance = 1000f;

    /// <summary>Centre of the targeting sphere; rays and shots start here.</summary>
    public Transform? attackTrans;

    /// <summary>The launch base, turned toward the target's horizontal direction.</summary>
    public Transform? horizontalTrans;

    /// <summary>The launch point under the launch base; lobbed shots fly along its up axis.</summary>
    public Transform? verticalTrans;

    public Character? character;

    /// <summary>The holder in use: the editor template until <see cref="SetUp"/> puts the fighter's own copy here.</summary>
    public AttackHolderScriptable? attackHolder;

    /// <summary>
    /// The editor template every copy is made from. Kept apart from <see cref="attackHolder"/> so that
    /// a reused enemy gets fresh copies of the designer's actions, never copies of its previous copies.
    /// </summary>
    public AttackHolderScriptable? attackHolderTemplate;

    /// <summary>Layers the melee rays of the normal attacks hit.</summary>
    public LayerMask attackLayer;

    /// <summary>Tag of the colliders this fighter attacks.</summary>
    public string attackTag = GameUtility.ENEMY_TAG;

    public Character? target;
    public float atkSpeed = 1f;

    /// <summary>Distance between fighter and target at the last range test.</summary>
    public float distance;

    // Doubled whenever a query fills it, so no hit box in reach is ever cut off; steady frames reuse it.
    Collider[] hitBoxes = new Collider[InitialHitBoxes];

    /// <summary>The collider of the fighter's own hit box, sought once (again only if it is destroyed).</summary>
    Collider? ownHitBox;
    bool ownHitBoxSought;

    /// <summary>Prepares a (new) life: a fresh holder copy from the template, and the attack speed.</summary>
    public void SetUp(Character? c)
    {
        character = GetComponent<Character>();
        attackHolderTemplate ??= attackHolder;
        // A fighter without a holder (a training dummy) simply never attacks.
        if (attackHolderTemplate is null || character is null) return;
        attackHolder = attackHolderTemplate.InitNew(character, 0);
        UpdateAtkSpeed();
    }

    /// <summary>
    /// Swaps in a copy of another holder template (the pause panel's weapon switch). The running
    /// attack is cancelled first so the old holder leaves no flag or stance behind. The attack speed
    /// stays as it was until the next set-up.
    /// </summary>
    public void ReplaceHolder(AttackHolderScriptable template)
    {
        character ??= GetComponent<Character>();
        if (character is null) return;
        attackHolder?.Cancel(character);
        attackHolderTemplate = template;
        attackHolder = template.InitNew(character, 0);
    }

    /// <summary>The fighter's attack-speed statistic over the holder's rate, each raised to a small positive value when it is not.</summary>
    public void UpdateAtkSpeed()
    {
        float stat = PositiveOrMin(character?.baseStat.atkSpeed ?? 1f, "attack speed statistic");
        float rate = PositiveOrMin(attackHolder?.atkSpeedRate ?? 1f, "holder attack speed rate");
        atkSpeed = stat / rate;
    }

    float PositiveOrMin(float value, string what)
    {
        if (value > 0f && float.IsFinite(value)) return value;
        Debug.LogError($"'{gameObject.name}': {what} {value.ToString(CultureInfo.InvariantCulture)} is not above 0; {MinAtkSpeed.ToString(CultureInfo.InvariantCulture)} is used.");
        return MinAtkSpeed;
    }

    /// <summary>
    /// Finds the nearest hit box tagged <see cref="attackTag"/> within the holder's reach and enters
    /// the fight stance. With nothing on layer "HitBox" in reach the target is dropped and the stance
    /// ends; with only other hit boxes in reach both stay as they were.
    /// </summary>
    public bool Aiming()
    {
        if (attackHolder is null || character is null || !attackHolder.CanAttack(character)) return false;

        Vector3 centre = (attackTrans ?? transform).position;
        float reach = attackHolder.maxRange;
        int mask = LayerMask.GetMask(InGameUtility.LAYER_HITBOX);
        // Within this reach every distance stays under the no-candidate bar, so walking only the tagged
        // results picks what walking all of them would; the crowd's own hit boxes are never shape-tested.
        bool taggedOnly = reach <= NoCandidateDistance * 0.5f;
        int n;
        while ((n = taggedOnly
                   ? Physics.OverlapSphereNonAlloc(centre, reach, hitBoxes, mask, attackTag)
                   : Physics.OverlapSphereNonAlloc(centre, reach, hitBoxes, mask)) == hitBoxes.Length)
            hitBoxes = new Collider[hitBoxes.Length * 2];
        // Without a target or a stance the drop changes nothing (a holder ends only a stance it is in),
        // and the fighter's own hit box around the centre answers the test over every hit box at once.
        bool nothingToDrop = target is null && !attackHolder.isActivating;
        if (n == 0 && (!taggedOnly || nothingToDrop || !(OwnHitBoxHolds(centre, reach, mask) || Physics.CheckSphere(centre, reach, mask))))
        {
            target = null;
            attackHolder.FightEnd(character);
            return false;
        }

        Collider? best = null;
        float bestDistance = NoCandidateDistance;
        for (int i = 0; i < n; i++)
        {
            Collider hit = hitBoxes[i];
            hitBoxes[i] = null!;
            if (!hit.CompareTag(attackTag)) continue;
            float d = Vector3.Distance(centre, hit.ClosestPoint(centre));
            // The first result sets the bar; of equal distances the later result wins.
            if (i == 0 || d <= bestDistance)
            {
                best = hit;
                bestDistance = d;
            }
        }
        if (best is null) return false;

        if (best.GetComponent<HitBox>()?.character is not { } found)
        {
            Debug.LogError($"Hit box '{best.gameObject.name}' tagged \"{attackTag}\" names no fighter; it cannot be targeted.");
            return false;
        }
        target = found;
        attackHolder.FightStart(character);
        return true;
    }

    /// <summary>
    /// Whether the fighter's own shown hit box, on a layer of <paramref name="mask"/>, lies well within
    /// the sphere (its nearest point within half the reach), so the sphere surely touches a hit box.
    /// </summary>
    bool OwnHitBoxHolds(Vector3 centre, float reach, int mask)
    {
        if (!ownHitBoxSought || (ownHitBox is not null && !ownHitBox.IsAlive()))
        {
            ownHitBoxSought = true;
            ownHitBox = character?.GetComponentInChildren<HitBox>(includeInactive: true) is { } hb && hb.character == character ? hb.GetComponent<Collider>() : null;
        }
        if (ownHitBox is not { isActiveAndEnabled: true } box || (mask & (1 << box.gameObject.layer)) == 0) return false;
        float half = reach * 0.5f;
        return Vector3.DistanceSquared(centre, box.ClosestPoint(centre)) <= half * half;
    }

    /// <summary>
    /// Measures the distance to the target and lets the fighter act on it: its in-range step when an
    /// action (a skill when <paramref name="isUsingSkill"/>, else a normal attack) is usable, its
    /// out-of-range step otherwise.
    /// </summary>
    public bool IsTargetInRangeAttack(bool isUsingSkill)
    {
        if (target is null || attackHolder is null || character is null) return false;
        distance = Vector3.Distance(character._trans.position, target._trans.position);
        if (attackHolder.GetListAttackCanUse(distance, isUsingSkill).Count > 0)
        {
            character.OnInRangeAttack();
            return true;
        }
        character.OnOutRangeAttack();
        return false;
    }

    /// <summary>Whether the last query found a usable action.</summary>
    public bool IsAnySkillCanUse() => attackHolder?.listCanAction is { Count: > 0 };

    /// <summary>Unit direction from the fighter to its target (zero without a target).</summary>
    public Vector3 GetAttackDir() =>
        target is null || character is null ? Vector3.Zero : (target._trans.position - character._trans.position).Normalized();

    /// <summary>Enters the fight stance through the holder.</summary>
    public void StartFight()
    {
        if (attackHolder is not null && character is not null) attackHolder.FightStart(character);
    }

    /// <summary>Leaves the fight stance through the holder.</summary>
    public void EndFight()
    {
        if (attackHolder is not null && character is not null) attackHolder.FightEnd(character);
    }

    /// <summary>Lets the holder run its action for this fighter.</summary>
    public void Action()
    {
        if (attackHolder is not null && character is not null) attackHolder.Action(character);
    }

    /// <summary>As <see cref="Action"/>; always true.</summary>
    public bool Attack()
    {
        Action();
        return true;
    }

    /// <summary>The holder's normal attack at the distance of the last range test.</summary>
    public bool AttackWithRange() => attackHolder is not null && character is not null && attackHolder.AttackWithRange(character, distance);

    /// <summary>The holder's skill at the distance of the last range test.</summary>
    public bool SkillWithRange() => attackHolder is not null && character is not null && attackHolder.SkillWithRange(character, distance);

    /// <summary>
    /// Turns the launch base toward <paramref name="toPos"/> and tilts the launch point to the arc that
    /// reaches it at <paramref name="speed"/>; false when no arc reaches it (the point then aims level).
    /// A point straight above or below keeps the base's rotation and aims straight up or down, solved
    /// or not.
    /// </summary>
    public bool SetUpLaunchWithSpeed(Vector3 fromPos, Vector3 toPos, int speed, bool isUseLowAngle)
    {
        Vector3 h = Math3d.ProjectVectorOnPlane(Vector3.UnitY, toPos - fromPos);
        float x = h.Length();
        float y = toPos.Y - fromPos.Y;
        bool solved = Math3d.LaunchAngle(speed, x, y, Physics.gravity.Length(), out float high, out float low);
        if (horizontalTrans is not null && x > 0f)
            horizontalTrans.rotation = Quaternion.LookRotation(h, Vector3.UnitY) * Quaternion.Euler(-90f, -90f, 0f);
        float angle = (isUseLowAngle ? low : high) * 57.29578f;
        SetLaunchWithAngle(solved ? angle : Math3d.LobAngle(fromPos, toPos, angle));
        return solved;
    }

    /// <summary>Tilts the launch point to <paramref name="angle"/> degrees above the launch base's horizontal direction.</summary>
    public void SetLaunchWithAngle(float angle)
    {
        if (verticalTrans is null) return;
        verticalTrans.localRotation = Quaternion.Euler(90f, 90f, 0f) * Quaternion.Euler(0f, 0f, angle);
    }
}
