using System.Numerics;

namespace Arena.Engine.Maths;

/// <summary>
/// Vector and rotation helpers. Euler angles are degrees applied z, then x, then y about fixed
/// axes; +z is forward and +y is up. Decomposed angles are normalised to [0, 360).
/// </summary>
public static class VectorMath
{
    extension(Vector3 v)
    {
        /// <summary>The unit vector, or zero when the length is below 1e-5.</summary>
        public Vector3 Normalized()
        {
            float len = v.Length();
            return len < Mathf.Epsilon ? Vector3.Zero : v / len;
        }

        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        /// <summary>Whether every component is a finite number: the one test writers of positions, sizes and forces use.</summary>
        public bool IsFinite() => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    extension(Vector2 v)
    {
        /// <summary>The unit vector, or zero when the length is below 1e-5.</summary>
        public Vector2 Normalized()
        {
            float len = v.Length();
            return len < Mathf.Epsilon ? Vector2.Zero : v / len;
        }
    }

    extension(Vector3)
    {
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var d = target - current;
            float len = d.Length();
            return len <= maxDistanceDelta || len == 0f ? target : current + d / len * maxDistanceDelta;
        }
    }

    extension(Quaternion)
    {
        /// <summary>Rotation by Euler angles in degrees: z first, then x, then y, about fixed axes.</summary>
        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 degrees) => Quaternion.Euler(degrees.X, degrees.Y, degrees.Z);

        /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>; a zero axis gives identity.</summary>
        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            var n = axis.Normalized();
            return n == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(n, degrees * Mathf.Deg2Rad);
        }

        /// <summary>
        /// Rotation that turns +z to <paramref name="forward"/> and +y toward <paramref name="up"/>.
        /// A zero forward gives identity; a forward parallel to up picks another up.
        /// </summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var z = forward.Normalized();
            if (z == Vector3.Zero) return Quaternion.Identity;
            var x = Vector3.Cross(up, z).Normalized();
            if (x == Vector3.Zero)
            {
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z).Normalized();
            }
            var y = Vector3.Cross(z, x);
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0,
                y.X, y.Y, y.Z, 0,
                z.X, z.Y, z.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360), such that Euler(result) == q.</summary>
        public Vector3 eulerAngles => ToEuler(q);

        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);
    }

    static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var ex = Vector3.Transform(Vector3.UnitX, q);
        var ey = Vector3.Transform(Vector3.UnitY, q);
        var ez = Vector3.Transform(Vector3.UnitZ, q);
        float sx = Mathf.Clamp(-ez.Y, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(ez.X, ez.Z);
            z = MathF.Atan2(ex.Y, ey.Y);
        }
        else
        {
            z = 0f;
            y = MathF.Atan2(-ex.Z, ex.X);
        }
        return new Vector3(Wrap360(x * Mathf.Rad2Deg), Wrap360(y * Mathf.Rad2Deg), Wrap360(z * Mathf.Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f - 1e-4f ? 0f : a;
    }
}
