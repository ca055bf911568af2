namespace LetterTrail.Engine;

public enum FilterMode { Point, Bilinear }
public enum TextureWrap { Clamp, Repeat }

/// <summary>An RGBA8 picture kept in memory; the device uploads it and re-uploads when Version changes.</summary>
public sealed class Texture2D : EngineObject
{
    public int width { get; }
    public int height { get; }
    /// <summary>Row-major RGBA8, row 0 at the top.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrap wrapMode { get; set; } = TextureWrap.Clamp;
    /// <summary>Set by the device for textures it renders into (video frames, render targets).</summary>
    public object? DeviceHandle { get; set; }

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        Pixels = new byte[width * height * 4];
        Name = name;
    }

    public Texture2D(int width, int height, byte[] rgba, string name) : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Buffer.BlockCopy(rgba, 0, Pixels, 0, rgba.Length);
    }

    /// <summary>Pixel (x, y) with y counted from the bottom row, as game code expects.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = ((height - 1 - y) * width + x) * 4;
        return Color.FromRgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = ((height - 1 - y) * width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    /// <summary>Marks the pixels changed so the device uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>Loads a PNG file; null (with the path logged) when missing or malformed.</summary>
    public static Texture2D? LoadPng(string path)
    {
        try
        {
            using var fs = File.OpenRead(path);
            var img = StbImageSharp.ImageResult.FromStream(fs, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(img.Width, img.Height, img.Data, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception ex)
        {
            Log.Warning("Could not load picture {0}: {1}", path, ex.Message);
            return null;
        }
    }
}

/// <summary>A part of a texture with a pivot and a 9-slice border, in pixels.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    public RectF rect { get; }
    /// <summary>Pivot in normalised sprite coordinates (0.5, 0.5 = centre).</summary>
    public System.Numerics.Vector2 pivot { get; }
    /// <summary>Left, bottom, right, top border widths in pixels for 9-slice drawing.</summary>
    public System.Numerics.Vector4 border { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture2D texture, RectF? rect = null, System.Numerics.Vector2? pivot = null, System.Numerics.Vector4 border = default, float pixelsPerUnit = 100f, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? new RectF(0, 0, texture.width, texture.height);
        this.pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    public static Sprite Create(Texture2D texture, System.Numerics.Vector4 border = default, string? name = null)
        => new(texture, null, null, border, 100f, name);

    /// <summary>UV rectangle of the sprite inside its texture (v counted from the top).</summary>
    public RectF UvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
