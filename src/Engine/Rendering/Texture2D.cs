namespace LetterTrail.Engine;

public enum FilterMode { Point, Bilinear }
public enum TextureWrap { Clamp, Repeat }

/// <summary>
/// An RGBA8 picture kept in memory; the device uploads it and re-uploads when Version changes. A picture
/// loaded from a file, or painted by code that can paint it again, is made only when its pixels are first
/// needed, and once the device has its copy those pixels are dropped again unless game code has taken them
/// (they are made anew if it asks later).
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[]? _pixels;
    // Makes the pixels again (decodes the file, runs the painter); null for pictures only kept in memory.
    private readonly Func<byte[]?>? _source;
    private readonly string? _origin;
    private bool _pixelsTaken;

    public int width { get; }
    public int height { get; }
    /// <summary>Row-major RGBA8, row 0 at the top.</summary>
    public byte[] Pixels
    {
        get
        {
            _pixelsTaken = true;
            return _pixels ??= Decode();
        }
    }
    public int Version { get; private set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrap wrapMode { get; set; } = TextureWrap.Clamp;
    /// <summary>Set by the device for textures it renders into (video frames, render targets).</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>True while the pixels are held in memory.</summary>
    public bool PixelsLoaded => _pixels != null;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        _pixels = new byte[width * height * 4];
        Name = name;
    }

    public Texture2D(int width, int height, byte[] rgba, string name) : this(width, height, name)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Buffer.BlockCopy(rgba, 0, _pixels!, 0, rgba.Length);
    }

    private Texture2D(int width, int height, Func<byte[]?> source, string origin, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        _source = source;
        _origin = origin;
        Name = name;
    }

    /// <summary>
    /// A picture painted by code when its pixels are first needed (row-major RGBA8, top row first, of the
    /// given size). The painter must give the same picture every time: it runs again whenever the pixels
    /// are needed after the device's copy let them go.
    /// </summary>
    public static Texture2D Painted(int width, int height, Func<byte[]> paint, string name)
        => new(width, height, paint, "painted picture " + name, name);

    /// <summary>The pixels for the device's upload; unlike <see cref="Pixels"/> this does not keep them alive afterwards.</summary>
    internal byte[] PixelsForUpload() => _pixels ??= Decode();

    /// <summary>Called by the device once its copy is made: pixels that can be made again and nobody else holds go.</summary>
    internal void UploadDone()
    {
        if (_source != null && !_pixelsTaken) _pixels = null;
    }

    private byte[] Decode()
    {
        try
        {
            if (_source?.Invoke() is { } rgba && rgba.Length == width * height * 4) return rgba;
            // The file changed or broke since its size was read: a clear picture of the promised size.
            Log.Warning("Picture {0} could not be decoded; it shows as empty", _origin ?? Name);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Picture {0} could not be made ({1}); it shows as empty", _origin ?? Name, ex.Message);
        }
        return new byte[width * height * 4];
    }

    private static byte[]? DecodeFile(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var fs = File.OpenRead(path);
            var img = StbImageSharp.ImageResult.FromStream(fs, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            return img.Data;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Could not load picture {0}: {1}", path, ex.Message);
            return null;
        }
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

    /// <summary>
    /// A PNG file as a texture whose pixels are decoded when first needed; null (with the path logged) when
    /// the file is missing or its header is malformed. Other formats are decoded at once.
    /// </summary>
    public static Texture2D? LoadPng(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (PngSize(path) is var (w, h))
                return new Texture2D(w, h, () => DecodeFile(path, out int dw, out int dh) is { } data && dw == w && dh == h ? data : null, path, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not load picture {0}: {1}", path, ex.Message);
            return null;
        }
        var rgba = DecodeFile(path, out int width, out int height);
        return rgba == null ? null : new Texture2D(width, height, rgba, name);
    }

    private const int MaxSide = 16384;

    /// <summary>The size in a PNG's header, or null when the file does not start like a PNG.</summary>
    private static (int Width, int Height)? PngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(path))
        {
            int read = 0;
            while (read < head.Length && fs.Read(head[read..]) is int n and > 0) read += n;
            if (read < head.Length) return null;
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual("IHDR"u8)) return null;
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return w is > 0 and <= MaxSide && h is > 0 and <= MaxSide ? (w, h) : null;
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
