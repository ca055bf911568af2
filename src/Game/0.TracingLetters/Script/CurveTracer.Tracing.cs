using System.Globalization;
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

// Laying segments: the start test, model tracing on the samples and free tracing behind the finger.
public sealed partial class CurveTracer
{
    private const string CurveContainerFormat = "Curve{0}";
    private const int SegmentSortingOrder = 4;
    private const float FreeJumpCap = 5f;

    // Container names by stroke index, built once so placing a segment formats nothing.
    private static readonly List<string> ContainerNames = new();

    public void TraceCurrentCurve()
    {
        if (currentCurveData == null || currentCurveIndex >= currentCurveData.curves.Count) return;
        var curve = currentCurveData.curves[currentCurveIndex];
        if (curve.points.Count < 2) return;
        Vector3 p = GetMouseWorldPosition();

        if (currentSegmentIndex == 0)
        {
            Vector3 first = curve.points[0].position;
            if (DistanceXY(p, first) <= tracingThreshold) PlaceSegment(first);
            return;
        }

        int stroke = currentCurveIndex;
        if (drawOnlyOnModel)
        {
            TraceAlongBezierPath(curve.preCalculatedPoints, p);
            if (currentSegmentIndex >= curve.preCalculatedPoints.Count) OnCurveComplete();
        }
        else
        {
            TraceFreely(p);
            if (CalculateTotalCurveLength(curve) <= segmentSpacing * (currentSegmentIndex - 1)
                && DistanceXY(lastSegmentPosition, curve.points[^1].position) <= tracingThreshold)
                OnCurveComplete();
        }
        // Only while the same stroke is still under way: a completed stroke has moved on or been reset.
        if (stroke == currentCurveIndex && currentSegmentIndex > 2 && currentStartHighlight.Alive())
            currentStartHighlight!.SetActive(false);
    }

    /// <summary>Places segments on the samples strictly in order, as long as the finger is near the next one.</summary>
    public void TraceAlongBezierPath(List<Vector3> bezierPoints, Vector3 fingerPosition)
    {
        float reach = 2f * tracingThreshold;
        for (int i = currentSegmentIndex; i < bezierPoints.Count; i++)
        {
            if (DistanceXY(fingerPosition, bezierPoints[i]) > reach) return;
            PlaceSegment(bezierPoints[i]);
        }
    }

    /// <summary>Lays a chain of equal links behind the finger; a jump of more than five links is ignored.</summary>
    public void TraceFreely(Vector3 fingerPosition)
    {
        // A spacing of zero or less would never move the chain and loop forever.
        if (segmentSpacing <= 0f) return;
        var finger = fingerPosition with { Z = 0f };
        float d = DistanceXY(finger, lastSegmentPosition);
        if (d < segmentSpacing || d > FreeJumpCap * segmentSpacing) return;
        do
        {
            Vector3 towards = finger - lastSegmentPosition;
            float length = towards.Length();
            Vector3 direction = length <= 0.00001f ? Vector3.Zero : towards / length;
            lastSegmentPosition += direction * segmentSpacing;
            PlaceSegment(lastSegmentPosition);
        } while (DistanceXY(finger, lastSegmentPosition) >= segmentSpacing);
    }

    /// <summary>Creates one segment at a local position in the current stroke's container.</summary>
    public void PlaceSegment(Vector3 position)
    {
        if (curveParentTransform == null || segmentPrefab == null) return;
        var container = curveParentTransform.Find(ContainerName(currentCurveIndex));
        if (container == null) return;
        var segment = Instantiate(segmentPrefab, container);
        segment.transform.position = curveParentTransform.TransformPoint(position);
        segment.transform.rotation = Quaternion.Identity;
        segment.Name = segment.Name + "_" + currentSegmentIndex.ToString(CultureInfo.InvariantCulture);
        ConfigureCanvasForHighlight(segment, SegmentSortingOrder);
        currentSegments.Add(segment);
        lastSegmentPosition = position;
        currentSegmentIndex++;
        if (currentSegmentIndex == 1) OnFirstSegmentPlaceOnCurve.Invoke(currentCurveIndex);
    }

    /// <summary>The empty container "Curve{index}" under the letter, made once per stroke reached.</summary>
    public Transform? CreateCurveParentObject(int curveIndex)
    {
        if (curveParentTransform == null) return null;
        string name = ContainerName(curveIndex);
        var existing = curveParentTransform.Find(name);
        if (existing != null) return existing;
        var container = GameObject.CreateWith<RectTransform>(name);
        var rect = (RectTransform)container.transform;
        rect.SetParent(curveParentTransform, worldPositionStays: false);
        // A point at the letter's pivot, so the container's local space is the letter's.
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return rect;
    }

    private static string ContainerName(int curveIndex)
    {
        if (curveIndex < 0) return string.Format(CultureInfo.InvariantCulture, CurveContainerFormat, curveIndex);
        while (ContainerNames.Count <= curveIndex)
            ContainerNames.Add(string.Format(CultureInfo.InvariantCulture, CurveContainerFormat, ContainerNames.Count));
        return ContainerNames[curveIndex];
    }
}
