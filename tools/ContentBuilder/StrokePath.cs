/*
 * Turns the text of one stroke into a curve made of cubic Bezier pieces. Parse splits the text
 * with Tokenise, then walks the tokens with a shared position that ReadPoint and ReadNumber move
 * forward. Lines and arcs are rewritten as cubics, so all drawing ends in CurveTo, which extends
 * the point list. Malformed text raises a FormatException.
 */
using System.Globalization;
using System.Numerics;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>
/// Compiles one stroke written in an SVG-path subset (absolute M, L, C, A, Z; y up) into control points.
/// Arcs are split into pieces of at most 90 degrees so a control point sits at every quarter turn.
/// </summary>
public static class StrokePath
{
    public static BezierCurveData.Curve Parse(string path)
    {
        var tokens = Tokenise(path);
        int at = 0;
        var points = new List<BezierCurveData.BezierPointData>();
        char command = '\0';
        while (at < tokens.Count)
        {
            // A letter replaces the current command; numbers without one repeat the last command,
            // so "L 0 0 5 5" draws two lines.
            if (char.IsLetter(tokens[at][0])) command = tokens[at++][0];
            switch (command)
            {
                case 'M':
                    if (points.Count > 0) throw new FormatException("a stroke has exactly one M, at its start");
                    var start = ReadPoint(tokens, ref at);
                    // A start point has no incoming curve, so both tangents sit on it until the
                    // next CurveTo sets the outgoing one.
                    points.Add(new BezierCurveData.BezierPointData(start, start, start));
                    break;
                case 'L':
                    LineTo(points, ReadPoint(tokens, ref at));
                    break;
                case 'C':
                    var c0 = ReadPoint(tokens, ref at);
                    var c1 = ReadPoint(tokens, ref at);
                    CurveTo(points, c0, c1, ReadPoint(tokens, ref at));
                    break;
                case 'A':
                    float rx = ReadNumber(tokens, ref at), ry = ReadNumber(tokens, ref at), rotation = ReadNumber(tokens, ref at);
                    bool large = ReadNumber(tokens, ref at) != 0f, sweep = ReadNumber(tokens, ref at) != 0f;
                    ArcTo(points, rx, ry, rotation, large, sweep, ReadPoint(tokens, ref at));
                    break;
                case 'Z':
                    if (points.Count < 2) throw new FormatException("Z needs a drawn stroke");
                    var first = points[0].position;
                    // A closing line is added only when the stroke does not already end exactly on
                    // its start, which avoids a zero-length piece.
                    if (Last(points).position != first) LineTo(points, first);
                    // Clearing the command means that numbers straight after Z are rejected
                    // instead of being read as more of the last shape.
                    command = '\0';
                    break;
                default:
                    // Tokenise lets through only the five known letters, so this is reached when
                    // numbers come before any command or right after Z. The position has not
                    // moved, so tokens[at] is the offending token.
                    throw new FormatException($"unknown or missing command before '{tokens[at]}'");
            }
            // Further pairs after M are read as lines, as in SVG: "M 0 0 10 0" draws one line.
            if (command == 'M') command = 'L';
        }
        if (points.Count == 0) throw new FormatException("empty stroke");
        var last = Last(points);
        last.outTangent = last.position;
        return new BezierCurveData.Curve { points = points };
    }

    private static BezierCurveData.BezierPointData Last(List<BezierCurveData.BezierPointData> points)
        => points.Count > 0 ? points[^1] : throw new FormatException("a stroke must start with M");

    private static void LineTo(List<BezierCurveData.BezierPointData> points, Vector3 p)
    {
        var previous = Last(points).position;
        // Control points at one third and two thirds make the cubic a straight line with even
        // speed: from 0 to 30 they fall at 10 and 20.
        CurveTo(points, previous + (p - previous) / 3f, previous + 2f * (p - previous) / 3f, p);
    }

    private static void CurveTo(List<BezierCurveData.BezierPointData> points, Vector3 c0, Vector3 c1, Vector3 p)
    {
        // One cubic is stored across two points: its first control point on the previous point,
        // its second as the incoming tangent of the new one.
        Last(points).outTangent = c0;
        points.Add(new BezierCurveData.BezierPointData(p, c1, p));
    }

