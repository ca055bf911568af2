using System.Collections.Concurrent;

namespace LetterTrail.Engine.Typography;

/// <summary>Finds the game's fonts on disk and keeps one metrics reader per font file.</summary>
public static class FontLibrary
{
    private static readonly ConcurrentDictionary<string, TrueTypeFont> Metrics = new();
    private static Font? _default;
    private static Font? _bold;

    /// <summary>Printable ASCII, Latin-1 Supplement and Hebrew: everything the three languages show.</summary>
    public static readonly int[] CodePoints = BuildCodePoints();

    public static readonly string[] SystemFolders =
    {
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/truetype/culmus",
        "/usr/share/fonts/opentype/culmus",
        "/usr/share/fonts/truetype/ldco",
        "/usr/share/fonts/truetype",
        "/usr/local/share/fonts",
    };

    private static readonly string[] RegularNames = { "DejaVuSans.ttf", "DavidCLM-Medium.ttf", "NachlieliCLM-Light.ttf", "FreeSans.ttf" };
    private static readonly string[] BoldNames = { "DejaVuSans-Bold.ttf", "DavidCLM-Bold.ttf", "NachlieliCLM-Bold.ttf", "FreeSansBold.ttf" };

    public static Font Default => _default ??= new Font(Find(RegularNames), "Default");
    public static Font Bold => _bold ??= new Font(TryFind(BoldNames) ?? Default.Path, "Bold");

    public static TrueTypeFont Get(Font? font) => Get(font?.Path ?? Default.Path);

    /// <summary>
    /// The face a whole text is drawn with: the font itself when it has every character, else the first
    /// fallback that has them (a text is never drawn in two faces), else the last of the chain.
    /// </summary>
    public static Font ForText(Font font, string text)
    {
        var f = font;
        while (f.Fallback != null && !Covers(Get(f), text)) f = f.Fallback;
        return f;
    }

    /// <summary>Whether the face has a glyph for every drawn character (spaces, controls and direction marks draw nothing).</summary>
    public static bool Covers(TrueTypeFont face, string text)
    {
        foreach (char c in text)
        {
            if (c <= ' ' || char.IsControl(c) || char.IsWhiteSpace(c)) continue;
            if (char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) continue;
            if (!face.HasGlyph(c)) return false;
        }
        return true;
    }

    public static TrueTypeFont Get(string path) => Metrics.GetOrAdd(path, p => new TrueTypeFont(p));

    /// <summary>The first of the names found in content/fonts/, then in the system font folders.</summary>
    public static string Find(IReadOnlyList<string> names)
        => TryFind(names) ?? throw new FileNotFoundException(
            "No usable font found: looked for " + string.Join(", ", names) + " in " + string.Join(", ", SearchFolders())
            + ". Install fonts-dejavu-core or culmus, or put a TrueType font in content/fonts/.");

    public static string? TryFind(IReadOnlyList<string> names)
    {
        foreach (var folder in SearchFolders())
            foreach (var n in names)
            {
                var p = System.IO.Path.Combine(folder, n);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    private static IEnumerable<string> SearchFolders()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = System.IO.Path.Combine(dir.FullName, "content", "fonts");
            if (Directory.Exists(content)) { yield return content; break; }
        }
        foreach (var f in SystemFolders) yield return f;
    }

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x590; c <= 0x5FF; c++) list.Add(c);
        return list.ToArray();
    }
}
