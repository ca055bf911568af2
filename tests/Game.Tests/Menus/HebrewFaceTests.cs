/*
 * Checks the face that draws Hebrew handwriting: that it covers the whole alphabet, when a text
 * goes to the bold print face instead, and what is used when the face cannot be loaded. The tests
 * ask the font code directly, without loading a scene. Faces are compared by reference, so the
 * fallback has to be the FontLibrary.Bold object itself.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.Typography;

namespace LetterTrail.Game.Tests.Menus;

public class HebrewFaceTests
{
    /// <summary>
    /// 27 characters: the 22 letters and the five final forms, each final form right after its
    /// ordinary letter.
    /// </summary>
    private const string Alphabet = "\u05D0\u05D1\u05D2\u05D3\u05D4\u05D5\u05D6\u05D7\u05D8\u05D9\u05DB\u05DA\u05DC\u05DE\u05DD\u05E0\u05DF\u05E1\u05E2\u05E4\u05E3\u05E6\u05E5\u05E7\u05E8\u05E9\u05EA";

    [Fact]
    public void The_handwriting_face_has_every_letter_and_final_form()
    {
        var face = GameFonts.HebrewCursive;
        Assert.Equal(GameFonts.HebrewCursiveFile, Path.GetFileName(face.Path));
        Assert.Same(FontLibrary.Bold, face.Fallback);
        Assert.All(Alphabet, c => Assert.True(FontLibrary.Get(face).HasGlyph(c), "glyph for U+" + ((int)c).ToString("X4")));
    }

    // The handwriting face has no Latin letters: a text with one is drawn whole in the print face.
    [Theory]
    [InlineData("\u05DC\u05DE\u05D3 \u05DC\u05DB\u05EA\u05D5\u05D1", true)]
    [InlineData("\u05D0\u05D1\u05D2 123", true)]
    [InlineData("\u05E9\u05DC\u05D5\u05DD Emma", false)]
    [InlineData("Noa", false)]
    public void A_text_is_drawn_in_handwriting_only_when_the_face_has_all_of_it(string text, bool handwriting)
    {
        var drawn = FontLibrary.ForText(GameFonts.HebrewCursive, text);
        Assert.Same(handwriting ? GameFonts.HebrewCursive : FontLibrary.Bold, drawn);
    }

    [Fact]
    public void Without_the_handwriting_face_Hebrew_is_printed_with_one_warning()
    {
        // Capturing starts before the load, so the warning it writes is among the lines counted
        // below.
        using var logs = Log.Capture();
        Assert.Same(FontLibrary.Bold, GameFonts.LoadHebrewCursive(null));
        Assert.Single(logs.Lines(LogLevel.Warning), l => l.Contains("fonts-ldco", StringComparison.Ordinal));
    }
}
