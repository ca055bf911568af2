using System.Numerics;
using LetterTrail.Game;

namespace LetterTrail.Game.Tests.Tracing;

public class BezierSamplerTests
{
    private static BezierCurveData.BezierPointData Point(float x, float y, float z = 0f)
        => new(new Vector3(x, y, z), new Vector3(x, y, z), new Vector3(x, y, z));

    /// <summary>A stroke of straight segments through the given points, handles at 1/3 and 2/3.</summary>
    private static BezierCurveData.Curve Straight(params Vector3[] through)
    {
        var curve = new BezierCurveData.Curve();
        foreach (var p in through) curve.points.Add(new BezierCurveData.BezierPointData(p, p, p));
        for (int i = 0; i + 1 < through.Length; i++)
        {
            Vector3 a = through[i], b = through[i + 1];
            curve.points[i].outTangent = a + (b - a) / 3f;
            curve.points[i + 1].inTangent = a + 2f * (b - a) / 3f;
        }
        return curve;
    }

    public static TheoryData<string, BezierCurveData.Curve, float, float[]> Cases => new()
    {
        { "no points", new BezierCurveData.Curve(), 10f, new float[0] },
        { "one point", new BezierCurveData.Curve { points = { Point(5, 5) } }, 10f, new float[0] },
        // Start, about 10, 20 and 30 along (t passes 1 unclamped for the last), then the end again.
        { "straight 30 at spacing 10", Straight(new(0, 0, 0), new(30, 0, 0)), 10f, new float[] { 0, 0, 10, 0, 20, 0, 30, 0, 30, 0 } },
        { "spacing 0", Straight(new(0, 0, 0), new(30, 0, 0)), 0f, new float[] { 0, 0, 30, 0 } },
        { "negative spacing", Straight(new(0, 0, 0), new(15, 0, 0), new(30, 0, 0)), -5f, new float[] { 0, 0, 30, 0 } },
        { "z of the points ignored", Straight(new(0, 0, 4), new(0, 30, -9)), 10f, new float[] { 0, 0, 0, 10, 0, 20, 0, 30, 0, 30 } },
        // Arc length restarts at the inner point: 25 cannot reach 30, so t runs to 1 and lands on the joint.
        { "restart at an inner point", Straight(new(0, 0, 0), new(25, 0, 0), new(50, 0, 0)), 10f,
            new float[] { 0, 0, 10, 0, 20, 0, 25, 0, 35, 0, 45, 0, 50, 0, 50, 0 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Samples_follow_the_uniform_spacing_steps(string name, BezierCurveData.Curve curve, float spacing, float[] expectedXy)
    {
        var samples = BezierSampler.SampleCurveWithUniformSpacing(curve, spacing);

        Assert.True(expectedXy.Length / 2 == samples.Count, $"{name}: {samples.Count} samples");
        for (int i = 0; i < samples.Count; i++)
        {
            Assert.True(MathF.Abs(samples[i].X - expectedXy[2 * i]) < 0.05f && MathF.Abs(samples[i].Y - expectedXy[2 * i + 1]) < 0.05f,
                $"{name}: sample {i} is {samples[i]}");
            Assert.Equal(0f, samples[i].Z);
        }
        if (samples.Count > 0)
        {
            Assert.Equal(curve.points[0].position with { Z = 0 }, samples[0]);
            Assert.Equal(curve.points[^1].position with { Z = 0 }, samples[^1]);
        }
    }

    [Fact]
    public void When_t_reaches_1_early_every_remaining_sample_is_the_same_point_past_the_end()
    {
        // At a tiny spacing the 100-chord stepping falls several spacings short of the finer length estimate.
        var p0 = new Vector3(0, 0, 0);
        var c0 = new Vector3(300, 300, 0);
        var c1 = new Vector3(-300, 300, 0);
        var p1 = new Vector3(0, 0.5f, 0);
        var curve = new BezierCurveData.Curve { points = { new(p0, p0, c0), new(p1, c1, p1) } };

        var samples = BezierSampler.SampleCurveWithUniformSpacing(curve, 0.01f);

        float t = 0f;
        while (t < 1f) t += 0.001f;
        var pastEnd = BezierSampler.CalculateBezierPoint(t, p0, c0, c1, p1);
        int repeated = samples.Take(samples.Count - 1).Reverse().TakeWhile(s => s == pastEnd).Count();
        Assert.True(repeated >= 2, $"only {repeated} samples at B({t})");
        Assert.Equal(p1, samples[^1]);
    }

    [Fact]
    public void Evaluation_and_lengths_treat_z_as_the_operations_define()
    {
        var p0 = new BezierCurveData.BezierPointData(new(0, 0, 3), new(0, 0, 3), new(10, 0, 3));
        var p1 = new BezierCurveData.BezierPointData(new(30, 0, 9), new(20, 0, 9), new(30, 0, 9));
        Assert.Equal(new Vector3(15, 0, 6), BezierSampler.CalculateBezierPoint(0.5f, p0, p1));
        Assert.Equal(new Vector3(15, 0, 0), BezierSampler.CalculateBezierPoint(0.5f, p0.position, p0.outTangent, p1.inTangent, p1.position));

        // The rough and final chord sums start at p0 itself, so its z lengthens the first chord only:
        // 4 pieces (ceil of 32.8 / 10), the first from (0,0,5) to (7.5,0,0).
        var start = new Vector3(0, 0, 5);
        float estimate = BezierSampler.EstimateCurveLength(start, new(10, 0, 0), new(20, 0, 0), new(30, 0, 0), 10f);
        Assert.Equal(MathF.Sqrt(7.5f * 7.5f + 25f) + 22.5f, estimate, 3);

        float partial = BezierSampler.EstimateCurveLength(start, new(10, 0, 0), new(20, 0, 0), new(30, 0, 0), 0.25f, 0.75f);
        Assert.Equal(15f, partial, 3);
    }

    [Fact]
    public void A_zero_spacing_estimate_is_one_chord()
    {
        // An infinite piece count falls back to a single chord from p0 to p1.
        float length = BezierSampler.EstimateCurveLength(new(0, 0, 0), new(0, 40, 0), new(30, 40, 0), new(30, 0, 0), 0f);
        Assert.Equal(30f, length, 3);
    }
}
