using System.Numerics;

namespace WrenchRunner.Engine.Raylib;

/// <summary>Conversions between engine values and raylib's.</summary>
internal static class Convert
{
    public static Raylib_cs.Color ToRaylib(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>raylib keeps matrices for column vectors; System.Numerics uses row vectors.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