    /// <summary>
    /// Finds the ellipse's centre and angles from the two end points, following SVG's conversion,
    /// then emits one cubic per piece. The work is done in coordinates turned by the rotation and
    /// centred midway between the ends.
    /// </summary>
    private static void ArcTo(List<BezierCurveData.BezierPointData> points, float rx, float ry, float rotationDegrees,
        bool large, bool sweep, Vector3 end)
    {
        var from = Last(points).position;
        double x1 = from.X, y1 = from.Y, x2 = end.X, y2 = end.Y;
        double a = Math.Abs((double)rx), b = Math.Abs((double)ry);
        // A zero radius leaves no ellipse to follow, and equal ends would make the division below
        // 0 / 0, so both become a line.
        if (a == 0 || b == 0 || (x1 == x2 && y1 == y2)) { LineTo(points, end); return; }
        double phi = rotationDegrees * Math.PI / 180.0, cos = Math.Cos(phi), sin = Math.Sin(phi);
        double dx = (x1 - x2) / 2, dy = (y1 - y2) / 2;
        double xp = cos * dx + sin * dy, yp = -sin * dx + cos * dy;
        double lambda = xp * xp / (a * a) + yp * yp / (b * b);
        // Radii too small to span the ends grow by the same factor until they just do. From (0,0)
        // to (10,0) with radius 2, lambda is 25 / 4 = 6.25, so both radii become 5.
        if (lambda > 1) { a *= Math.Sqrt(lambda); b *= Math.Sqrt(lambda); }
        double numerator = a * a * b * b - a * a * yp * yp - b * b * xp * xp;
        double denominator = a * a * yp * yp + b * b * xp * xp;
        // The sign picks one of the two possible centres. Max guards the root against a slightly
        // negative value from rounding, as when the radii were just enlarged.
        double coefficient = (large != sweep ? 1 : -1) * Math.Sqrt(Math.Max(0, numerator / denominator));
        double cxp = coefficient * a * yp / b, cyp = -coefficient * b * xp / a;
        double cx = cos * cxp - sin * cyp + (x1 + x2) / 2, cy = sin * cxp + cos * cyp + (y1 + y2) / 2;
        double theta = Math.Atan2((yp - cyp) / b, (xp - cxp) / a);
        double thetaEnd = Math.Atan2((-yp - cyp) / b, (-xp - cxp) / a);
        double delta = thetaEnd - theta;
        // Both angles lie within half a turn of zero, so one full turn is enough to correct the
        // direction. With y up, sweep means counterclockwise.
        if (sweep && delta < 0) delta += 2 * Math.PI;
        if (!sweep && delta > 0) delta -= 2 * Math.PI;

        // The small subtraction keeps rounding from adding a piece to an exact quarter turn. A
        // half turn gives 2 pieces with k about 0.5523.
        int pieces = Math.Max(1, (int)Math.Ceiling(Math.Abs(delta) / (Math.PI / 2) - 1e-9));
        double step = delta / pieces;
        float k = (float)(4.0 / 3.0 * Math.Tan(step / 4));
        for (int i = 0; i < pieces; i++)
        {
            double t0 = theta + step * i, t1 = theta + step * (i + 1);
            // For a clockwise arc step and k are negative, which turns the tangents round without
            // a separate case.
            var c0 = OnEllipse(t0) + k * Tangent(t0);
            var c1 = OnEllipse(t1) - k * Tangent(t1);
            // The last piece ends on the given point itself, not a computed one, so rounding
            // cannot open a gap or upset the exact comparison made for Z.
            var p = i == pieces - 1 ? new Vector2(end.X, end.Y) : OnEllipse(t1);
            CurveTo(points, new Vector3(c0, 0f), new Vector3(c1, 0f), new Vector3(p, 0f));
        }

        Vector2 OnEllipse(double t) => new(
            (float)(cx + cos * a * Math.Cos(t) - sin * b * Math.Sin(t)),
            (float)(cy + sin * a * Math.Cos(t) + cos * b * Math.Sin(t)));
        Vector2 Tangent(double t) => new(
            (float)(-cos * a * Math.Sin(t) - sin * b * Math.Cos(t)),
            (float)(-sin * a * Math.Sin(t) + cos * b * Math.Cos(t)));
    }

    private static Vector3 ReadPoint(List<string> tokens, ref int at)
    {
        float x = ReadNumber(tokens, ref at);
        return new Vector3(x, ReadNumber(tokens, ref at), 0f);
    }

    private static float ReadNumber(List<string> tokens, ref int at)
    {
        if (at >= tokens.Count) throw new FormatException("path ends in the middle of a command");
        string token = tokens[at++];
        // The invariant culture keeps the dot as decimal mark on any machine, and the finite test
        // rejects numbers too large for a float.
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new FormatException($"'{token}' is not a number");
        return value;
    }

    private static List<string> Tokenise(string path)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < path.Length)
        {
            char c = path[i];
            if (char.IsWhiteSpace(c) || c == ',') { i++; continue; }
            if (char.IsLetter(c))
            {
                if ("MLCAZ".IndexOf(c) < 0) throw new FormatException($"unsupported path command '{c}'");
                tokens.Add(c.ToString()); i++; continue;
            }
            // The first character is taken whatever it is, which admits a minus sign; after it
            // only digits and dots continue the token. So "10-5" splits into 10 and -5, while
            // stray characters are left for ReadNumber to reject.
            int start = i++;
            while (i < path.Length && (char.IsDigit(path[i]) || path[i] == '.')) i++;
            tokens.Add(path[start..i]);
        }
        return tokens;
    }
}
