/*
 * Holds two value types, one for colours and one for rectangles, whose operations return new
 * values. Color arithmetic leaves out-of-range components as they are; only the conversion to
 * bytes clamps them. RectF stores a corner and a size, so its max edges are computed on each read,
 * and Overlaps and Intersect both treat rectangles that only touch as sharing no area.
 */
namespace LetterTrail.Engine;

/// <summary>Linear RGBA colour with components 0..1.</summary>
public record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Limits t, so a value past either end returns that end colour instead of extrapolating.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color FromRgba32(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // "#FF8000" gives the pairs FF, 80, 00, so 255, 128, 0 with alpha 255. Fewer than six
        // digits make Substring throw, and non-hex characters make Convert throw.
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return FromRgba32(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public (byte r, byte g, byte b, byte a) ToBytes()
        => (B(r), B(g), B(b), B(a));

    /// <summary>
    /// Rounds before clamping: 0.5 gives 127.5, then 128, while 1.2 gives 306 and is cut to 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Axis-aligned rectangle: position of the minimum corner and size.</summary>
public record struct RectF(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public System.Numerics.Vector2 center => new(x + width / 2, y + height / 2);
    public System.Numerics.Vector2 size => new(width, height);
    public System.Numerics.Vector2 min => new(x, y);
    public System.Numerics.Vector2 max => new(x + width, y + height);

    /// <summary>
    /// Inclusive on all four edges, so a point on a border shared by two rectangles is inside both.
    /// </summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public static RectF MinMax(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public bool Overlaps(RectF o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        // Without overlap the size is zero, never negative: x spans 0..10 and 10..15 give x0 = x1
        // = 10.
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }
}
