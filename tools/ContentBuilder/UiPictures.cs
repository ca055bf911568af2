using System.Numerics;
using LetterTrail.Engine.Drawing;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>The pictures the screens use: gift box, stars, hand, tracing markers, balloons, tiles and the logo.</summary>
public static class UiPictures
{
    private static readonly uint[] BalloonColours = { 0xE53935, 0x1E88E5, 0x43A047, 0xFDD835, 0x8E24AA, 0xFB8C00 };
    private static readonly uint[] TileColours = { 0x4FC3F7, 0xAED581, 0xFFB74D, 0xF06292 };

    public static IEnumerable<(string Name, Canvas Picture)> All(Dictionary<Alphabet, List<BezierCurveData>> shapes)
    {
        yield return ("gift-box", GiftBox());
        yield return ("star-full", Star(true));
        yield return ("star-empty", Star(false));
        yield return ("hand", Hand());
        yield return ("marker-segment", Dot());
        yield return ("marker-start", StartArrow());
        yield return ("marker-end", EndTarget());
        for (int i = 0; i < BalloonColours.Length; i++) yield return ($"balloon-{i}", Balloon(BalloonColours[i]));
        for (int i = 0; i < TileColours.Length; i++) yield return ($"tile-{i}", Tile(TileColours[i]));
        yield return ("logo", Logo(shapes));
    }

    private static Canvas GiftBox()
    {
        var canvas = new Canvas(256, 256);
        canvas.FillRoundedRectangle(40, 110, 176, 126, 10, Paint.Linear(new Vector2(0, 110), new Vector2(0, 236), Rgba8.FromHex(0xEF5350), Rgba8.FromHex(0xC62828)));
        canvas.FillRoundedRectangle(28, 80, 200, 40, 8, Rgba8.FromHex(0xE53935));
        canvas.FillRectangle(114, 80, 28, 156, Rgba8.FromHex(0xFFD54F));
        foreach (float side in new[] { -1f, 1f })
        {
            canvas.FillEllipse(new Vector2(128 + side * 34, 62), 34f, 20f, Rgba8.FromHex(0xFFCA28));
            canvas.FillEllipse(new Vector2(128 + side * 34, 62), 18f, 9f, Rgba8.FromHex(0xFFA000));
        }
        canvas.FillCircle(new Vector2(128, 70), 16f, Rgba8.FromHex(0xFFB300));
        return canvas;
    }

    private static Canvas Star(bool full)
    {
        var canvas = new Canvas(128, 128);
        var outline = Shapes.Star(new Vector2(64, 68), 58f, 26f, 5);
        if (full) canvas.FillPolygon(outline, Paint.Radial(new Vector2(54, 50), 70f, Rgba8.FromHex(0xFFF176), Rgba8.FromHex(0xFFB300)));
        else canvas.FillPolygon(outline, Rgba8.FromHex(0xECEFF1));
        canvas.StrokeOutline(outline, 5f, full ? Rgba8.FromHex(0xF57F17) : Rgba8.FromHex(0xB0BEC5));
        return canvas;
    }

    /// <summary>A hand pointing up with its index finger; the fingertip is at the top, 3/8 of the width from the left.</summary>
    private static Canvas Hand()
    {
        var canvas = new Canvas(128, 160);
        var skin = Rgba8.FromHex(0xFFCC80);
        var edge = Rgba8.FromHex(0xD79A55);
        // Folded middle, ring and little fingers as knuckles on top of the fist.
        foreach (float x in new[] { 70f, 86f, 102f })
        {
            canvas.FillCircle(new Vector2(x, 84), 11f, edge);
            canvas.FillCircle(new Vector2(x, 84), 8.5f, skin);
        }
        canvas.FillRoundedRectangle(28, 82, 88, 72, 26, edge);
        canvas.FillRoundedRectangle(31, 85, 82, 66, 23, skin);
        canvas.StrokePolyline(new[] { new Vector2(48, 14), new Vector2(48, 100) }, 26f, edge);
        canvas.StrokePolyline(new[] { new Vector2(48, 14), new Vector2(48, 100) }, 20f, skin);
        canvas.StrokePolyline(new[] { new Vector2(42, 22), new Vector2(54, 22) }, 2f, edge.WithAlpha(120));
        // The thumb folded across the palm.
        canvas.StrokePolyline(new[] { new Vector2(34, 116), new Vector2(60, 122), new Vector2(78, 112) }, 19f, edge);
        canvas.StrokePolyline(new[] { new Vector2(34, 116), new Vector2(60, 122), new Vector2(78, 112) }, 14f, skin);
        return canvas;
    }

