using LetterTrail.Engine;

namespace LetterTrail.Game.Scenes.Overlays;

/// <summary>
/// Greyscale wipe patterns for the transition cover: a point closes when the cover's progress reaches its
/// value, so dark parts close first.
/// </summary>
public static class WipePatterns
{
    public const int Width = 192;
    public const int Height = 108;

    public static List<Texture2D> All() => new() { LeftToRight(), Circle(), Diagonal(), Bubbles() };

    public static Texture2D LeftToRight() => Make("wipe-left-to-right", (x, y) => x);

    /// <summary>Closes from the edges towards the middle, like an iris.</summary>
    public static Texture2D Circle() => Make("wipe-circle", (x, y) =>
    {
        float dx = (x - 0.5f) * 16f / 9f, dy = y - 0.5f;
        return 1f - MathF.Sqrt(dx * dx + dy * dy) / 1.02f;
    });

    public static Texture2D Diagonal() => Make("wipe-diagonal", (x, y) => (x + y) * 0.5f);

    /// <summary>Round bubbles that grow until they join, in a fixed layout.</summary>
    public static Texture2D Bubbles()
    {
        const int columns = 8, rows = 5;
        var random = new System.Random(7);
        var offsets = new float[columns * rows];
        for (int i = 0; i < offsets.Length; i++) offsets[i] = (float)random.NextDouble() * 0.35f;
        return Make("wipe-bubbles", (x, y) =>
        {
            float gx = x * columns, gy = y * rows;
            int cx = Math.Min(columns - 1, (int)gx), cy = Math.Min(rows - 1, (int)gy);
            float dx = (gx - cx - 0.5f) * (16f / 9f) * rows / columns, dy = gy - cy - 0.5f;
            float distance = MathF.Sqrt(dx * dx + dy * dy) / 0.72f;
            return offsets[cy * columns + cx] + distance * 0.65f;
        });
    }

    private static Texture2D Make(string name, Func<float, float, float> value)
    {
        var texture = new Texture2D(Width, Height, name);
        var px = texture.Pixels;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float v = Math.Clamp(value(x / (float)(Width - 1), y / (float)(Height - 1)), 0f, 1f);
                byte b = (byte)MathF.Round(v * 255f);
                int i = (y * Width + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = b;
                px[i + 3] = 255;
            }
        texture.Apply();
        return texture;
    }
}
