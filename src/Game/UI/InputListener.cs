/*
 * Turns player input into calls on one hero. Start resolves the hero from the target and switches
 * the component off if a reference is missing, so Update can use all three unchecked. Each Update
 * takes one input source, stores its ground-plane direction and passes control to Steer, or stops
 * the hero when there is no input.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Scene;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Debug = Arena.Engine.Logging.Debug;
using Input = Arena.Engine.Input.Input;

namespace Arena.Game.UI;

/// <summary>
/// Steers the hero every frame, also while paused: from the held joystick, else from the axes
/// "Horizontal" and "Vertical"; run while steering, idle otherwise. In hit-and-run mode steering
/// in the fight stance cancels the hero's attack, every frame it lasts.
/// </summary>
public class InputListener : Behaviour
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    public GameObject? target;
    public Vector3 direction;
    public Vector3 zeroVector;
    public PausePanel? pausePanel;
    public JoyStick? joyStick;
    public Player? player;

    public override void Start()
    {
        Application.targetFrameRate = MasterControl.TargetFrameRate;
        player = target?.GetComponent<Player>();
        zeroVector = Vector3.Zero;
        if (player is null || pausePanel is null || joyStick is null)
        {
            Debug.LogError($"InputListener '{name}': the hero (target with a Player), the pause panel or the joystick is not set; steering is off.");
            enabled = false;
        }
    }

    public override void Update()
    {
        Player hero = player!;
        bool hitRun = pausePanel!.isHitRunMode;
        if (joyStick!.isClick)
        {
            Vector2 d = joyStick.GetDir();
            // Stick up becomes world Z, with Y kept at 0: (0.6, 0.8) gives (0.6, 0, 0.8). A stick
            // held at its centre gives zero, yet Steer still calls Run.
            direction = new Vector3(d.X, 0f, d.Y);
            Steer(hero, hitRun);
            if (Input.GetKey(KeyCode.J)) Debug.Log("Attack");
            else if (Input.GetKeyDown(KeyCode.F)) Debug.Log("Dash");
            // Returning here gives the stick priority; otherwise the axes or the idle branch would
            // overwrite its direction in the same frame.
            return;
        }
        if (Input.GetButton(HorizontalAxis) || Input.GetButton(VerticalAxis))
        {
            direction = new Vector3(Input.GetAxis(HorizontalAxis), 0f, Input.GetAxis(VerticalAxis));
            Steer(hero, hitRun);
            return;
        }
        hero.SetDirection(zeroVector);
        hero.Idle();
    }

    void Steer(Player hero, bool hitRun)
    {
        // A hero without an attack component or holder skips the cancel and still moves.
        if (hitRun && hero.attackComponent?.attackHolder is { isActivating: true } holder) holder.Cancel(hero);
        hero.SetDirection(direction);
        hero.Run();
    }
}
