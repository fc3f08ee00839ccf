using System.Numerics;
using Rl = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Crossing from the engine's left-handed world (y up, +z forward, row-vector matrices) to Raylib's right-handed
/// one (column-vector matrices): every point has its z negated, which leaves the picture on screen unchanged.
/// </summary>
internal static class RaylibConvert
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Rl.Color Color(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Rl.Color Color(Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

    private static byte ToByte(float f) => (byte)(f <= 0f ? 0 : f >= 1f ? 255 : (int)(f * 255f + 0.5f));

    /// <summary>Object to right-handed world: the engine's local-to-world followed by the z flip, in Raylib's layout.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld)
    {
        // (M * F) transposed: the third column of M negated, rows and columns swapped.
        return new Matrix4x4(
            localToWorld.M11, localToWorld.M21, localToWorld.M31, localToWorld.M41,
            localToWorld.M12, localToWorld.M22, localToWorld.M32, localToWorld.M42,
            -localToWorld.M13, -localToWorld.M23, -localToWorld.M33, -localToWorld.M43,
            localToWorld.M14, localToWorld.M24, localToWorld.M34, localToWorld.M44);
    }

    /// <summary>Right-handed world to camera space: F * view * F, in Raylib's layout.</summary>
    public static Matrix4x4 View(in Matrix4x4 worldToCamera)
    {
        var f = Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(f * worldToCamera * f);
    }

    /// <summary>Right-handed camera space to clip space: F * projection, in Raylib's layout.</summary>
    public static Matrix4x4 Projection(in Matrix4x4 projection)
    {
        var f = Matrix4x4.CreateScale(1f, 1f, -1f);
        return Matrix4x4.Transpose(f * projection);
    }
}
