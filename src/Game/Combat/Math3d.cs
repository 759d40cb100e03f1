using System.Numerics;
using Arena.Engine.Physics;

namespace Arena.Game.Combat;

/// <summary>
/// Launch maths for lobbed shots. Every result is finite: a shot that cannot be solved reports so
/// (or gives speed 0) instead of handing a NaN velocity to the physics.
/// </summary>
public static class Math3d
{
    const float HalfPi = MathF.PI / 2f;

    /// <summary>The vector minus its part along <paramref name="planeNormal"/> (a unit normal gives the in-plane part).</summary>
    public static Vector3 ProjectVectorOnPlane(Vector3 planeNormal, Vector3 vector) =>
        vector - planeNormal * Vector3.Dot(planeNormal, vector);

    /// <summary>
    /// The two elevation angles (radians) at which a shot of <paramref name="speed"/> reaches a point
    /// <paramref name="distance"/> away horizontally and <paramref name="yOffset"/> higher:
    /// <paramref name="angle0"/> the high arc, <paramref name="angle1"/> the low one. False, with both 0,
    /// when the point is out of reach. A point straight above or below is reached by shooting straight
    /// up (high arc) and straight up or down (low arc); without gravity both aim straight at it.
    /// </summary>
    public static bool LaunchAngle(float speed, float distance, float yOffset, float gravity, out float angle0, out float angle1)
    {
        angle0 = 0f;
        angle1 = 0f;
        if (!float.IsFinite(speed) || !float.IsFinite(distance) || !float.IsFinite(yOffset) || !float.IsFinite(gravity)) return false;

        float v2 = speed * speed;
        float v4 = v2 * v2;
        if (gravity <= 0f)
        {
            // A point at the start has no direction at all: up, as under gravity.
            angle0 = angle1 = distance == 0f && yOffset == 0f ? HalfPi : MathF.Atan2(yOffset, distance);
            return true;
        }
        float k = gravity * (gravity * distance * distance + 2f * yOffset * v2);
        if (k > v4) return false;

        if (distance == 0f)
        {
            angle0 = HalfPi;
            angle1 = yOffset < 0f ? -HalfPi : HalfPi;
            return true;
        }
        float r = MathF.Sqrt(v4 - k);
        angle0 = MathF.Atan((v2 + r) / (gravity * distance));
        angle1 = MathF.Atan((v2 - r) / (gravity * distance));
        return true;
    }

    /// <summary>
    /// The elevation in degrees to launch at toward <paramref name="to"/>: <paramref name="angle"/>, or,
    /// when the point lies straight above or below, straight up or down toward it, since there is no
    /// horizontal direction to tilt toward.
    /// </summary>
    public static float LobAngle(Vector3 from, Vector3 to, float angle) =>
        ProjectVectorOnPlane(Vector3.UnitY, to - from).LengthSquared() > 0f ? angle : to.Y < from.Y ? -90f : 90f;

    /// <summary>
    /// The launch speed at which a shot at <paramref name="angle"/> degrees of elevation from
    /// <paramref name="from"/> lands on <paramref name="to"/> under the physics gravity.
    /// 0 when no such speed exists: the point lies on or above the line at that angle, straight above
    /// or below, or there is no gravity to bring the shot down. Callers then use their hit's own speed.
    /// </summary>
    public static float GetSpeedWithAngle3D(Vector3 from, Vector3 to, float angle) =>
        GetSpeedWithAngle3D(from, to, angle, Physics.gravity.Length());

    /// <summary>The same under a gravity of the given magnitude.</summary>
    public static float GetSpeedWithAngle3D(Vector3 from, Vector3 to, float angle, float gravity)
    {
        Vector3 d = to - from;
        float x = ProjectVectorOnPlane(Vector3.UnitY, d).Length();
        float y = to.Y - from.Y;
        float a = angle * 0.017453292f;
        float cos = MathF.Cos(a);
        float denominator = 2f * x * MathF.Sin(a) - 2f * y * cos;
        if (!(x > 0f) || !(gravity > 0f) || !(cos > 0f) || !(denominator > 0f)) return 0f;
        float speed = x * MathF.Sqrt(gravity) * MathF.Sqrt(1f / cos) / MathF.Sqrt(denominator);
        return float.IsFinite(speed) ? speed : 0f;
    }
}
