using System.Numerics;
using RL = Raylib_cs;

namespace TidyPixels.Desktop;

/// <summary>
/// The one place where the scene's left-handed space (x right, y up, +z forward) meets raylib's
/// right-handed one: z is mirrored. Colours go from 0..1 floats to bytes here too.
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// A scene local-to-world matrix (System.Numerics row-vector form) as raylib's column-major
    /// instance matrix. The mirror is applied on both sides (S·M·S), so a shape that is symmetric in z
    /// keeps its winding and only its placement is mirrored.
    /// </summary>
    public static Matrix4x4 Instance(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror(world));

    /// <summary>S·M·S with S the z mirror: the same placement seen from the other space (both ways).</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m)
    {
        var r = m;
        r.M13 = -r.M13;
        r.M23 = -r.M23;
        r.M31 = -r.M31;
        r.M32 = -r.M32;
        r.M34 = -r.M34;
        r.M43 = -r.M43;
        return r;
    }

    public static RL.Color Color(Platform.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RL.Color Color(Platform.Color c, float alphaFactor, float shade) =>
        new(Byte(c.R * shade), Byte(c.G * shade), Byte(c.B * shade), Byte(c.A * alphaFactor));

    public static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
