/*
 * Stores a colour as four independent bytes and builds or mixes colours from them. Fractional
 * results are rounded, not cut off.
 */
namespace LetterTrail.Engine.Drawing;

/// <summary>An 8-bit, straight-alpha colour.</summary>
public readonly record struct Rgba8(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba8 Transparent = new(0, 0, 0, 0);
    public static readonly Rgba8 White = new(255, 255, 255);
    public static readonly Rgba8 Black = new(0, 0, 0);

    /// <summary>
    /// The casts keep the low 8 bits of each shift: 0xFF8000 gives 255, 128, 0, and bits above the
    /// lowest 24 are ignored.
    /// </summary>
    public static Rgba8 FromHex(uint rgb, byte alpha = 255)
        => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Colour from hue (0..360), saturation and value (0..1).</summary>
    public static Rgba8 FromHsv(float hue, float saturation, float value, byte alpha = 255)
    {
        // The second modulo brings negative hues into range: -60 becomes 300, sector 5.
        float h = ((hue % 360f) + 360f) % 360f / 60f;
        float c = value * saturation;
        // Hue 90 at full saturation and value gives h = 1.5 and x = 0.5, hence (128, 255, 0).
        float x = c * (1f - MathF.Abs(h % 2f - 1f));
        float m = value - c;
        (float r, float g, float b) = (int)h switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x),
            3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new(ToByte(r + m), ToByte(g + m), ToByte(b + m), alpha);
    }

    public Rgba8 WithAlpha(byte alpha) => new(R, G, B, alpha);

    public static Rgba8 Lerp(Rgba8 a, Rgba8 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    private static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
