/*
 * Draws the sticker for one letter at one level onto a square canvas. Render paints from back to
 * front: frame and background, motif, stars, the letter itself and, for the two lower Hebrew
 * levels, a word panel at the bottom. Later steps cover earlier ones, so their order matters. The
 * letter and the word are drawn by ShapePainter from sampled shapes.
 */
using System.Numerics;
using LetterTrail.Engine.Drawing;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>
/// The three stickers of a letter. Levels differ in frame and star count: easy a round green-rimmed badge with one
/// star, medium a rounded square with a silver rim and two, hard a gold burst with three.
/// </summary>
public static class Stickers
{
    public const int Size = 256;
    public static readonly string[] Levels = { "easy", "medium", "hard" };

    public static Canvas Render(Alphabet alphabet, int index, int level, BezierCurveData shape, IReadOnlyDictionary<string, BezierCurveData> hebrew)
    {
        var canvas = new Canvas(Size, Size);
        var centre = new Vector2(Size / 2f);
        int alphabetNumber = Array.IndexOf(Alphabet.All, alphabet);
        // Spreads the colours over letters, alphabets and levels, wrapping at 360. Letter index 2
        // in the second alphabet at level 2 gives 94 + 90 + 240 = 424, so hue 64.
        float hue = (index * 47f + alphabetNumber * 90f + level * 120f) % 360f;
        var light = Rgba8.FromHsv(hue, 0.25f, 1f);
        var strong = Rgba8.FromHsv(hue, 0.7f, 0.9f);
        var background = Paint.Radial(centre - new Vector2(30f), 150f, light, strong);

        switch (level)
        {
            case 0:
                canvas.FillCircle(centre, 122f, Rgba8.FromHex(0x43A047));
                canvas.FillCircle(centre, 110f, background);
                break;
            case 1:
                canvas.FillRoundedRectangle(8, 8, 240, 240, 44, Rgba8.FromHex(0x90A4AE));
                canvas.FillRoundedRectangle(18, 18, 220, 220, 36, background);
                break;
            default:
                canvas.FillStar(centre, 126f, 106f, 16, Paint.Linear(new Vector2(0, 0), new Vector2(Size, Size), Rgba8.FromHex(0xFFE082), Rgba8.FromHex(0xFF8F00)));
                canvas.FillCircle(centre, 98f, background);
                break;
        }

        // With a word panel below, the motif moves to the upper right and the letter's cell
        // shrinks from 140 to 110 pixels to make room.
        bool word = alphabet == Alphabet.Hebrew && level < 2;
        Motifs.Draw(canvas, index * 3 + level + alphabetNumber, word ? new Vector2(190, 78) : new Vector2(198, 196), word ? 26f : 25f);
        for (int s = 0; s <= level; s++)
        {
            // Centres the row of level + 1 stars, 30 pixels apart: level 1 gives x = 113 and 143,
            // level 2 gives 98, 128 and 158.
            float x = Size / 2f + (s - level / 2f) * 30f;
            canvas.FillStar(new Vector2(x, word ? 40f : 42f), 13f, 6f, 5, Rgba8.FromHex(0xFFC107));
            canvas.StrokeOutline(Shapes.Star(new Vector2(x, word ? 40f : 42f), 13f, 6f, 5), 1.5f, Rgba8.FromHex(0xE65100));
        }

        float cell = word ? 110f : 140f;
        float left = Size / 2f - cell / 2f, top = word ? 52f : 58f;
        // The wide coloured pass goes first and the narrower white one on top, leaving a rim of 20
        // shape units on each side, about 4.7 pixels in a 140-pixel cell.
        ShapePainter.DrawGlyph(canvas, shape, left, top, cell, 110f, strong);
        ShapePainter.DrawGlyph(canvas, shape, left, top, cell, 70f, Rgba8.White);

        if (word)
        {
            // Indexed by letter, so the word table needs an entry for each Hebrew letter, in the
            // alphabet's order.
            var (easy, _, medium, _) = Words.HebrewStickerWords[index];
            string text = level == 0 ? easy : medium;
            canvas.FillRoundedRectangle(36, 172, 184, 56, 18, Rgba8.White);
            canvas.StrokeOutline(Shapes.RoundedRectangle(36, 172, 184, 56, 18), 3f, strong);
            float wordCell = 50f;
            // DrawHebrewWord starts from the right edge, so half the width is added to the centre.
            // Three letters measure 50 + 2 * 31 = 112 pixels and run from x = 184 down to 72.
            float width = ShapePainter.WordWidth(text, wordCell);
            ShapePainter.DrawHebrewWord(canvas, hebrew, text, Size / 2f + width / 2f, 175f, wordCell, 70f, Rgba8.FromHex(0x37474F));
        }
        return canvas;
    }
}
