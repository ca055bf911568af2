/*
 * Gives a letter template its stroke shape and the means to edit and preview it. Evaluation,
 * length estimates and sampling go to BezierSampler, with this object's segmentSpacing passed
 * along where a spacing is needed. Awake caches the rectangle that converts between local and
 * world positions; AddNewCurve and DrawAuthoringPreview use it or fall back to the plain
 * transform, so they do not depend on Awake having run. The preview draws through callbacks that
 * the caller passes in.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// Sits on a letter template and holds its shape; offers Bezier evaluation, length estimates, uniform sampling
/// and the authoring operations. Positions of the shape are in the local space of this object's rectangle.
/// </summary>
public sealed class TangentBezierCurveE : Behaviour
{
    private const int PreviewPieces = 20;
    private static readonly Color PreviewCurveColour = new(0f, 1f, 0f, 1f);
    private static readonly Color PreviewSampleColour = new(1f, 0f, 0f, 1f);
    private const float PreviewSampleRadius = 0.05f;

    public BezierCurveData? curveData;
    public float handleSize = 0.5f;
    public float lineThickness = 5f;
    // The rectangle that converts between world space and the shape's local space.
    private RectTransform? _rectTransform;
    public bool showPreCalculatedPoints;
    public float segmentSpacing = 10f;

    public BezierCurveData? CurveData => curveData;
    public float HandleSize { get => handleSize; set => handleSize = value; }
    public float LineThickness { get => lineThickness; set => lineThickness = value; }

    protected override void Awake()
    {
        _rectTransform = GetComponent<RectTransform>();
        // A missing or empty shape is only reported; the editing and preview methods test
        // curveData for null themselves.
        if (curveData == null || curveData.curves.Count == 0)
            Log.Warning("BezierCurveData not assigned in TangentBezierCurveE.");
    }

    public Vector3 CalculateBezierPoint(float t, BezierCurveData.BezierPointData p0, BezierCurveData.BezierPointData p1)
        => BezierSampler.CalculateBezierPoint(t, p0, p1);

    public Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1)
        => BezierSampler.CalculateBezierPoint(t, p0, c0, c1, p1);

    /// <summary>
    /// The whole-curve estimate depends on segmentSpacing, while the overload with t0 and t1 does
    /// not use it.
    /// </summary>
    public float EstimateCurveLength(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1)
        => BezierSampler.EstimateCurveLength(p0, c0, c1, p1, segmentSpacing);

    public float EstimateCurveLength(Vector3 p0, Vector3 c0, Vector3 c1, Vector3 p1, float t0, float t1)
        => BezierSampler.EstimateCurveLength(p0, c0, c1, p1, t0, t1);

    public List<Vector3> SampleCurveWithUniformSpacing(BezierCurveData.Curve curve)
        => BezierSampler.SampleCurveWithUniformSpacing(curve, segmentSpacing);

    /// <summary>Appends a straight 100-unit starter stroke at a world position, for further editing.</summary>
    public void AddNewCurve(Vector3 startPosition)
    {
        if (curveData == null) return;
        Transform rect = _rectTransform ?? transform;
        var right = new Vector3(1f, 0f, 0f);
        var left = new Vector3(-1f, 0f, 0f);
        Vector3 end = startPosition + 100f * right;
        var curve = new BezierCurveData.Curve();
        // Offsets are added in world space before conversion, so the stroke is 100 world units
        // long whatever the rectangle's scale. The facing handles, start + 50 and end - 50, meet
        // at the middle of the line, which keeps the segment straight.
        curve.points.Add(new BezierCurveData.BezierPointData(
            rect.InverseTransformPoint(startPosition),
            rect.InverseTransformPoint(startPosition + 50f * left),
            rect.InverseTransformPoint(startPosition + 50f * right)));
        curve.points.Add(new BezierCurveData.BezierPointData(
            rect.InverseTransformPoint(end),
            rect.InverseTransformPoint(end - 50f * right),
            rect.InverseTransformPoint(end + 50f * right)));
        curveData.curves.Add(curve);
    }

    /// <summary>The authoring preview: each segment as 20 green pieces in world space, and the samples in red when asked.</summary>
    public void DrawAuthoringPreview(Action<Vector3, Vector3, Color> drawLine, Action<Vector3, float, Color> drawSphere)
    {
        if (curveData == null) return;
        Transform rect = _rectTransform ?? transform;
        foreach (var curve in curveData.curves)
        {
            // A single point spans no segment; the curve's samples are skipped along with it.
            if (curve.points.Count < 2) continue;
            // N points make N - 1 segments, and each one starts again at t = 0, so no line joins
            // one curve to the next.
            for (int i = 0; i < curve.points.Count - 1; i++)
            {
                Vector3 previous = rect.TransformPoint(CalculateBezierPoint(0f, curve.points[i], curve.points[i + 1]));
                for (int piece = 1; piece <= PreviewPieces; piece++)
                {
                    // The cast keeps the division in floating point: piece 5 gives 0.25 and piece
                    // 20 gives 1, the segment's end point.
                    Vector3 next = rect.TransformPoint(CalculateBezierPoint(piece / (float)PreviewPieces, curve.points[i], curve.points[i + 1]));
                    drawLine(previous, next, PreviewCurveColour);
                    previous = next;
                }
            }
            if (!showPreCalculatedPoints) continue;
            var samples = curve.preCalculatedPoints;
            for (int s = 0; s < samples.Count; s++)
            {
                Vector3 world = rect.TransformPoint(samples[s]);
                drawSphere(world, PreviewSampleRadius, PreviewSampleColour);
                // The first sample has no predecessor, so n samples give n spheres and n - 1
                // lines.
                if (s > 0) drawLine(rect.TransformPoint(samples[s - 1]), world, PreviewSampleColour);
            }
        }
    }
}
