using LetterTrail.Engine;
using LetterTrail.Engine.Typography;

namespace LetterTrail.Game;

/// <summary>The game's faces beyond the print ones: the Hebrew cursive (handwriting) face.</summary>
public static class GameFonts
{
    /// <summary>Lilach, from Debian's fonts-ldco: Hebrew handwriting with every letter and final form.</summary>
    public const string HebrewCursiveFile = "Lilach.ttf";

    private static Font? _hebrewCursive;

    /// <summary>
    /// The Hebrew cursive face. It has Hebrew, digits and a little punctuation only, so a text with any other
    /// character (a Latin name, a dash) is drawn in the bold print face, which is also the face when it is missing.
    /// </summary>
    public static Font HebrewCursive => _hebrewCursive ??= LoadHebrewCursive(FontLibrary.TryFind(new[] { HebrewCursiveFile }));

    internal static Font LoadHebrewCursive(string? path)
    {
        if (path == null)
        {
            Log.Warning("The Hebrew cursive face ({0}, package fonts-ldco) is not installed: Hebrew is shown in the print face", HebrewCursiveFile);
            return FontLibrary.Bold;
        }
        return new Font(path, "HebrewCursive") { Fallback = FontLibrary.Bold };
    }
}
