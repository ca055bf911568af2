/*
 * Takes a traced stroke from its last segment to the next stroke or to the end of the letter.
 * OnCurveComplete judges a free trace first, and a failed one has already been reset for a retry
 * when it returns. A passed stroke advances currentCurveIndex, and the last one schedules
 * OnLetterComplete through a delayed call. StopDestroyandResetTracing raises _generation, which
 * the completion path compares after its events and in that delayed call, so a reset from a
 * listener ends the old letter's flow.
 */
using LetterTrail.Engine;

namespace LetterTrail.Game;

// Stroke and letter completion, erasing a stroke, and the full stop and reset.
public sealed partial class CurveTracer
{
    [NoCopy] private readonly List<GameObject> _judgedSegments = new();

    public void OnCurveComplete()
    {
        if (currentCurveData == null) return;
        if (!drawOnlyOnModel)
        {
            // Judging works on a copy, because a failed trace goes through RetraceCurrentCurve to
            // ClearSegments, which empties currentSegments.
            _judgedSegments.Clear();
            _judgedSegments.AddRange(currentSegments);
            if (!HighlightCorrectAndIncorrectSegments(_judgedSegments)) return;
            AutoCorrectSegmentsPosition(_judgedSegments);
        }
        int generation = _generation;
        onCurveComplete.Invoke();
        // A listener may have reset the tracer, leaving currentCurveData null for the lines below.
        if (generation != _generation) return;
        Log.Info("Curve {0} is Completed", currentCurveIndex);
        if (currentEndHighlight.Alive()) currentEndHighlight!.SetActive(false);
        // Only the list is emptied: the finished stroke's segments stay in place, and a later
        // ClearSegments no longer reaches them.
        currentSegments.Clear();

        // With three strokes, indexes 0 and 1 move on; at index 2, 3 < 3 fails and the letter
        // ends.
        if (currentCurveIndex + 1 < currentCurveData.curves.Count)
        {
            currentCurveIndex++;
            currentSegmentIndex = 0;
            // Must precede HighlightPoints, which looks the stroke's container up by name and
            // places no markers without it.
            CreateCurveParentObject(currentCurveIndex);
            HighlightPoints(currentCurveIndex);
            ShowGuideline();
            return;
        }

        guidelineManager?.HideGuideline();
        isTracing = false;
        isMouseDown = false;
        StopTimer();
        OnLetterCompleteWithoutDelay.Invoke();
        if (generation != _generation) return;
        _letterCompleteCall?.Kill();
        _letterCompleteCall = Tweens.DelayedCall(LetterCompleteDelay, () =>
        {
            if (generation == _generation) OnLetterComplete();
        }, ignoreTimeScale: true);
    }

    public void OnLetterComplete()
    {
        _letterCompleteCall = null;
        Log.Info("Current Letter is Completed");
        onLetterComplete.Invoke();
    }

    /// <summary>Sum of straight distances between the control positions: never more than the stroke's length.</summary>
    public float CalculateTotalCurveLength(BezierCurveData.Curve curve)
    {
        // Tangents are ignored: positions (0,0), (3,4) and (3,10) give 5 + 6 = 11, and fewer than
        // two points give 0.
        float total = 0f;
        for (int i = 0; i + 1 < curve.points.Count; i++)
            total += System.Numerics.Vector3.Distance(curve.points[i].position, curve.points[i + 1].position);
        return total;
    }

    public void ClearSegments()
    {
        Log.Info("ClearSegments(){0}", currentSegments.Count);
        Log.Info("ClearSegment called from: {0}", Environment.StackTrace);
        foreach (var segment in currentSegments) ReturnSegment(segment);
        currentSegments.Clear();
        currentSegmentIndex = 0;
        if (!allowStopBetweenPoints && currentStartHighlight.Alive()) currentStartHighlight!.SetActive(true);
    }

    /// <summary>Stops everything and destroys the letter instance with all it holds.</summary>
    public void StopDestroyandResetTracing()
    {
        Log.Info("StopandResetTracing()");
        // Raised before anything is torn down, so a completion already under way sees the change
        // and stops.
        _generation++;
        isTracing = false;
        isMouseDown = false;
        // Moves are stopped first: a segment going back to the pool must not keep sliding.
        KillActiveSegmentTweens();
        ClearSegments();
        ReturnLaidSegments();
        ClearHighlights();
        currentCurveIndex = 0;
        currentSegmentIndex = 0;
        currentCurveData = null;
        lastSegmentPosition = System.Numerics.Vector3.Zero;
        if (curveParentTransform != null) Destroy(curveParentTransform.gameObject);
        curveParentTransform = null;
        if (handSequence != null && handSequence.IsActive()) handSequence.Kill();
        handSequence = null;
        isHandAnimating = false;
        idleTime = 0f;
        if (tracingHand.Alive()) tracingHand!.SetActive(false);
        tracingHand = null;
        guidelineManager?.HideGuideline();
        curveAnimator?.StopAnimation();
        StopTimer();
        _letterCompleteCall?.Kill();
        _letterCompleteCall = null;
        KillActiveSegmentTweens();
    }
}
