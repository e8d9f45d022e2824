/*
 * Converts between Euler degrees and quaternions for Transform.LocalEulerAngles, with FromEuler
 * and ToEuler using the same axis mapping so that one undoes the other up to equivalent angles.
 */
using System.Numerics;

namespace Stage;

/// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
internal static class EulerMath
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg, degrees.X * Deg, degrees.Z * Deg);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y = yaw, X = pitch, Z = roll).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin returns NaN, so the pitch is pinned
        // to 90 degrees with its sign.
        var pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2, sinPitch) : MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Normalize(pitch / Deg), Normalize(yaw / Deg), Normalize(roll / Deg));
    }

    private static float Normalize(float degrees)
    {
        // The remainder keeps the sign of its input, so -450 gives -90 and then 270.
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
