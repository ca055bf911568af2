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

    // Segments of cleared strokes and finished letters wait here, inactive, for the next ones: laying a
    // segment then creates nothing, and a traced frame allocates nothing.
    [NoCopy] private readonly Stack<GameObject> _segmentPool = new();
    // Every segment laid on the current letter, so a reset can take back those of finished strokes too.
    [NoCopy] private readonly List<GameObject> _laidSegments = new();
    [NoCopy] private readonly List<string> _segmentNames = new();
    [NoCopy] private Transform? _poolHolder;
    [NoCopy] private string? _segmentBaseName;
    [NoCopy] private Color _segmentColour;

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
        var segment = TakeSegment(container);
        segment.transform.position = curveParentTransform.TransformPoint(position);
        segment.transform.rotation = Quaternion.Identity;
        segment.Name = SegmentName(currentSegmentIndex);
        ConfigureCanvasForHighlight(segment, SegmentSortingOrder);
        currentSegments.Add(segment);
        lastSegmentPosition = position;
        currentSegmentIndex++;
        if (currentSegmentIndex == 1) OnFirstSegmentPlaceOnCurve.Invoke(currentCurveIndex);
    }

    private GameObject TakeSegment(Transform container)
    {
        while (_segmentPool.TryPop(out var pooled))
        {
            if (!pooled.Alive()) continue;
            pooled.transform.SetParent(container, worldPositionStays: false);
            // Judging may have coloured it as wrong.
            if (pooled.GetComponent<Image>() is { } image) image.color = _segmentColour;
            _laidSegments.Add(pooled);
            return pooled;
        }
        var segment = Instantiate(segmentPrefab!, container);
        if (_segmentBaseName == null)
        {
            _segmentBaseName = segment.Name;
            _segmentColour = segment.GetComponent<Image>()?.color ?? Color.white;
        }
        _laidSegments.Add(segment);
        return segment;
    }

    /// <summary>Puts a segment aside, inactive, for a later stroke.</summary>
    private void ReturnSegment(GameObject segment)
    {
        if (!segment.Alive() || segment.transform.parent == _poolHolder && _poolHolder != null) return;
        // A tracer on its way out keeps nothing: the segment goes with the letter.
        if (!this.Alive() || !gameObject.activeInHierarchy)
        {
            Destroy(segment);
            return;
        }
        if (_poolHolder == null || !_poolHolder.gameObject.Alive())
        {
            var holder = new GameObject("Segment pool");
            holder.SetActive(false);
            holder.transform.SetParent(transform, worldPositionStays: false);
            _poolHolder = holder.transform;
        }
        segment.transform.SetParent(_poolHolder, worldPositionStays: false);
        _segmentPool.Push(segment);
    }

    /// <summary>Takes back every segment of the letter, finished strokes included, before the letter goes.</summary>
    private void ReturnLaidSegments()
    {
        foreach (var segment in _laidSegments) ReturnSegment(segment);
        _laidSegments.Clear();
    }

    private string SegmentName(int index)
    {
        while (_segmentNames.Count <= index)
            _segmentNames.Add(_segmentBaseName + "_" + _segmentNames.Count.ToString(CultureInfo.InvariantCulture));
        return _segmentNames[index];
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
        // Room for the stroke's segments and markers now, rather than growing while the child traces.
        if (currentCurveData != null && curveIndex >= 0 && curveIndex < currentCurveData.curves.Count)
        {
            var curve = currentCurveData.curves[curveIndex];
            int free = segmentSpacing > 0f ? (int)(CalculateTotalCurveLength(curve) / segmentSpacing) : 0;
            rect.ReserveChildren(Math.Max(curve.preCalculatedPoints.Count, free) + 8);
        }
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
