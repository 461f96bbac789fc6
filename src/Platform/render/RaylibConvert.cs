using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace SunsideDock.Platform;

/// <summary>Where our rendering types meet raylib's.</summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Raylib_cs.Rectangle ToRaylib(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>System.Numerics matrices are the transpose of raylib's; raylib's draw calls want theirs.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The raylib camera that sees what <paramref name="camera"/> sees (for raylib's own helpers).</summary>
    public static Raylib_cs.Camera3D ToRaylib(Camera camera) =>
        new(camera.Position, camera.Target, camera.UpVector, camera.FieldOfView, Raylib_cs.CameraProjection.Perspective);
}
