/*
 * Converts between float colours and bytes; widening to Color is implicit, while the lossy way
 * back needs a cast.
 */
namespace WrenchRunner.Engine;

/// <summary>An 8-bit-per-channel RGBA colour, the compact form meshes and textures store.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);

    public static Color32 FromColor(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    public static implicit operator Color(Color32 c) => c.ToColor();

    public static explicit operator Color32(Color c) => FromColor(c);

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 127.5 and is stored as 128, while 1.2 gives 306 and is stored
    /// as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
