using System.Collections;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>
/// Draws all strokes of a letter progressively before tracing begins, one polyline per stroke, adding every
/// second sample, one per frame, so the child sees the order and direction of the strokes.
/// </summary>
public sealed class CurveAnimator : Behaviour
{
    public PolylineRenderer? lineRendererPrefab;
    [NoCopy] public List<PolylineRenderer> lineRenderers = new();
    public BezierCurveData? currentCurveData;
    public RectTransform? curveParentTransform;
    public Coroutine? animationCoroutine;
    public Action? onCompleteCallback;

    public void InitializeAnimation(BezierCurveData curveData, RectTransform parentTransform, Action? onComplete)
    {
        ClearAnimationCurve();
        currentCurveData = curveData;
        curveParentTransform = parentTransform;
        onCompleteCallback = onComplete;
        animationCoroutine = StartCoroutine(AnimateCurves());
    }

    private IEnumerator AnimateCurves()
    {
        var data = currentCurveData;
        var parent = curveParentTransform;
        if (data == null || parent == null || lineRendererPrefab == null) yield break;
        foreach (var curve in data.curves)
        {
            // A letter destroyed under a running animation takes its lines with it; draw no new ones.
            if (!parent.gameObject.IsAlive()) yield break;
            var line = Instantiate(lineRendererPrefab, parent);
            lineRenderers.Add(line);
            line.positionCount = 0;
            var samples = curve.preCalculatedPoints;
            for (int i = 0; i < samples.Count; i += 2)
            {
                line.positionCount++;
                line.SetPosition(line.positionCount - 1, parent.TransformPoint(samples[i]));
                yield return null;
            }
        }
        animationCoroutine = null;
        onCompleteCallback?.Invoke();
    }

    public void ClearAnimationCurve()
    {
        foreach (var line in lineRenderers)
            if (line != null) Destroy(line.gameObject);
        lineRenderers.Clear();
    }

    /// <summary>Stops a running animation without its callback and removes what it drew.</summary>
    public void StopAnimation()
    {
        if (animationCoroutine != null)
        {
            StopCoroutine(animationCoroutine);
            animationCoroutine = null;
        }
        ClearAnimationCurve();
    }
}
