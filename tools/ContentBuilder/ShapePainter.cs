using System.Numerics;
using LetterTrail.Engine.Drawing;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>Draws letter shapes (from their stored samples) onto canvases; shape space is y up, centred.</summary>
public static class ShapePainter
{
    /// <summary>Maps the 600-unit box onto a square of the given pixel size at an offset.</summary>
    public static Vector2 ToPixels(Vector3 p, float left, float top, float size)
        => new(left + (p.X + 300f) * size / 600f, top + (300f - p.Y) * size / 600f);

    public static List<Vector2> StrokePixels(BezierCurveData.Curve curve, float left, float top, float size)
    {
        var list = new List<Vector2>(curve.preCalculatedPoints.Count);
        foreach (var p in curve.preCalculatedPoints) list.Add(ToPixels(p, left, top, size));
        return list;
    }

    /// <summary>The whole letter as thick round lines; width in shape units.</summary>
    public static void DrawGlyph(Canvas canvas, BezierCurveData shape, float left, float top, float size, float widthUnits, Paint paint)
    {
        foreach (var curve in shape.curves)
            canvas.StrokePolyline(StrokePixels(curve, left, top, size), widthUnits * size / 600f, paint);
    }

    /// <summary>Hebrew text right to left from the letters' own shapes; each letter gets a cell of the given size.</summary>
    public static void DrawHebrewWord(Canvas canvas, IReadOnlyDictionary<string, BezierCurveData> letters, string word,
        float right, float top, float cell, float widthUnits, Paint paint)
    {
        float x = right - cell;
        foreach (var rune in word.EnumerateRunes())
        {
            if (letters.TryGetValue(rune.ToString(), out var shape))
                DrawGlyph(canvas, shape, x, top, cell, widthUnits, paint);
            x -= cell * 0.62f;
        }
    }

    public static float WordWidth(string word, float cell)
    {
        int count = word.EnumerateRunes().Count();
        return count == 0 ? 0f : cell + (count - 1) * cell * 0.62f;
    }
}
