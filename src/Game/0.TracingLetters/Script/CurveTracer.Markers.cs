/*
 * Places the start and end markers of one stroke inside its container and passes the current
 * stroke to the guide line. HighlightPoints removes the old pair before its checks, so a bad index
 * or a stroke that is too short leaves no markers. Each marker gets its own sorting canvas through
 * ConfigureCanvasForHighlight.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

// The current stroke's start and end markers, their drawing layers, and the guide line.
public sealed partial class CurveTracer
{
    /// <summary>
    /// A higher sorting order draws on top, so 7 lies above the markers' 5.
    /// </summary>
    private const int MarkerSortingOrder = 5;
    private const int HandSortingOrder = 7;
    private const string HighlightTag = "Highlight";
    /// <summary>
    /// Measured in world space between the first and last control points; the hand demonstration
    /// uses the same limit.
    /// </summary>
    private const float ClosedStrokeDistance = 0.01f;

    public void HighlightPoints(int curveIndex)
    {
        Log.Info("HighlightPoints() for Curve index{0}", curveIndex);
        ClearHighlights();
        if (currentCurveData == null || curveParentTransform == null) return;
        if (curveIndex < 0 || curveIndex >= currentCurveData.curves.Count) return;
        var curve = currentCurveData.curves[curveIndex];
        // Two samples are needed because the arrow's direction is read from the second one.
        if (curve.points.Count < 2 || curve.preCalculatedPoints.Count < 2) return;
        var container = curveParentTransform.Find(ContainerName(curveIndex));
        if (container == null) return;

        Vector3 start = curveParentTransform.TransformPoint(curve.points[0].position);
        Vector3 end = curveParentTransform.TransformPoint(curve.points[^1].position);
        // A closed stroke, with ends 0.005 apart for instance, gets no start marker, only the end
        // one.
        if (Vector3.Distance(start, end) >= ClosedStrokeDistance && pointHighlightStartPrefab != null)
        {
            Vector3 towards = curveParentTransform.TransformPoint(curve.preCalculatedPoints[1]) - start;
            // Degrees counter-clockwise from the x axis: a first step of (0, 2) gives 90 and (-1,
            // 0) gives 180. A step of almost no length has no usable direction and gives 0.
            float angle = towards.Length() <= 0.00001f ? 0f : MathF.Atan2(towards.Y, towards.X) * 180f / MathF.PI;
            currentStartHighlight = CreateMarker(pointHighlightStartPrefab, container, start);
            // Set after CreateMarker, which resets the rotation to identity.
            currentStartHighlight.transform.rotation = EulerMath.FromEuler(new Vector3(0f, 0f, angle));
        }
        if (pointHighlightEndPrefab != null)
            currentEndHighlight = CreateMarker(pointHighlightEndPrefab, container, end);
        // A round letter ends just short of its start: the arrow, where the child begins, is drawn over the target.
        currentStartHighlight?.transform.SetAsLastSibling();
    }

    private static GameObject CreateMarker(GameObject prefab, Transform container, Vector3 worldPosition)
    {
        var marker = Instantiate(prefab, container);
        marker.transform.position = worldPosition;
        marker.transform.rotation = Quaternion.Identity;
        marker.tag = HighlightTag;
        ConfigureCanvasForHighlight(marker, MarkerSortingOrder);
        return marker;
    }

    public void ClearHighlights()
    {
        Log.Info("ClearHighlights()");
        if (currentStartHighlight != null) Destroy(currentStartHighlight);
        if (currentEndHighlight != null) Destroy(currentEndHighlight);
        // Cleared so that later checks, such as the one in ClearSegments, do not act on a
        // destroyed marker.
        currentStartHighlight = null;
        currentEndHighlight = null;
    }

    /// <summary>Gives an object its own drawing layer over the letter: a canvas with override sorting at that order.</summary>
    public static void ConfigureCanvasForHighlight(GameObject highlight, int sortingOrder)
    {
        // An existing canvas is reused, so a repeated call only changes its order.
        var canvas = highlight.GetComponent<Canvas>() ?? highlight.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = sortingOrder;
    }

    public void ShowGuideline()
    {
        // Reads currentCurveIndex, so callers moving to another stroke must change the index
        // first.
        if (guidelineManager != null && isShowGuideline)
            guidelineManager.ShowGuideline(currentCurveData, currentCurveIndex, curveParentTransform);
    }
}
