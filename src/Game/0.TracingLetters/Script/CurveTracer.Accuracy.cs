using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

// Judging a free trace, sliding a passed one onto the stroke, and the retrace of a failed one.
public sealed partial class CurveTracer
{
    private const float AccuracyRadius = 50f;
    private const float AutoCorrectDuration = 0.5f;
    private static readonly Color WrongSegmentColour = new(1f, 0f, 0f, 1f);

    // The stroke each running move belongs to, parallel to activeSegmentTweens.
    [NoCopy] private readonly List<int> _segmentTweenCurves = new();

    /// <summary>True when enough segments lie near the stroke; otherwise the stroke has been reset for a new try.</summary>
    public bool HighlightCorrectAndIncorrectSegments(List<GameObject> segments)
    {
        if (currentCurveData == null || curveParentTransform == null) return false;
        if (segments.Count == 0)
        {
            // Nothing to judge: fail rather than divide by zero.
            Log.Warning("A free trace with no segments cannot be judged");
            RetraceCurrentCurve();
            return false;
        }
        var samples = currentCurveData.curves[currentCurveIndex].preCalculatedPoints;
        int correct = 0;
        foreach (var segment in segments)
        {
            Vector3 local = curveParentTransform.InverseTransformPoint(segment.transform.position);
            float nearest = float.MaxValue;
            foreach (var sample in samples)
            {
                float d = Vector3.Distance(local, sample);
                if (d < nearest) nearest = d;
            }
            if (nearest <= AccuracyRadius) correct++;
            else if (segment.GetComponent<Image>() is { } image) image.color = WrongSegmentColour;
        }
        float accuracy = correct / (float)segments.Count * 100f;
        onAccuracyCalculated.Invoke(accuracy);
        if (accuracy >= requiredAccuracy) return true;
        OnAccuracyNotFulfiled.Invoke();
        RetraceCurrentCurve();
        return false;
    }

    /// <summary>Moves the segments to even steps along the stroke's samples, the last one onto its end.</summary>
    public void AutoCorrectSegmentsPosition(List<GameObject> segments)
    {
        if (segments.Count == 0 || currentCurveData == null || curveParentTransform == null) return;
        var samples = currentCurveData.curves[currentCurveIndex].preCalculatedPoints;
        if (samples.Count == 0) return;
        float length = 0f;
        for (int i = 0; i + 1 < samples.Count; i++) length += Vector3.Distance(samples[i], samples[i + 1]);
        Log.Info("AutoCorrect Segment Count: {0}", segments.Count);
        float step = length / segments.Count;

        int piece = 0;
        float before = 0f;
        for (int k = 0; k < segments.Count; k++)
        {
            float target = step * (k + 1);
            while (piece < samples.Count - 1 && before + Vector3.Distance(samples[piece], samples[piece + 1]) < target)
            {
                before += Vector3.Distance(samples[piece], samples[piece + 1]);
                piece++;
            }
            Vector3 destination;
            if (piece < samples.Count - 1)
            {
                Vector3 along = samples[piece + 1] - samples[piece];
                float pieceLength = along.Length();
                Vector3 direction = pieceLength <= 0.00001f ? Vector3.Zero : along / pieceLength;
                destination = samples[piece] + direction * (target - before);
            }
            else
            {
                destination = samples[^1];
            }
            var move = segments[k].transform.DOMove(curveParentTransform.TransformPoint(destination), AutoCorrectDuration).SetEase(Ease.InOutQuad);
            activeSegmentTweens.Add(move);
            _segmentTweenCurves.Add(currentCurveIndex);
        }
    }

    /// <summary>Stops every running segment move where it is.</summary>
    public void KillActiveSegmentTweens() => KillSegmentTweens(onlyCurve: null);

    private void KillSegmentTweens(int? onlyCurve)
    {
        Log.Info("### KillActiveSegmentTweens()");
        for (int i = activeSegmentTweens.Count - 1; i >= 0; i--)
        {
            if (onlyCurve is { } curve && _segmentTweenCurves[i] != curve) continue;
            if (activeSegmentTweens[i].IsActive()) activeSegmentTweens[i].Kill();
            activeSegmentTweens.RemoveAt(i);
            _segmentTweenCurves.RemoveAt(i);
        }
    }

    /// <summary>Resets the current stroke for a new try; finished strokes and their moves are left alone.</summary>
    public void RetraceCurrentCurve()
    {
        KillSegmentTweens(currentCurveIndex);
        ClearSegments();
        HighlightPoints(currentCurveIndex);
        ShowGuideline();
        isTracing = true;
        onLetterReadyToTrace.Invoke();
    }
}
