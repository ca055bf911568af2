/*
 * Lays out an alphabet as a grid of cells for checking stroke order and direction by eye. Each
 * cell shows the letter's index, a pale thick glyph, and over it the thin coloured strokes with
 * arrow heads and numbered starts. Strokes are drawn from their stored samples, so these must be
 * filled in beforehand. Numbers are drawn with the digit shapes passed in, where the shape at
 * index d must be the digit d.
 */
using System.Numerics;
using LetterTrail.Engine.Drawing;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>One picture per alphabet: every letter with its strokes coloured, numbered at their start and arrowed.</summary>
public static class ContactSheet
{
    private const int Cell = 240;
    private const int Columns = 7;

    private static readonly Rgba8[] StrokeColours =
    {
        Rgba8.FromHex(0xE53935), Rgba8.FromHex(0x1E88E5), Rgba8.FromHex(0x43A047), Rgba8.FromHex(0xFB8C00),
        Rgba8.FromHex(0x8E24AA), Rgba8.FromHex(0x00897B), Rgba8.FromHex(0x6D4C41), Rgba8.FromHex(0xD81B60),
    };

    public static Canvas Render(IReadOnlyList<BezierCurveData> shapes, IReadOnlyList<BezierCurveData> digits)
    {
        // Integer division rounded up: 27 shapes give 33 / 7 = 4 rows, and 10 give 16 / 7 = 2.
        int rows = (shapes.Count + Columns - 1) / Columns;
        var canvas = new Canvas(Columns * Cell, rows * Cell);
        canvas.Clear(Rgba8.White);
        for (int i = 0; i < shapes.Count; i++)
        {
            // Cells fill left to right, then down: index 9 is column 2, row 1, at (480, 240).
            float left = i % Columns * Cell, top = i / Columns * Cell;
            canvas.StrokeOutline(Shapes.RoundedRectangle(left + 3, top + 3, Cell - 6, Cell - 6, 10), 1.5f, Rgba8.FromHex(0xCFD8DC));
            DrawNumber(canvas, digits, i, left + 8, top + 8, 26f, Rgba8.FromHex(0x90A4AE));
            DrawLetter(canvas, shapes[i], left + 20, top + 20, Cell - 40, digits);
        }
        return canvas;
    }

    private static void DrawLetter(Canvas canvas, BezierCurveData shape, float left, float top, float size, IReadOnlyList<BezierCurveData> digits)
    {
        ShapePainter.DrawGlyph(canvas, shape, left, top, size, 80f, Rgba8.FromHex(0xECEFF1));
        for (int s = 0; s < shape.curves.Count; s++)
        {
            // Colours repeat from the ninth stroke on; the label loop below uses the same formula
            // so that a disc matches its stroke.
            var colour = StrokeColours[s % StrokeColours.Length];
            var pixels = ShapePainter.StrokePixels(shape.curves[s], left, top, size);
            canvas.StrokePolyline(pixels, 3f, colour);
            DrawArrows(canvas, pixels, colour);
        }
        // Numbers last, so a later stroke never hides an earlier one's label; labels on a shared start move aside.
        var placed = new List<Vector2>();
        for (int s = 0; s < shape.curves.Count; s++)
        {
            var colour = StrokeColours[s % StrokeColours.Length];
            // A label closer than 20 px to an earlier one moves down 22 px until it is clear.
            // Three strokes starting at (100, 50) get labels at y 50, 72 and 94. A stroke without
            // samples would throw here.
            var start = ShapePainter.ToPixels(shape.curves[s].preCalculatedPoints[0], left, top, size);
            while (placed.Exists(p => Vector2.Distance(p, start) < 20f)) start.Y += 22f;
            placed.Add(start);
            canvas.FillCircle(start, 11f, colour);
            DrawNumber(canvas, digits, s + 1, start.X - 8f, start.Y - 8f, 16f, Rgba8.White);
        }
    }

    /// <summary>Arrow heads along the stroke, one per 200 px of length or at least one, pointing the writing way.</summary>
    private static void DrawArrows(Canvas canvas, List<Vector2> pixels, Rgba8 colour)
    {
        float total = 0f;
        for (int i = 1; i < pixels.Count; i++) total += Vector2.Distance(pixels[i - 1], pixels[i]);
        // A dot has almost no length and no direction to show.
        if (total < 1f) return;
        // One arrow per full 70 px and at least one: 50 px gives 1, 350 px gives 5.
        int arrows = Math.Max(1, (int)(total / 70f));
        for (int a = 0; a < arrows; a++)
        {
            // Spreads the arrows while keeping them off both ends. A single arrow sits at 0.6 /
            // 1.2, half way; two on a 140 px stroke sit at about 38 and 102 px.
            float target = total * (a + 0.6f) / (arrows + 0.2f), run = 0f;
            for (int i = 1; i < pixels.Count; i++)
            {
                float d = Vector2.Distance(pixels[i - 1], pixels[i]);
                // The first segment that reaches the target holds the arrow. Segments of zero
                // length are passed over, as they would divide by zero and have no direction.
                if (run + d >= target && d > 0f)
                {
                    var tip = Vector2.Lerp(pixels[i - 1], pixels[i], (target - run) / d);
                    var dir = Vector2.Normalize(pixels[i] - pixels[i - 1]);
                    var side = new Vector2(-dir.Y, dir.X);
                    canvas.FillPolygon(new[] { tip + dir * 7f, tip - dir * 6f + side * 6f, tip - dir * 6f - side * 6f }, colour);
                    break;
                }
                run += d;
            }
        }
    }

    /// <summary>Writes a number with the game's own digit shapes.</summary>
    public static void DrawNumber(Canvas canvas, IReadOnlyList<BezierCurveData> digits, int value, float left, float top, float size, Paint paint)
    {
        // The value must not be negative, since a minus sign would give an index below zero into
        // the digits.
        string text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float x = left;
        foreach (char c in text)
        {
            // Each digit advances by 0.6 of the size, so at size 16 the second one starts 9.6 px
            // to the right.
            ShapePainter.DrawGlyph(canvas, digits[c - '0'], x, top, size, 70f, paint);
            x += size * 0.6f;
        }
    }
}
