using System.Numerics;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Game.Data;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Actors;

/// <summary>
/// The hero: steered by the player, attacking by itself, never walking to a target on its own. Its
/// run and idle animations follow its fight stance ("normal" or "fight") and, while running away
/// from the camera, "_up".
/// </summary>
public class Player : Character
{
    public const string NormalState = "normal";
    public const string FightState = "fight";
    public const string UpState = "_up";
    public const int HeroId = 0;

    public static Player? Instance { get; internal set; }

    public int currentWeaponID;
    public Transform? weapAnimTrans;
    public Transform? weapRotateTrans;
    public Transform? weapTrans;

    /// <summary>The stance part last played: "normal", "fight" or empty.</summary>
    public string state = "";

    /// <summary>The facing part last played: "_up" or empty.</summary>
    public string upState = "";

    /// <summary>
    /// Registers the hero and sets it up from entry 0 of the hero table at level 1. Without game data
    /// or that entry it logs one line and falls back to <see cref="Character.baseStatSO"/>.
    /// </summary>
    public override void Start()
    {
        Instance = this;
        Application.targetFrameRate = MasterControl.TargetFrameRate;
        SetUp(HeroStat());
    }

    CharacterStat? HeroStat()
    {
        if (SheetDataManager.Instance is not { } manager || !manager.IsAlive() || manager.playerDataStat is not { } table)
        {
            Debug.LogError($"Player '{name}': no hero statistics table in the game data; the fallback statistics are used.");
            return null;
        }
        try
        {
            return table.GetStat(HeroId, 1);
        }
        catch (ArgumentOutOfRangeException e)
        {
            Debug.LogError($"Player '{name}': no hero statistics for entry {HeroId}: {e.Message}; the fallback statistics are used.");
            return null;
        }
    }

    public override void Run()
    {
        if (!isRunning) state = "";
        movingComponent?.Move(movementDir);
        rotatingComponent?.Rotate(movementDir);
        isRunning = true;
        string stance = Stance();
        string facing = Facing();
        if (state == stance && upState == facing) return;
        animControl?.Run(stance + facing, 0);
        state = stance;
        upState = facing;
    }

    public override void Idle()
    {
        if (isRunning) state = "";
        isRunning = false;
        string facing = Facing();
        string stance = Stance();
        if (state == stance && upState == facing) return;
        animControl?.Idle(stance, 0);
        state = stance;
        upState = facing;
    }

    /// <summary>The hero never walks at a target by itself.</summary>
    public override void OnOutRangeAttack()
    {
    }

    string Stance() => attackComponent?.attackHolder is { isActivating: true } ? FightState : NormalState;

    string Facing() => movementDir.Z > 0f ? UpState : "";
}