    private static Canvas Dot()
    {
        var canvas = new Canvas(48, 48);
        canvas.FillCircle(new Vector2(24), 22f, Rgba8.White);
        return canvas;
    }

    /// <summary>An arrow pointing toward +x, centred, so the tracer can turn it to the stroke's direction.</summary>
    private static Canvas StartArrow()
    {
        var canvas = new Canvas(56, 56);
        canvas.FillCircle(new Vector2(28), 26f, Rgba8.FromHex(0x43A047));
        canvas.FillPolygon(new[] { new Vector2(44, 28), new Vector2(20, 12), new Vector2(26, 28), new Vector2(20, 44) }, Rgba8.White);
        return canvas;
    }

    private static Canvas EndTarget()
    {
        var canvas = new Canvas(48, 48);
        canvas.FillCircle(new Vector2(24), 22f, Rgba8.FromHex(0xE53935));
        canvas.FillCircle(new Vector2(24), 15f, Rgba8.White);
        canvas.FillCircle(new Vector2(24), 8f, Rgba8.FromHex(0xE53935));
        return canvas;
    }

    private static Canvas Balloon(uint colour)
    {
        var canvas = new Canvas(128, 192);
        var c = Rgba8.FromHex(colour);
        canvas.StrokePolyline(new[] { new Vector2(64, 140), new Vector2(72, 160), new Vector2(58, 190) }, 2.5f, Rgba8.FromHex(0x607D8B));
        canvas.FillPolygon(new[] { new Vector2(64, 128), new Vector2(74, 144), new Vector2(54, 144) }, c);
        canvas.FillEllipse(new Vector2(64, 72), 54f, 64f, Paint.Radial(new Vector2(46, 46), 90f, Rgba8.Lerp(c, Rgba8.White, 0.55f), c));
        canvas.FillEllipse(new Vector2(44, 46), 9f, 15f, Rgba8.White.WithAlpha(160));
        return canvas;
    }

    private static Canvas Tile(uint colour)
    {
        var canvas = new Canvas(160, 160);
        var c = Rgba8.FromHex(colour);
        canvas.FillRoundedRectangle(6, 10, 148, 146, 24, Rgba8.Lerp(c, Rgba8.Black, 0.25f));
        canvas.FillRoundedRectangle(6, 4, 148, 142, 24, Paint.Linear(new Vector2(0, 4), new Vector2(0, 146), Rgba8.Lerp(c, Rgba8.White, 0.35f), c));
        return canvas;
    }

    /// <summary>"LetterTrail" written with the game's own letter shapes on a ribbon.</summary>
    private static Canvas Logo(Dictionary<Alphabet, List<BezierCurveData>> shapes)
    {
        var canvas = new Canvas(640, 200);
        canvas.FillRoundedRectangle(8, 20, 624, 160, 80, Paint.Linear(new Vector2(0, 0), new Vector2(640, 0), Rgba8.FromHex(0x7E57C2), Rgba8.FromHex(0x26A69A)));
        const string text = "LetterTrail";
        uint[] colours = { 0xFFEB3B, 0xFFFFFF, 0xFFCC80, 0xFFFFFF, 0xB2FF59, 0xFFFFFF };
        const float stroke = 90f, gap = 5f, inkWidth = 560f;
        var glyphs = text.Select(ch => char.IsUpper(ch) ? shapes[Alphabet.Uppercase][ch - 'A'] : shapes[Alphabet.Lowercase][ch - 'a']).ToArray();
        var spans = glyphs.Select(g =>
        {
            var xs = g.curves.SelectMany(c => c.preCalculatedPoints).Select(p => p.X).ToArray();
            return (Min: xs.Min(), Units: xs.Max() - xs.Min() + stroke);
        }).ToArray();
        // The letter size that makes the whole word fill the ribbon.
        float scale = (inkWidth - gap * (glyphs.Length - 1)) / spans.Sum(s => s.Units), cell = 600f * scale;
        float top = canvas.Height / 2f - cell / 2f - 40f * scale;
        float x = (canvas.Width - inkWidth) / 2f;
        for (int i = 0; i < glyphs.Length; i++)
        {
            // Place the glyph's left edge at the cursor, then advance by its inked width.
            ShapePainter.DrawGlyph(canvas, glyphs[i], x - (spans[i].Min + 300f - stroke / 2f) * scale, top, cell, stroke, Rgba8.FromHex(colours[i % colours.Length]));
            x += spans[i].Units * scale + gap;
        }
        canvas.FillStar(new Vector2(596, 50), 22f, 10f, 5, Rgba8.FromHex(0xFFEB3B));
        return canvas;
    }
}
