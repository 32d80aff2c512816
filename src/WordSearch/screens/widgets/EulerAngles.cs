using System.Numerics;
using WordSearch.Engine;

namespace UI;

/// <summary>
/// Rotations given as Euler angles in degrees, the way nodes store them (z applied first, then x,
/// then y). Composing two rotations goes through quaternions so that it is exact for any axes.
/// </summary>
internal static class EulerAngles
{
    public static Quaternion ToQuaternion(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * Mathf.Deg2Rad, euler.X * Mathf.Deg2Rad, euler.Z * Mathf.Deg2Rad);

    /// <summary>Euler angles of a rotation: x in [-90, 90], y and z in (-180, 180].</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Entries of the rotation matrix for column vectors, R = Ry * Rx * Rz.
        float r02 = 2 * (x * z + w * y);
        float r22 = 1 - 2 * (x * x + y * y);
        float r12 = 2 * (y * z - w * x);
        float r10 = 2 * (x * y + w * z);
        float r11 = 1 - 2 * (x * x + z * z);
        float sinX = Math.Clamp(-r12, -1f, 1f);
        float ax = MathF.Asin(sinX);
        float ay, az;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            ay = MathF.Atan2(r02, r22);
            az = MathF.Atan2(r10, r11);
        }
        else
        {
            // x at ±90 degrees: y and z turn about the same axis; put it all in y.
            float r00 = 1 - 2 * (y * y + z * z);
            float r20 = 2 * (x * z - w * y);
            ay = MathF.Atan2(-r20, r00);
            az = 0;
        }
        return new Vector3(ax * Mathf.Rad2Deg, ay * Mathf.Rad2Deg, az * Mathf.Rad2Deg);
    }

    /// <summary>
    /// The rotation <paramref name="local"/> applied inside <paramref name="start"/> (start × local),
    /// as Euler angles each within half a turn of <c>start + local</c>, so a tween from
    /// <paramref name="start"/> takes the short way.
    /// </summary>
    public static Vector3 Compose(Vector3 start, Vector3 local)
    {
        // Turns in the drawing plane alone simply add up (exactly, without rounding through quaternions).
        if (start.X == 0 && start.Y == 0 && local.X == 0 && local.Y == 0) return start + local;
        var e = FromQuaternion(ToQuaternion(start) * ToQuaternion(local));
        return Near(e, start + local);
    }

    /// <summary>Each angle moved by whole turns to lie within half a turn of the reference.</summary>
    public static Vector3 Near(Vector3 angles, Vector3 reference) =>
        new(Near(angles.X, reference.X), Near(angles.Y, reference.Y), Near(angles.Z, reference.Z));

    private static float Near(float angle, float reference) =>
        angle + 360f * MathF.Round((reference - angle) / 360f);
}
