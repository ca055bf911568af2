using System.Numerics;
using LetterTrail.Engine.Typography;
using Raylib_cs;

namespace LetterTrail.Engine.Desktop.Typography;

/// <summary>
/// Draws text runs with Raylib glyph atlases, placing each glyph at the advance the engine measured from
/// the font file, so the window shows exactly the layout tests see headless. Atlases are loaded at a few
/// sizes and the nearest larger one is scaled down, so small labels and big letter titles both stay crisp.
/// </summary>
internal sealed class WindowTextRenderer : IDisposable
{
    private static readonly int[] AtlasSizes = { 36, 72, 144 };
    private readonly Dictionary<(string Path, int Size, bool Hebrew), Raylib_cs.Font> _atlases = new();
    private readonly HashSet<string> _failed = new();

    /// <summary>The pixel formats of the atlases built so far.</summary>
    internal IEnumerable<PixelFormat> AtlasFormats => _atlases.Values.Select(f => f.Texture.Format);

    public void Draw(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        TrueTypeFont metrics;
        try { metrics = FontLibrary.Get(c.Font); }
        catch (Exception ex)
        {
            if (_failed.Add(c.Font?.Path ?? "")) Log.Error("Text cannot be drawn: {0}", ex.Message);
            return;
        }
        var (r, g, b, a) = c.Color.ToBytes();
        var tint = new Raylib_cs.Color(r, g, b, a);
        float scale = metrics.Scale(c.FontSize);
        float x = c.Rect.x, y = c.Rect.y;
        var text = c.Text;
        Raylib_cs.Font latin = default, hebrew = default;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch != ' ')
            {
                bool inHebrew = IsHebrew(ch);
                ref var atlas = ref inHebrew ? ref hebrew : ref latin;
                if (atlas.Texture.Id == 0) atlas = Atlas(metrics.Path, c.FontSize, inHebrew);
                if (atlas.Texture.Id != 0) Raylib.DrawTextCodepoint(atlas, ch, new Vector2(x, y), c.FontSize, tint);
            }
            x += metrics.AdvanceUnits(ch) * scale;
            if (i + 1 < text.Length) x += metrics.KerningUnits(ch, text[i + 1]) * scale;
        }
    }

    // The Hebrew block has atlases of its own, built the first time one of its letters is drawn at that
    // size: the Latin atlases are a third smaller, and sizes used only for Latin text never build Hebrew.
    private const char HebrewFirst = '\u0590', HebrewLast = '\u05FF';
    private static readonly int[] HebrewCodePoints = FontLibrary.CodePoints.Where(c => IsHebrew((char)c)).ToArray();
    private static readonly int[] OtherCodePoints = FontLibrary.CodePoints.Where(c => !IsHebrew((char)c)).ToArray();

    private static bool IsHebrew(char ch) => ch >= HebrewFirst && ch <= HebrewLast;

    private Raylib_cs.Font Atlas(string path, float size, bool hebrew)
    {
        int chosen = AtlasSizes[^1];
        foreach (var s in AtlasSizes) if (s >= size) { chosen = s; break; }
        if (_atlases.TryGetValue((path, chosen, hebrew), out var f)) return f;
        var codePoints = hebrew ? HebrewCodePoints : OtherCodePoints;
        f = CoverageAtlas(path, chosen, codePoints);
        if (f.Texture.Id == 0) f = Raylib.LoadFontEx(path, chosen, codePoints, codePoints.Length);
        // No mipmaps: the nearest larger atlas is at most twice the drawn size, which bilinear filtering
        // scales down cleanly, and building them stalled the first frame and cost memory.
        if (f.Texture.Id != 0)
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            ReleaseGlyphImages(f);
        }
        else Log.Error("Could not load font {0} at {1} px", path, chosen);
        _atlases[(path, chosen, hebrew)] = f;
        return f;
    }

    private const int GlyphPadding = 4;
    private const int GlTexture2D = 0x0DE1, GlSwizzleR = 0x8E42, GlSwizzleG = 0x8E43, GlSwizzleB = 0x8E44, GlSwizzleA = 0x8E45, GlOne = 1, GlRed = 0x1903;

    /// <summary>
    /// The glyphs packed as raylib packs them, kept as one coverage byte a pixel and sampled as white with that
    /// alpha: half the memory of raylib's grey-and-alpha atlas, drawn the same. No font (the caller falls back
    /// to raylib's own atlas) when the file cannot be read or the sampler cannot be told.
    /// </summary>
    private static unsafe Raylib_cs.Font CoverageAtlas(string path, int size, int[] codePoints)
    {
        if (!GlCalls.Available) return default;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return default; }
        var font = new Raylib_cs.Font { BaseSize = size, GlyphCount = codePoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = file)
        fixed (int* points = codePoints)
            font.Glyphs = Raylib.LoadFontData(data, file.Length, size, points, codePoints.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, codePoints.Length, size, GlyphPadding, 0);
        font.Recs = recs;
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFont(font);
            return default;
        }
        int pixels = atlas.Width * atlas.Height;
        byte* coverage = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)pixels);
        byte* greyAlpha = (byte*)atlas.Data;
        for (int i = 0; i < pixels; i++) coverage[i] = greyAlpha[2 * i + 1];
        uint id = Rlgl.LoadTexture(coverage, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        System.Runtime.InteropServices.NativeMemory.Free(coverage);
        font.Texture = new Raylib_cs.Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Raylib.UnloadImage(atlas);
        GlCalls.BindTexture(GlTexture2D, id);
        GlCalls.TexParameter(GlTexture2D, GlSwizzleR, GlOne);
        GlCalls.TexParameter(GlTexture2D, GlSwizzleG, GlOne);
        GlCalls.TexParameter(GlTexture2D, GlSwizzleB, GlOne);
        GlCalls.TexParameter(GlTexture2D, GlSwizzleA, GlRed);
        GlCalls.BindTexture(GlTexture2D, 0);
        return font;
    }

    /// <summary>
    /// Each glyph's own bitmap stays in memory after the atlas is built, but drawing only reads the atlas:
    /// they are let go (and emptied, so unloading the font later frees nothing twice).
    /// </summary>
    private static unsafe void ReleaseGlyphImages(Raylib_cs.Font f)
    {
        if (f.Glyphs == null) return;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        foreach (var f in _atlases.Values) if (f.Texture.Id != 0) Raylib.UnloadFont(f);
        _atlases.Clear();
    }
}
