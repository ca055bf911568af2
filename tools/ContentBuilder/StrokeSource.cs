/*
 * Turns the text of a strokes file into named sets of Bezier curves, in one pass from top to
 * bottom. Read skips blank and # lines, then takes a line either as a letter with strokes
 * separated by | or as a name built from two digits. The dictionary being filled is also the
 * lookup table for those digits, so they must stand above the pairs that use them. A malformed
 * line raises a FormatException that names the file and line.
 */
using System.Numerics;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>Reads an alphabet's .strokes file into one shape per letter (samples not yet computed).</summary>
public static class StrokeSource
{
    private const float PairScaleX = 0.7f;
    private const float PairOffsetX = 130f;

    public static Dictionary<string, BezierCurveData> Read(string path)
    {
        var shapes = new Dictionary<string, BezierCurveData>(StringComparer.Ordinal);
        var lines = File.ReadAllLines(path);
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string where = $"{Path.GetFileName(path)}:{n + 1}";
            int colon = line.IndexOf(':'), equals = line.IndexOf('=');
            // Whichever sign comes first decides the kind of line, so "10 = 1 0" is a pair. An =
            // at position 0 fails this test, which leaves = usable as a letter name.
            if (equals > 0 && (colon < 0 || equals < colon))
            {
                string name = line[..equals].Trim();
                var digits = line[(equals + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (digits.Length != 2) throw new FormatException($"{where}: '{name}' needs exactly two digits");
                shapes[name] = Pair(Lookup(shapes, digits[0], where), Lookup(shapes, digits[1], where));
                continue;
            }
            if (colon <= 0) throw new FormatException($"{where}: expected '<letter>: <strokes>'");
            string letter = line[..colon].Trim();
            if (shapes.ContainsKey(letter)) throw new FormatException($"{where}: letter '{letter}' is written twice");
            var shape = new BezierCurveData();
            var strokes = line[(colon + 1)..].Split('|');
            for (int s = 0; s < strokes.Length; s++)
            {
                try { shape.curves.Add(StrokePath.Parse(strokes[s])); }
                catch (FormatException e) { throw new FormatException($"{where}: letter '{letter}' stroke {s + 1}: {e.Message}", e); }
            }
            shapes[letter] = shape;
        }
        return shapes;
    }

    private static BezierCurveData Lookup(Dictionary<string, BezierCurveData> shapes, string name, string where)
        => shapes.TryGetValue(name, out var shape) ? shape : throw new FormatException($"{where}: digit '{name}' is not written above");

    /// <summary>A two-digit number: the tens digit on the left, the units on the right, both narrowed.</summary>
    private static BezierCurveData Pair(BezierCurveData tens, BezierCurveData units)
    {
        var shape = new BezierCurveData();
        foreach (var c in tens.curves) shape.curves.Add(Place(c, -PairOffsetX));
        foreach (var c in units.curves) shape.curves.Add(Place(c, PairOffsetX));
        return shape;
    }

    /// <summary>
    /// Builds new curves, so the digit's own shape stays unchanged for later pairs. A point at x =
    /// 100 lands at 100 * 0.7 - 130 = -60 as tens and at 200 as units.
    /// </summary>
    private static BezierCurveData.Curve Place(BezierCurveData.Curve curve, float offsetX)
    {
        // Tangents take the offset as well as the scale, so they are handled as positions and not
        // as directions.
        Vector3 Map(Vector3 v) => new(v.X * PairScaleX + offsetX, v.Y, 0f);
        var placed = new BezierCurveData.Curve();
        foreach (var p in curve.points)
            placed.points.Add(new BezierCurveData.BezierPointData(Map(p.position), Map(p.inTangent), Map(p.outTangent)));
        return placed;
    }
}
