using System.Numerics;

namespace TidyPixels.Platform;

/// <summary>
/// Euler angles in degrees, applied about z, then x, then y (the scene's convention: y is yaw, x is
/// pitch, z is roll). Angles read back from a rotation always lie in [0, 360).
/// </summary>
public static class EulerAngles
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * DegToRad, euler.X * DegToRad, euler.Z * DegToRad);

    /// <summary>The angles of a rotation, each in [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        // Rotation matrix in column-vector form is R = Ry * Rx * Rz; System.Numerics gives its transpose.
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(q));
        float sinX = -m.M32;
        float x, y, z;
        if (sinX >= 0.99999f || sinX <= -0.99999f)
        {
            x = MathF.CopySign(90f, sinX);
            y = MathF.Atan2(-m.M13, m.M11) * RadToDeg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(Math.Clamp(sinX, -1f, 1f)) * RadToDeg;
            y = MathF.Atan2(m.M31, m.M33) * RadToDeg;
            z = MathF.Atan2(m.M12, m.M22) * RadToDeg;
        }
        return Normalize(new Vector3(x, y, z));
    }

    /// <summary>Each angle brought into [0, 360).</summary>
    public static Vector3 Normalize(Vector3 euler) => new(Wrap(euler.X), Wrap(euler.Y), Wrap(euler.Z));

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f)
            a += 360f;
        if (a >= 360f)
            a -= 360f;
        // Values within float noise of a whole turn read back as 0, not 359.99998.
        if (a > 359.9999f)
            a = 0f;
        return a;
    }
}
