/*
 * Validates a letter's strokes and gathers readable messages instead of stopping at the first
 * problem, so one run can report many. Each stroke is first checked for enough data, then for its
 * values, then its stored samples against a fresh run of the sampler, and last for its geometry as
 * a dot, a closed stroke or an open one. An empty list means the shape passed. The length helpers
 * serve these checks and also the time limit suggested for a letter.
 */
using System.Numerics;
using LetterTrail.Game;

namespace LetterTrail.ContentBuilder;

/// <summary>The checks every letter must pass before content is written; each failure names the letter and stroke.</summary>
public static class ContentChecks
{
    private const float SampleTolerance = 1e-3f;
    private const float ClosedDistance = 0.01f;
    private const float MinChordRatio = 0.85f;
    private const float MinOpenLength = 40f;
    private const float MinEndGap = 2f;
    /// <summary>
    /// Coordinates are centred on the origin, so each may run from minus to plus half the box.
    /// </summary>
    private const float BoxHalf = ContentLayout.BoxSize / 2f;

    /// <summary>
    /// A missing shape and one without strokes give the same single message, and nothing further is
    /// checked.
    /// </summary>
    public static List<string> CheckShape(string letter, BezierCurveData? shape)
    {
        var problems = new List<string>();
        if (shape == null || shape.curves.Count == 0)
        {
            problems.Add($"letter '{letter}': no strokes");
            return problems;
        }
        for (int s = 0; s < shape.curves.Count; s++)
        {
            string where = $"letter '{letter}' stroke {s + 1}";
            var curve = shape.curves[s];
            var points = curve.points;
            var samples = curve.preCalculatedPoints;
            // Strokes that are too short are left at once, because the checks below read the first
            // and last entries. The remaining strokes are still checked.
            if (points.Count < 2) { problems.Add($"{where}: needs at least 2 points, has {points.Count}"); continue; }
            if (samples.Count < 2) { problems.Add($"{where}: needs at least 2 samples, has {samples.Count}"); continue; }

            // Tangents are held to the same limits as positions, so a curve handle may not leave
            // the box either.
            foreach (var p in points)
                foreach (var v in new[] { p.position, p.inTangent, p.outTangent })
                {
                    if (!Finite(v)) problems.Add($"{where}: a control value is not a finite number");
                    else if (v.Z != 0f) problems.Add($"{where}: z must be 0, found {v.Z}");
                    if (MathF.Abs(v.X) > BoxHalf || MathF.Abs(v.Y) > BoxHalf) problems.Add($"{where}: point ({v.X}, {v.Y}) lies outside the 600 x 600 box");
                }
            foreach (var v in samples)
                if (!Finite(v) || v.Z != 0f) { problems.Add($"{where}: samples must be finite with z = 0"); break; }

            // Catches samples that no longer match their control points or spacing. Counts are
            // compared first, so that the loop can pair the two lists by index; only the first
            // differing sample is reported.
            var recomputed = BezierSampler.SampleCurveWithUniformSpacing(curve, ContentLayout.ShapeSpacing);
            if (recomputed.Count != samples.Count)
                problems.Add($"{where}: {samples.Count} stored samples but the sampler gives {recomputed.Count}");
            else
                for (int i = 0; i < samples.Count; i++)
                    if (Vector3.Distance(samples[i], recomputed[i]) > SampleTolerance)
                    {
                        problems.Add($"{where}: stored sample {i} differs from the sampler's");
                        break;
                    }
            // The end samples must equal the end points exactly, with no tolerance. The point's z
            // is dropped first, since a nonzero z has already been reported above.
            if (samples[0] != Flat(points[0].position)) problems.Add($"{where}: the first sample is not the first point");
            if (samples[^1] != Flat(points[^1].position)) problems.Add($"{where}: the last sample is not the last point");

            // A dot is exactly two points on the same spot. It skips the remaining checks, which
            // would reject it for having no length and too few points for a closed stroke.
            bool dot = points.Count == 2 && points[0].position == points[1].position;
            if (dot)
            {
                if (samples.Count > 5) problems.Add($"{where}: a dot has at most 5 samples, has {samples.Count}");
                continue;
            }
            // Compares straight lines between control points with the real stroke length. A half
            // circle of diameter 100 with only its ends as points gives 100 / 157, about 64 %, and
            // fails; a point at its middle raises this to about 90 %.
            float chord = ChordLength(points), sampled = PolylineLength(samples);
            if (sampled > 0f && chord / sampled < MinChordRatio)
                problems.Add($"{where}: chord length is only {chord / sampled:P0} of the stroke; add control points on the curve");
            // End gaps fall in three ranges: below 0.01 the stroke is closed, from 2 upwards it is
            // open, and anything between is reported as ambiguous.
            bool closed = Vector3.Distance(points[0].position, points[^1].position) < ClosedDistance;
            if (closed)
            {
                // The start is counted again as the end, so five points mean four curve pieces.
                if (points.Count < 5) problems.Add($"{where}: a closed stroke needs at least 5 points, has {points.Count}");
            }
            else
            {
                if (sampled < MinOpenLength) problems.Add($"{where}: an open stroke must be at least 40 units long, is {sampled:F1}");
                if (Vector3.Distance(points[0].position, points[^1].position) < MinEndGap)
                    problems.Add($"{where}: the end lies less than 2 units from the start; close it exactly or leave a gap");
            }
        }
        return problems;
    }

    /// <summary>
    /// Ignores the tangents, so the result falls below the curve's length where pieces bend. Fewer
    /// than two points give 0.
    /// </summary>
    public static float ChordLength(List<BezierCurveData.BezierPointData> points)
    {
        float sum = 0f;
        for (int i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1].position, points[i].position);
        return sum;
    }

    public static float PolylineLength(List<Vector3> samples)
    {
        float sum = 0f;
        for (int i = 1; i < samples.Count; i++) sum += Vector3.Distance(samples[i - 1], samples[i]);
        return sum;
    }

    /// <summary>About 5 s, plus 1.5 s per stroke, plus 1 s per 120 units of stroke, in whole seconds.</summary>
    public static float SuggestedTimeLimit(BezierCurveData shape)
    {
        // Pen lifts between strokes add no length. Two strokes of 300 units in total give 5 + 3 +
        // 2.5 = 10.5, rounded up to 11.
        float length = shape.curves.Sum(c => PolylineLength(c.preCalculatedPoints));
        return MathF.Ceiling(5f + 1.5f * shape.curves.Count + length / 120f);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Flat(Vector3 v) => new(v.X, v.Y, 0f);
}
