using System.Globalization;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Navigation;
using Arena.Engine.Scene;
using Arena.Engine.Physics;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actors;

/// <summary>
/// A computer-controlled fighter: attacks with its skills when one is usable at the hero's distance
/// and otherwise walks straight at the hero while the hero is within its targeting radius.
/// </summary>
public class Enemy : Character
{
    const int MaxGroundHits = 8;

    /// <summary>Keep-distance and flee radius in world units.</summary>
    protected float safeRadius;

    float repathRate;

    public bool isBoss;
    public NavAgent? ai;

    readonly Collider[] groundHits = new Collider[MaxGroundHits];
    bool missingAgentReported;

    public Enemy()
    {
        level = 1;
        safeRadius = 2f;
        repathRate = 0.3f;
    }

    /// <summary>The keep-distance radius, for the templates that set it.</summary>
    public float SafeRadius
    {
        get => safeRadius;
        set => safeRadius = value;
    }

    /// <summary>Only skills count: the holder's normal attacks are never chosen here.</summary>
    public override void CheckingToAttack()
    {
        if (attackComponent is not { } ac || ac.attackHolder is not { isAttacking: false }) return;
        if (!ac.Aiming()) return;
        ac.IsTargetInRangeAttack(true);
    }

    /// <summary>Starts a usable skill and stands still for it.</summary>
    public override void OnInRangeAttack()
    {
        base.OnInRangeAttack();
        StandStill();
    }

    protected void StandStill()
    {
        if (movingComponent?._rb is { } rb) rb.velocity = Zero;
    }

    /// <summary>
    /// Flees along a path to a point 1.2 safe radii from the hero in a random horizontal direction,
    /// or to the world origin when two or more "Ground" colliders are near.
    /// </summary>
    public void MoveFarPlayer()
    {
        if (Agent() is not { } agent || Player.Instance is not { } hero || !hero.IsAlive()) return;
        agent.canSearch = false;
        agent.canMove = true;
        Vector3 from = _trans.position;
        int n = Physics.OverlapSphereNonAlloc(from, safeRadius, groundHits, LayerMask.GetMask(InGameUtility.LAYER_GROUND));
        Array.Clear(groundHits, 0, Math.Min(n, MaxGroundHits));
        if (MasterControl.Logging) MasterControl.LogError("overlap count: " + n.ToString(CultureInfo.InvariantCulture));
        Vector3 destination;
        if (n >= 2)
        {
            destination = Zero;
        }
        else
        {
            float angle = Random.Range(0f, MathF.PI * 2f);
            destination = hero._trans.position + safeRadius * 1.2f * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
        agent.SetPath(from, destination);
    }

    /// <summary>Approach by the agent's own searches; nothing calls it.</summary>
    public void MoveToPlayer()
    {
        if (Agent() is not { } agent || Player.Instance is not { } hero || !hero.IsAlive()) return;
        agent.canSearch = true;
        agent.destination = hero._trans.position;
        agent.repathRate = repathRate;
    }

    public void MoveToInsideDangerZone()
    {
    }

    protected NavAgent? Agent()
    {
        if (ai.IsAlive()) return ai;
        if (!missingAgentReported) Debug.LogError($"Enemy '{name}' has no path-finding agent; it cannot keep its distance.");
        missingAgentReported = true;
        return null;
    }

    static Vector3 Zero => MasterControl.Instance.IsAlive() ? MasterControl.Instance!.v3Zero : Vector3.Zero;
}

/// <summary>A plain enemy.</summary>
public class EnemyBasicTest : Enemy
{
}

/// <summary>Keeps its distance: never attacks, and flees along its agent's path while the hero is inside its safe radius.</summary>
public class Enemy6 : Enemy
{
    public override void SetUp(CharacterStat? stat)
    {
        base.SetUp(stat);
        Idle();
    }

    public override void CheckingToAttack()
    {
        if (attackComponent?.attackHolder is { isAttacking: true }) return;
        if (Player.Instance is not { } hero || !hero.IsAlive()) return;
        float d = Vector3.Distance(_trans.position, hero._trans.position);
        if (d < safeRadius)
        {
            // Keep following a flight path that already ends outside the radius.
            if (ai.IsAlive() && ai!.canMove && ai.endOfPath is { } end && Vector3.Distance(end, hero._trans.position) > safeRadius) return;
            MoveFarPlayer();
        }
        else if (ai.IsAlive())
        {
            ai!.canMove = false;
        }
    }
}

/// <summary>
/// Blows itself up when a skill is usable or its hit points run out: it becomes unhurtable, hides
/// its bar and runs its suicide action, at whose end it is hidden.
/// </summary>
public class EnemyMinion : Enemy
{
    public override void SetUp(CharacterStat? stat)
    {
        base.SetUp(stat);
        Idle();
    }

    public override void OnInRangeAttack() => OnSuicide();

    public override void Dead() => OnSuicide();

    public void OnSuicide()
    {
        if (isVulnerable) return;
        isVulnerable = true;
        if (attackComponent is { attackHolder: { } holder }) holder.Action(this);
        hb?.Deactive();
        // A suicide that could not start (no holder or skill) would leave an unhurtable minion standing forever.
        if (attackComponent?.attackHolder is not { isAttacking: true }) OnDead();
    }

    public override void OnDead()
    {
        isDead = true;
        gameObject.SetActive(false);
    }
}
