using System.Numerics;

namespace HazardSprint.Platform.Core;

/// <summary>
/// Rotation helpers. Euler angles are in degrees and are applied z first, then x, then y
/// (roll, pitch, yaw), which is the order scene data and behaviours use throughout.
/// </summary>
public static class RotationMath
{
    /// <summary>Degrees to radians.</summary>
    public const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>Radians to degrees.</summary>
    public const float RadiansToDegrees = 180f / MathF.PI;

    /// <summary>The rotation for Euler angles in degrees.</summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        // Quaternion.CreateFromYawPitchRoll with scalar sines: the library's vectorised sine, as precompiled,
        // costs several times more, and animated racers and coins turn this way every frame.
        float halfRoll = degrees.Z * DegreesToRadians * 0.5f, halfPitch = degrees.X * DegreesToRadians * 0.5f, halfYaw = degrees.Y * DegreesToRadians * 0.5f;
        // Most turns are about one or two axes: an angle of zero has the sine and cosine it would be given (a zero of
        // the same sign, and one) without calling them, so the rotation comes out the same, bit for bit.
        float sr = halfRoll == 0f ? halfRoll : MathF.Sin(halfRoll), cr = halfRoll == 0f ? 1f : MathF.Cos(halfRoll);
        float sp = halfPitch == 0f ? halfPitch : MathF.Sin(halfPitch), cp = halfPitch == 0f ? 1f : MathF.Cos(halfPitch);
        float sy = halfYaw == 0f ? halfYaw : MathF.Sin(halfYaw), cy = halfYaw == 0f ? 1f : MathF.Cos(halfYaw);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The rotation for Euler angles in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees, each from 0 up to 360, of a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the rotation matrix (column-vector form) that the z-x-y order needs.
        float r12 = 2f * (y * z - w * x);
        float sinPitch = Math.Clamp(-r12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so put it all in yaw.
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            float r20 = 2f * (x * z - w * y);
            float r00 = 1f - 2f * (y * y + z * z);
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            float r02 = 2f * (x * z + w * y);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + w * z);
            float r11 = 1f - 2f * (x * x + z * z);
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        return new Vector3(Wrap360(pitch * RadiansToDegrees), Wrap360(yaw * RadiansToDegrees), Wrap360(roll * RadiansToDegrees));
    }

    /// <summary>An angle in degrees brought into 0 up to 360.</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        // Rounding can give exactly 360 for tiny negative inputs.
        return r >= 360f ? 0f : r;
    }

    /// <summary>Linear interpolation with the factor clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Linear interpolation without clamping the factor.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The rotation whose forward axis (+Z) points along <paramref name="forward"/> with the given up direction.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any perpendicular right axis.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Rows are the images of the local axes (row-vector convention of System.Numerics).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
