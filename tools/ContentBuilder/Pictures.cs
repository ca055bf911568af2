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
    }
}
