using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game;

/// <summary>Shows the whole current stroke at once as a textured guide line; its pattern repeats once per line width.</summary>
public sealed class GuidelineManager : Behaviour
{
    public const string TilingProperty = "_TilingAmount";

    public PolylineRenderer? lineRendererPrefab;
    public PolylineRenderer? lineRenderer;

    public void ShowGuideline(BezierCurveData? curveData, int curveIndex, RectTransform? parentTransform)
    {
        if (curveData == null || parentTransform == null || curveIndex < 0 || curveIndex >= curveData.curves.Count)
        {
            HideGuideline();
            return;
        }
        if (lineRenderer.Alive()) Destroy(lineRenderer!.gameObject);
        lineRenderer = null;
        if (lineRendererPrefab == null) return;

        var line = Instantiate(lineRendererPrefab, parentTransform);
        lineRenderer = line;
        var samples = curveData.curves[curveIndex].preCalculatedPoints;
        line.positionCount = samples.Count;
        for (int k = 0; k < samples.Count; k++) line.SetPosition(k, parentTransform.TransformPoint(samples[k]));

        float length = CalculateCurveLength(samples, parentTransform);
        // A zero width would divide by zero: no pattern rather than an infinite one.
        float tiling = line.startWidth > 0f ? length / line.startWidth : 0f;
        var material = line.GetComponent<LineMaterial>()?.material;
        material?.SetFloat(TilingProperty, tiling);
        // The renderer counts repeats per width, the material over the whole line.
        line.textureTiling = length > 0f ? tiling * line.startWidth / length : 0f;
    }

    public void HideGuideline()
    {
        if (lineRenderer.Alive()) Destroy(lineRenderer!.gameObject);
        lineRenderer = null;
    }

    /// <summary>Length of the samples' polyline in world space.</summary>
    public float CalculateCurveLength(List<System.Numerics.Vector3> points, Transform parentTransform)
    {
        float total = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
            total += System.Numerics.Vector3.Distance(parentTransform.TransformPoint(points[i]), parentTransform.TransformPoint(points[i + 1]));
        return total;
    }
}
