using System.Numerics;
using Arena.Engine;
using Arena.Engine.Rendering;
using Arena.Engine.Scene;
using Arena.Game.Combat;
using Arena.Game.UI;
using Debug = Arena.Engine.Logging.Debug;
using Arena.Engine.Maths;

namespace Arena.Game.Actors;

/// <summary>
/// A fighter: owns its statistics in force, hit points and life state, links its targeting,
/// movement, facing and animation, runs its attack-or-approach step each frame, takes hits through
/// its defence, dies by hiding, and feeds its health bar through <see cref="onUpdateHp"/>. A dead
/// fighter is hidden and may be set up again.
/// </summary>
public class Character : Behaviour
{
    public delegate void OnUpdateHp(Character c);
    public delegate void OnHit(Character victim, Character attacker, bool isFirstHit);
    public delegate void OnSkill(int skillIndex);
    public delegate void OnSkillFinished(int skillIndex);

    Transform? trans;
    OnUpdateHp? updateHp;
    OnSkill? skill;
    OnSkillFinished? skillFinished;

    /// <summary>The fighter's transform for targeting, distances and bar placement; its own unless the editor links another.</summary>
    public Transform _trans
    {
        get => trans ??= transform;
        set => trans = value;
    }

    /// <summary>The statistics in force: set-up copies values into it, it is never replaced.</summary>
    public CharacterStat baseStat = new();

    /// <summary>The fallback statistics when set-up is given no record.</summary>
    public CharacterStatSO? baseStatSO;

    public int currentHp;
    public int id;
    public int level = 1;
    public bool isRunning;
    public bool isDead;

    /// <summary>True means the fighter cannot be hurt (the name says the opposite).</summary>
    public bool isVulnerable;

    public CharacterAttackHandler? attackHandler;
    public CharacterEffectHandler? effectHandler;
    public AttackComponent? attackComponent;
    public RotatingComponent? rotatingComponent;
    public MovingComponent? movingComponent;
    public AnimControl? animControl;

    /// <summary>Raised by every accepted hit whose source is a fighter, before the damage.</summary>
    public static event OnHit? onHit;

    /// <summary>Declared for skills to announce themselves; nothing raises it yet.</summary>
    public event OnSkill? onSkill
    {
        add => skill += value;
        remove => skill -= value;
    }

    /// <summary>Declared for skills to announce their end; nothing raises it yet.</summary>
    public event OnSkillFinished? onSkillFinished
    {
        add => skillFinished += value;
        remove => skillFinished -= value;
    }

    /// <summary>Raised after every accepted hit, once the hit points changed.</summary>
    public event OnUpdateHp? onUpdateHp
    {
        add => updateHp += value;
        remove => updateHp -= value;
    }

    internal int UpdateHpSubscriberCount => updateHp?.GetInvocationList().Length ?? 0;

    protected HealthBar? hb;

    internal Vector3 movementDir;
    internal Vector3 attackDir;

    /// <summary>Obtains the health bar once, subscribing it to <see cref="onUpdateHp"/>; later calls refill it.</summary>
    public virtual void Register()
    {
        if (hb.IsAlive())
        {
            hb!.SetUp();
            return;
        }
        var spawner = HealthBarSpawner.Instance;
        if (!spawner.IsAlive())
        {
            Debug.LogError($"Character '{name}': no health bar spawner in the scene; the fighter has no bar.");
            return;
        }
        hb = spawner!.GetHealthBar(this);
        onUpdateHp += hb.OnUpdateBar;
    }

    /// <summary>
    /// Prepares the fighter for a (new) life from <paramref name="stat"/>, or from <see cref="baseStatSO"/>
    /// when none is given; with neither it logs and changes nothing.
    /// </summary>
    public virtual void SetUp(CharacterStat? stat)
    {
        var source = stat ?? baseStatSO?.stat;
        if (source == null)
        {
            Debug.LogError($"Character '{name}': set up without statistics and without a fallback statistics asset.");
            return;
        }
        baseStat.Clone(source);
        Register();
        isDead = false;
        currentHp = baseStat.hp;
        this.GetAttackHandler();
        isVulnerable = false;
        if (movingComponent != null) movingComponent.movementSpeed = baseStat.movementSpeed;
        attackComponent?.SetUp(this);
        gameObject.SetActive(true);
    }

    public virtual void Run()
    {
        movingComponent?.Move(movementDir);
        rotatingComponent?.Rotate(movementDir);
        isRunning = true;
        animControl?.Run("", 0);
    }

    public virtual void Idle()
    {
        isRunning = false;
        animControl?.Idle("", 0);
    }

    public virtual void Dead()
    {
        if (!isDead) OnDead();
    }

    /// <summary>Marks the fighter dead and hides it with its bar; a hidden fighter is what the spawner reuses.</summary>
    public virtual void OnDead()
    {
        isDead = true;
        gameObject.SetActive(false);
    }

    public override void Update()
    {
        if (isDead) return;
        CheckingToAttack();
    }

    /// <summary>Aims; with a target, runs an action usable at its distance or approaches it.</summary>
    public virtual void CheckingToAttack()
    {
        var ac = attackComponent;
        if (ac == null || !ac.Aiming()) return;
        ac.IsTargetInRangeAttack(false);
    }

    public virtual void OnInRangeAttack()
    {
        if (attackComponent is { attackHolder: { } holder, character: { } c }) holder.Action(c);
    }

    public virtual void OnOutRangeAttack() => MoveToTarget();

    /// <summary>Walks straight at the target in whatever animation plays.</summary>
    public virtual void MoveToTarget()
    {
        if (attackComponent?.target is not { } target) return;
        var direction = (target._trans.position - _trans.position).Normalized();
        attackDir = direction;
        movingComponent?.Move(direction);
        rotatingComponent?.Rotate(attackDir);
    }

    /// <summary>
    /// Takes one hit of <paramref name="atk"/> damage before defence. Ignored while dead or
    /// invulnerable. Hit points may fall below zero; at zero or below the fighter dies. A negative
    /// amount deals nothing: a hit never raises hit points.
    /// </summary>
    public virtual void Hurt(int atk, GameObject source, bool isCrit)
    {
        if (isDead || isVulnerable) return;
        if (source.GetComponent<Character>() is { } attacker) onHit?.Invoke(this, attacker, true);
        currentHp -= DamageCalculator.FinalDmg(atk, baseStat.def);
        updateHp?.Invoke(this);
        GetComponent<HitFlash>()?.Flash();
        VisualHit(atk, source.transform, isCrit);
    }

    public virtual void VisualHit(int finalDmg, Transform hitTrans, bool isCrit)
    {
        if (currentHp <= 0) Dead();
        ChangeColorWhenHit();
        ShowBloodEffect(hitTrans, isCrit);
    }

    public virtual void ChangeColorWhenHit()
    {
    }

    public HealthBar? GetHealthBar() => hb;

    public void SetDirection(Vector3 dir) => movementDir = dir;

    /// <summary>Hit feedback at the source; there is no visible effect yet.</summary>
    public void ShowBloodEffect(Transform sourceDmgTrans, bool isCrit)
    {
    }
}
