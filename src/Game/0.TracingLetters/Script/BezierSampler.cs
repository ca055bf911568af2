using System.Numerics;

namespace LetterTrail.Game;

/// <summary>
/// The Bezier evaluation, length estimates and uniform sampling of letter strokes, in 32-bit floats.
/// Run only when a shape is authored; the game reads the stored samples.
/// </summary>
public static class BezierSampler
{
    private const float PartialStep = 0.001f;

    public static Vector3 CalculateBezierPoint(float t, BezierCurveData.BezierPointData p0, BezierCurveData.BezierPointData p1)
    {
        float u = 1f - t;
        float uu = u * u, tt = t * t;
        return uu * u * p0.position + 3f * uu * t * p0.outTangent + 3f * u * tt * p1.inTangent + tt * t * p1.position;
    }

    /// <summary>Evaluates x and y only; z of the result is always 0.</summary>
    public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1)
    {
        float u = 1f - t;
        float a = u * u * u, b = 3f * u * u * t, c = 3f * u * t * t, d = t * t * t;
        return new Vector3(
            a * p0.X + b * c0.X + c * c1.X + d * p1.X,
            a * p0.Y + b * c0.Y + c * c1.Y + d * p1.Y,
            0f);
    }

    /// <summary>Length of one segment: a 10-chord rough pass picks the chord count at the given spacing.</summary>
    public static float EstimateCurveLength(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float segmentSpacing)
    {
        float rough = ChordSum(p0, c0, c1, p1, 10);
        float quotient = rough / segmentSpacing;
        int pieces = float.IsInfinity(quotient) || float.IsNaN(quotient) ? 1 : Math.Max(1, (int)MathF.Ceiling(quotient));
        return ChordSum(p0, c0, c1, p1, pieces);
    }

    // The first chord starts at p0 itself, z included, as the rough estimate is defined.
    private static float ChordSum(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, int pieces)
    {
        float sum = 0f;
        Vector3 previous = p0;
        for (int j = 1; j <= pieces; j++)
        {
            Vector3 next = CalculateBezierPoint((float)j / pieces, p0, c0, c1, p1);
            sum += Vector3.Distance(previous, next);
            previous = next;
        }
        return sum;
    }

    /// <summary>Length between parameters t0 and t1, from 100 chords measured in x and y.</summary>
    public static float EstimateCurveLength(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float t0, float t1)
    {
        float sum = 0f;
        Vector3 previous = CalculateBezierPoint(t0, p0, c0, c1, p1);
        for (int j = 1; j <= 100; j++)
        {
            float t = t0 + (t1 - t0) * Math.Clamp(j / 100f, 0f, 1f);
            Vector3 next = CalculateBezierPoint(t, p0, c0, c1, p1);
            float dx = next.X - previous.X, dy = next.Y - previous.Y;
            sum += MathF.Sqrt(dx * dx + dy * dy);
            previous = next;
        }
        return sum;
    }

    public static List<Vector3> SampleCurveWithUniformSpacing(BezierCurveData.Curve curve, float segmentSpacing)
    {
        var samples = new List<Vector3>();
        var points = curve.points;
        for (int i = 0; i <= points.Count - 2; i++)
        {
            Vector3 p0 = Flat(points[i].position), c0 = Flat(points[i].outTangent);
            Vector3 c1 = Flat(points[i + 1].inTangent), p1 = Flat(points[i + 1].position);
            if (i == 0) samples.Add(p0);

            float length = EstimateCurveLength(p0, c0, c1, p1, segmentSpacing);
            float quotient = MathF.Ceiling(length / segmentSpacing);
            // A spacing of 0 or less gives an infinite or negative count: no inner samples.
            int count = float.IsFinite(quotient) && quotient > 0f ? (int)quotient : 0;

            float t = 0f;
            for (int k = 1; k <= count; k++)
            {
                if (t < 1f)
                {
                    while (true)
                    {
                        if (EstimateCurveLength(p0, c0, c1, p1, 0f, t) >= segmentSpacing * k) break;
                        t += PartialStep;
                        if (t >= 1f) break;
                    }
                }
                samples.Add(CalculateBezierPoint(t, p0, c0, c1, p1));
            }

            if (i == points.Count - 2) samples.Add(p1);
        }
        return samples;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);
}
