/*
 * Renders the pictures, encodes them as PNG and passes them to the writers, which skip unchanged
 * files. Contact sheets go to the documentation writer and the rest to the content writer. The
 * shapes must hold both the number and the Hebrew alphabet, because digits label the sheets and
 * Hebrew letters are handed to each sticker.
 */
using LetterTrail.Engine.Drawing;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>Every picture of the content: letter images, contact sheets, stickers, avatars and UI pictures.</summary>
public static class Pictures
{
    public const int LetterImageSize = 300;
    private static readonly Rgba8 GlyphColour = Rgba8.FromHex(0xBFD3EA);

    public static void Write(ContentWriter content, ContentWriter docs, Dictionary<Alphabet, List<BezierCurveData>> shapes)
    {
        var digits = shapes[Alphabet.Number];
        foreach (var (alphabet, list) in shapes)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var canvas = new Canvas(LetterImageSize, LetterImageSize);
                ShapePainter.DrawGlyph(canvas, list[i], 0, 0, LetterImageSize, 80f, GlyphColour);
                content.Write(ContentLayout.LetterImage(alphabet.FileStem(i)), PngFile.Encode(canvas));
            }
            docs.Write($"{alphabet.Type.ToLowerInvariant()}.png", PngFile.Encode(ContactSheet.Render(list, digits)));
        }

        // Looks up Hebrew shapes by letter for the stickers. The shape list must run parallel to
        // the letter list, as the two are paired by index.
        var hebrew = new Dictionary<string, BezierCurveData>(StringComparer.Ordinal);
        for (int i = 0; i < Alphabet.Hebrew.Letters.Count; i++) hebrew[Alphabet.Hebrew.Letters[i]] = shapes[Alphabet.Hebrew][i];
        foreach (var (alphabet, list) in shapes)
            for (int i = 0; i < list.Count; i++)
                for (int level = 0; level < Stickers.Levels.Length; level++)
                    content.Write(ContentLayout.Sticker(alphabet.FileStem(i), Stickers.Levels[level]),
                        PngFile.Encode(Stickers.Render(alphabet, i, level, list[i], hebrew)));

        for (int i = 0; i < Avatars.Count; i++) content.Write(ContentLayout.Avatar(i), PngFile.Encode(Avatars.Render(i)));
        foreach (var (name, picture) in UiPictures.All(shapes)) content.Write(ContentLayout.UiPicture(name), PngFile.Encode(picture));
    }
}
