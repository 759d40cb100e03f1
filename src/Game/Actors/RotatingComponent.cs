using System.Numerics;
using Arena.Engine;
using Arena.Engine.Scene;
using Arena.Engine.Maths;

namespace Arena.Game.Actors;

/// <summary>
/// Turns a fighter's body to face right or left by the sign of a direction's x, keeping the body's
/// tilt toward the camera (its local x angle at the first frame). Fighters never take other headings.
/// </summary>
public class RotatingComponent : GameComponent
{
    public Transform? _trans;

    /// <summary>The body's local Euler angles at the first frame; only the tilt (x) is used.</summary>
    public Vector3 initAngle;

    Vector3 dir;

    Transform Body => _trans ??= transform;

    public override void Start() => Init();

    public void Init() => initAngle = Body.localEulerAngles;

    /// <summary>
    /// x &gt; 0 faces right, x &lt; 0 faces left (turned half round, tilt negated so the lean stays the
    /// same in the world); x exactly 0 keeps the facing, so pure up and down movement does not turn.
    /// </summary>
    public void Rotate(Vector3 dir)
    {
        this.dir = dir.Normalized();
        if (dir.X == 0f) return;
        Body.eulerAngles = dir.X > 0f ? new Vector3(initAngle.X, 0f, 0f) : new Vector3(-initAngle.X, 180f, 0f);
    }

    public virtual Vector3 GetDir() => dir;

    /// <summary>The heading of the last direction on the floor, in degrees.</summary>
    public float GetYAngle() => -MathF.Atan2(dir.Z, dir.X) * 57.29578f;
}
