/*
 * Proves that each shape rule reports its own fault and that sound shapes pass. Shape turns path
 * texts into curve data with samples, Faults pairs builders of bad shapes with a piece of the
 * expected message, and the theory runs the checks over each pair. Some rows are bad as drawn,
 * while others start from a good line and damage its points or samples afterwards.
 */
using System.Numerics;
using LetterTrail.ContentBuilder;

namespace LetterTrail.Game.Tests.Content;

public class ContentChecksTests
{
    /// <summary>
    /// Samples are stored at a spacing of 10, which has to match what the checks compute again, or
    /// good shapes would be reported as stale. A straight line of 100 units gets 12 samples.
    /// </summary>
    private static BezierCurveData Shape(params string[] strokes)
    {
        var shape = new BezierCurveData();
        foreach (var s in strokes)
        {
            var curve = StrokePath.Parse(s);
            curve.preCalculatedPoints = BezierSampler.SampleCurveWithUniformSpacing(curve, 10f);
            shape.curves.Add(curve);
        }
        return shape;
    }

    /// <summary>
    /// Rows hold functions rather than shapes, so a row that changes samples or points works on a
    /// shape of its own, built when the test runs.
    /// </summary>
    public static TheoryData<string, Func<BezierCurveData>, string> Faults => new()
    {
        { "short open stroke", () => Shape("M 0 0 L 0 100", "M 0 0 L 30 0"), "stroke 2: an open stroke must be at least 40 units long" },
        { "curve with too few points", () => Shape("M -100 0 C -100 130 100 130 100 0"), "stroke 1: chord length is only" },
        { "closed stroke of 4 points", () => Shape("M 0 0 L 100 0 L 50 100 Z"), "stroke 1: a closed stroke needs at least 5 points" },
        { "end next to the start", () => Shape("M 0 0 L 100 0 L 100 100 L 0 100 L 0 1"), "stroke 1: the end lies less than 2 units from the start" },
        { "outside the box", () => Shape("M 0 0 L 0 320"), "lies outside the 600 x 600 box" },
        { "big dot", () => Shape("M 0 0 C -40 40 40 40 0 0"), "stroke 1: a dot has at most 5 samples" },
        { "stale samples", () => { var s = Shape("M 0 0 L 0 100"); s.curves[0].preCalculatedPoints[3] += new Vector3(0.5f, 0, 0); return s; },
            "stroke 1: stored sample 3 differs" },
        { "sample count changed", () => { var s = Shape("M 0 0 L 0 100"); s.curves[0].preCalculatedPoints.RemoveAt(5); return s; },
            "stroke 1: 11 stored samples but the sampler gives 12" },
        { "z not 0", () => { var s = Shape("M 0 0 L 0 100"); s.curves[0].points[1].inTangent.Z = 1f; return s; }, "stroke 1: z must be 0" },
        { "one point", () => { var s = Shape("M 0 0 L 0 100"); s.curves[0].points.RemoveAt(1); return s; }, "stroke 1: needs at least 2 points" },
        { "no strokes", () => new BezierCurveData(), "no strokes" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_with_the_letter_and_stroke(string name, Func<BezierCurveData> shape, string expected)
    {
        var problems = ContentChecks.CheckShape("Q", shape());
        // One matching message is enough, because a bad shape may break several rules at once. On
        // failure the row's name and all the messages are shown.
        Assert.True(problems.Any(p => p.StartsWith("letter 'Q'") && p.Contains(expected)), $"{name}: {string.Join(" / ", problems)}");
    }

    [Fact]
    public void Sound_shapes_pass_including_a_dot_and_a_closed_loop()
    {
        // Two of the strokes end where they start and must still pass: the dot, small enough with
        // its controls 8 units out, and the loop, made of two half circles of radius 100.
        var shape = Shape("M 0 80 L 0 -160", "M 0 180 C -8 188 8 188 0 180", "M 0 100 A 100 100 0 0 1 0 -100 A 100 100 0 0 1 0 100");
        Assert.Empty(ContentChecks.CheckShape("i", shape));
    }
}
