using System.Numerics;

namespace LetterTrail.Game.Tests.Tracing;

/// <summary>Small shapes in the 600-unit box, sampled by the game's own sampler at spacing 10.</summary>
public static class TestShapes
{
    public static BezierCurveData.Curve Straight(params Vector3[] through)
    {
        var curve = new BezierCurveData.Curve();
        foreach (var p in through) curve.points.Add(new BezierCurveData.BezierPointData(p, p, p));
        for (int i = 0; i + 1 < through.Length; i++)
        {
            Vector3 a = through[i], b = through[i + 1];
            curve.points[i].outTangent = a + (b - a) / 3f;
            curve.points[i + 1].inTangent = a + 2f * (b - a) / 3f;
        }
        return Sampled(curve);
    }

    /// <summary>A dot: two identical points whose handles make a tiny loop.</summary>
    public static BezierCurveData.Curve Dot(Vector3 p)
    {
        var curve = new BezierCurveData.Curve();
        curve.points.Add(new BezierCurveData.BezierPointData(p, p, p + new Vector3(-8, 8, 0)));
        curve.points.Add(new BezierCurveData.BezierPointData(p, p + new Vector3(8, 8, 0), p));
        return Sampled(curve);
    }

    public static BezierCurveData.Curve Sampled(BezierCurveData.Curve curve)
    {
        curve.preCalculatedPoints = BezierSampler.SampleCurveWithUniformSpacing(curve, 10f);
        return curve;
    }

    public static BezierCurveData Shape(params BezierCurveData.Curve[] strokes)
    {
        var shape = new BezierCurveData();
        shape.curves.AddRange(strokes);
        return shape;
    }

    /// <summary>A "T": the bar left to right, then the stem top to bottom.</summary>
    public static BezierCurveData Tee() => Shape(
        Straight(new(-200, 200, 0), new(200, 200, 0)),
        Straight(new(0, 200, 0), new(0, -200, 0)));

    /// <summary>Points from a to b every step units, both ends included.</summary>
    public static List<Vector3> Walk(Vector3 a, Vector3 b, float step)
    {
        var path = new List<Vector3>();
        float length = Vector3.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(length / step));
        for (int i = 0; i <= n; i++) path.Add(Vector3.Lerp(a, b, i / (float)n));
        return path;
    }
}
