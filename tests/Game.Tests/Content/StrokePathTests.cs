/*
 * Checks how StrokePath turns path text into curve points with in and out handles, and which
 * reason it gives when it refuses a path. The arc case also goes through BezierSampler, so the
 * curve between the points is checked too.
 */
using System.Numerics;
using LetterTrail.ContentBuilder;

namespace LetterTrail.Game.Tests.Content;

public class StrokePathTests
{
    [Fact]
    public void A_line_puts_its_handles_at_thirds_and_the_last_out_handle_on_the_point()
    {
        var curve = StrokePath.Parse("M 0 0 L 30 -60");
        Assert.Equal(2, curve.points.Count);
        Assert.Equal(new Vector3(0, 0, 0), curve.points[0].inTangent);
        // A third of (30, -60) is (10, -20) and two thirds is (20, -40).
        Assert.Equal(new Vector3(10, -20, 0), curve.points[0].outTangent);
        Assert.Equal(new Vector3(20, -40, 0), curve.points[1].inTangent);
        Assert.Equal(curve.points[1].position, curve.points[1].outTangent);
    }

    [Fact]
    public void Z_closes_on_a_point_identical_to_the_first()
    {
        var curve = StrokePath.Parse("M 0.1 0.3 L 100 0.3 L 100 100 Z");
        Assert.Equal(4, curve.points.Count);
        // The comparison is exact, and 0.1 and 0.3 have no exact float form, so rounding in the
        // closing point would show here.
        Assert.Equal(curve.points[0].position, curve.points[^1].position);
    }

    [Fact]
    public void Arcs_get_a_control_point_at_least_every_quarter_turn_and_stay_on_the_circle()
    {
        // A full circle from the top, counter-clockwise (y up), written as two half arcs.
        var curve = StrokePath.Parse("M 0 100 A 100 100 0 0 1 0 -100 A 100 100 0 0 1 0 100");
        // Two half turns of two quarter segments each make four segments, hence five points; the
        // second lies a quarter turn from the top, at (-100, 0).
        Assert.Equal(5, curve.points.Count);
        Assert.Equal(new Vector3(-100, 0, 0), curve.points[1].position, new ToleranceComparer(1e-3f));
        foreach (var p in curve.points) Assert.Equal(100f, p.position.Length(), 3);
        var samples = BezierSampler.SampleCurveWithUniformSpacing(curve, 10f);
        Assert.All(samples, s => Assert.InRange(s.Length(), 99.9f, 100.1f));
    }

    [Theory]
    [InlineData("L 10 10", "must start with M")]
    [InlineData("M 0 0 Q 1 1 2 2", "unsupported path command 'Q'")]
    [InlineData("M 0 0 L 10", "ends in the middle")]
    [InlineData("M 0 0 L 1.2.3 5", "is not a number")]
    [InlineData("M 0 0 M 5 5", "exactly one M")]
    public void Bad_paths_are_refused_with_the_reason(string path, string reason)
    {
        var error = Assert.Throws<FormatException>(() => StrokePath.Parse(path));
        Assert.Contains(reason, error.Message);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and equal values must share a hash, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
