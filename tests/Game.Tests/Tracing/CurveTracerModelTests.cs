/*
 * Drives a CurveTracer on a headless host with simulated presses and holds, and checks segment
 * counts, markers and recorded event names. Each test builds its own TracingTestScene, loads a
 * shape in a mode, then moves the pointer in the letter's local units. One Press or Hold runs one
 * frame, so the tracer has reacted by the next assertion. Easy takes input right after Load, while
 * Learn first plays a stroke animation and needs WaitUntilTracing. Shapes are sampled at spacing
 * 10, so on a straight stroke sample n lies 10 n units from the start, and the expected counts
 * rest on that.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game.Tests.Tracing;

/// <summary>Model tracing on the stored samples (learn mode and the easy exercise), starts, lifts and completion.</summary>
public class CurveTracerModelTests
{
    [Theory]
    [InlineData(TracingMode.Learn)]
    [InlineData(TracingMode.Easy)]
    public void A_trace_along_the_samples_lays_one_segment_per_sample_stroke_by_stroke_and_completes_1_s_later(TracingMode mode)
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, mode);
        scene.WaitUntilTracing();

        // Strokes must be traced in list order, because the tracer works on one current stroke and
        // moves to the next only when that one completes.
        for (int s = 0; s < shape.curves.Count; s++)
        {
            scene.Trace(shape.curves[s].preCalculatedPoints);
            Assert.Equal(shape.curves[s].preCalculatedPoints.Count, scene.SegmentsUnder(s));
        }
        // Each segment sits on its sample, in order, named after its index.
        var container = scene.Letter!.Find("Curve1")!;
        // The container can hold other children besides segments, so they are filtered by name;
        // child order is kept and stands for laying order.
        var segments = Enumerable.Range(0, container.childCount).Select(container.GetChild).Where(c => c.gameObject.Name.StartsWith("Segment")).ToList();
        var samples = shape.curves[1].preCalculatedPoints;
        for (int i = 0; i < samples.Count; i++)
        {
            var segment = segments[i];
            Assert.EndsWith("_" + i, segment.gameObject.Name);
            // Compared in the letter's local space, since the samples are stored there while
            // segment.position is in world space.
            Assert.True(Vector3.Distance(scene.Letter.InverseTransformPoint(segment.position), samples[i]) < 0.01f);
        }
        Assert.Equal(2, scene.Events.Count(e => e == "onCurveComplete"));
        Assert.DoesNotContain("onLetterComplete", scene.Events);

        // The last stroke completed a few frames before the end of its path.
        scene.Host.RunSeconds(0.85f);
        Assert.DoesNotContain("onLetterComplete", scene.Events);
        // A sample is laid up to 40 units ahead of the finger, so the stroke ended about four
        // holds early, and the release took one more frame. That is some 0.08 s, which puts the
        // two checks near 0.93 s and 1.13 s, on either side of the 1 s delay.
        scene.Host.RunSeconds(0.2f);
        Assert.Single(scene.Events, "onLetterComplete");
        Assert.True(scene.Logs.Contains("Current Letter is Completed"));
    }

    /// <summary>
    /// The start threshold is bracketed from both sides: 21 units from the first point is refused,
    /// while an offset of (12, 12), about 17 units, is accepted. The finger stays down throughout,
    /// so a stroke can begin on a later frame than the press.
    /// </summary>
    [Fact]
    public void A_press_away_from_the_first_point_does_nothing_until_the_finger_comes_within_the_threshold()
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, TracingMode.Easy);
        var first = shape.curves[0].points[0].position;

        // On the stroke, but at its middle: a stroke cannot be begun there.
        scene.Press(new Vector3(0, 200, 0));
        scene.Hold(new Vector3(40, 200, 0));
        scene.Hold(first + new Vector3(21, 0, 0));
        Assert.Equal(0, scene.Tracer.currentSegmentIndex);
        Assert.DoesNotContain(scene.Events, e => e.StartsWith("OnFirstSegment"));

        scene.Hold(first + new Vector3(12, 12, 0));
        Assert.Equal(1, scene.Tracer.currentSegmentIndex);
        // The first segment snaps to the stroke's first point, not to the finger 17 units away.
        Assert.Equal(first, scene.Tracer.lastSegmentPosition);
        Assert.Contains("OnFirstSegmentPlaceOnCurve 0", scene.Events);
    }

    /// <summary>
    /// Samples are laid strictly in index order, several in one frame if they are in reach, and
    /// laying stops at the first one out of reach. currentSegmentIndex is thus both the number laid
    /// and the index of the next sample wanted.
    /// </summary>
    [Fact]
    public void A_swipe_that_skips_a_sample_places_nothing_past_it()
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, TracingMode.Easy);
        var samples = shape.curves[0].preCalculatedPoints;

        scene.Press(samples[0]);
        Assert.Equal(1, scene.Tracer.currentSegmentIndex);
        scene.Hold(samples[2]);   // samples 1 to 6 lie within 40 of the finger, in order
        // The finger is at x = -180. Sample 6 at -140 is exactly 40 away and still counts; sample
        // 7 at -130 is 50 away and does not.
        Assert.Equal(7, scene.Tracer.currentSegmentIndex);
        scene.Hold(samples[14]);  // sample 7 is 70 away: nothing, though later samples are near
        Assert.Equal(7, scene.Tracer.currentSegmentIndex);
        scene.Hold((samples[9] + samples[10]) / 2f);   // back within reach of sample 7: samples 7 to 13 follow
        // The finger is at x = -105. Sample 7 is 25 away and sample 13 is 35 away, but sample 14
        // at -60 is 45 away, so the index stops at 14.
        Assert.Equal(14, scene.Tracer.currentSegmentIndex);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lifting_the_finger_keeps_or_erases_the_stroke(bool allowStop)
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, TracingMode.Easy);
        // Set after Load, because Load applies the mode's row and would overwrite it.
        scene.Tracer.allowStopBetweenPoints = allowStop;
        var samples = shape.curves[0].preCalculatedPoints;

        scene.Trace(samples.Take(15).ToList(), release: false);
        int placed = scene.Tracer.currentSegmentIndex;
        // Holding sample 14 also lays those up to 40 units ahead, so more segments exist than the
        // 15 points visited.
        Assert.True(placed > 15);
        scene.Release();
        // One more frame, so that objects removed by the lift are out of the container before they
        // are counted.
        scene.Host.Frame();
        Assert.Equal(allowStop ? placed : 0, scene.Tracer.currentSegmentIndex);
        Assert.Equal(allowStop ? placed : 0, scene.SegmentsUnder(0));
        // Erasing the stroke brings its start arrow back, since the child has to begin again; a
        // kept stroke leaves it hidden.
        Assert.Equal(!allowStop, scene.Tracer.currentStartHighlight!.activeSelf);

        // Kept: the child goes on where the trace stopped. Erased: a press there does nothing, only a new start.
        scene.Trace(samples.Skip(15).ToList());
        Assert.Equal(allowStop, scene.Events.Contains("onCurveComplete"));
        if (allowStop) return;
        scene.Trace(samples);
        Assert.Contains("onCurveComplete", scene.Events);
        // The second event proves that the stroke really began anew and did not resume.
        Assert.Equal(2, scene.Events.Count(e => e == "OnFirstSegmentPlaceOnCurve 0"));
    }

    /// <summary>
    /// Down and Up both arrive before the single Frame, so the tracer sees a press that is already
    /// over. It must neither lay a segment nor stay in the pressed state.
    /// </summary>
    [Fact]
    public void Press_and_release_within_one_frame_trace_nothing()
    {
        using var scene = new TracingTestScene();
        scene.Load(TestShapes.Tee(), TracingMode.Easy);
        scene.MoveTo(new Vector3(-200, 200, 0));
        scene.Host.Down();
        scene.Host.Up();
        scene.Host.Frame();
        Assert.Equal(0, scene.Tracer.currentSegmentIndex);
        Assert.False(scene.Tracer.isMouseDown);
    }

    [Fact]
    public void Markers_show_where_and_which_way_to_begin_and_go_as_the_stroke_advances()
    {
        using var scene = new TracingTestScene();
        var down = TestShapes.Shape(TestShapes.Straight(new(0, 200, 0), new(0, -200, 0)));
        scene.Load(down, TracingMode.Easy);
        var tracer = scene.Tracer;
        var start = tracer.currentStartHighlight!;
        var end = tracer.currentEndHighlight!;

        Assert.Equal("Highlight", start.tag);
        // Pointing down the stroke: -90 degrees about z.
        Assert.Equal(270f, (start.transform.eulerAngles.Z % 360f + 360f) % 360f, 1);
        Assert.True(Vector3.Distance(scene.Letter!.TransformPoint(new Vector3(0, 200, 0)), start.transform.position) < 0.01f);
        Assert.True(Vector3.Distance(scene.Letter.TransformPoint(new Vector3(0, -200, 0)), end.transform.position) < 0.01f);
        Assert.Equal(5, start.GetComponent<LetterTrail.Engine.UI.Canvas>()!.sortingOrder);

        var samples = down.curves[0].preCalculatedPoints;
        scene.Press(samples[0]);
        // Sample 1 at y = 190 is 35 away and sample 2 at y = 180 is 45 away. Holding above the
        // stroke's start lets the test lay one sample at a time despite the 40-unit reach.
        scene.Hold(new Vector3(0, 225, 0));   // reaches sample 1 only: 2 segments
        Assert.Equal(2, tracer.currentSegmentIndex);
        Assert.True(start.activeSelf);
        scene.Hold(new Vector3(0, 215, 0));   // sample 2 as well: the third segment hides the arrow
        Assert.Equal(3, tracer.currentSegmentIndex);
        Assert.False(start.activeSelf);
        Assert.True(end.activeSelf);
        // Starting at sample 4 leaves no gap: sample 3, the next one wanted, is only 10 units from
        // it.
        for (int i = 4; i < samples.Count; i++) scene.Hold(samples[i]);
        Assert.False(end.activeSelf);
    }

    // The letters whose strokes once closed on themselves: each stroke now shows its arrow, drawn over the end target beside it.
    [Theory]
    [InlineData("Hebrew", "\u05DD")]
    [InlineData("Hebrew", "\u05E1")]
    [InlineData("Uppercase", "O")]
    [InlineData("Uppercase", "Q")]
    [InlineData("Lowercase", "o")]
    [InlineData("Number", "0")]
    [InlineData("Number", "8")]
    [InlineData("Number", "10")]
    [InlineData("Number", "18")]
    [InlineData("Number", "20")]
    public void Round_letters_show_where_to_start_and_which_way(string alphabet, string letter)
    {
        // Single throws if the letter is missing or listed twice, so a content change cannot let
        // the case pass unnoticed.
        var record = LetterTrail.Game.Tests.Content.RepositoryContent.ReadAllLetters()
            .Single(l => l.Alphabet.Type == alphabet && l.Record.letterName == letter).Record;
        using var scene = new TracingTestScene();
        scene.Load(record.curveData, TracingMode.Easy);
        var tracer = scene.Tracer;
        for (int c = 0; c < record.curveData.curves.Count; c++)
        {
            // The container of a later stroke is made when the child reaches it.
            tracer.CreateCurveParentObject(c);
            tracer.HighlightPoints(c);
            var start = tracer.currentStartHighlight;
            Assert.True(start != null, letter + " stroke " + (c + 1) + " has no start arrow");
            var curve = record.curveData.curves[c];
            // The expected direction runs from the first point to sample 1. Both are taken to
            // world space first, so it can be compared with the arrow's world rotation.
            var along = scene.Letter!.TransformPoint(curve.preCalculatedPoints[1]) - scene.Letter.TransformPoint(curve.points[0].position);
            float expected = (MathF.Atan2(along.Y, along.X) * 180f / MathF.PI + 360f) % 360f;
            Assert.Equal(expected, (start!.transform.eulerAngles.Z % 360f + 360f) % 360f, 1);
            // Siblings are drawn in order, later ones on top, so the arrow needs the higher index
            // to stay visible where the two markers overlap.
            Assert.True(start.transform.GetSiblingIndex() > tracer.currentEndHighlight!.transform.GetSiblingIndex(), "the end target covers the start arrow");
        }
    }

    [Fact]
    public void A_closed_stroke_gets_only_its_end_marker()
    {
        using var scene = new TracingTestScene();
        // The fifth point repeats the first, which is what makes the stroke closed.
        var square = TestShapes.Shape(TestShapes.Straight(new(-100, 100, 0), new(100, 100, 0), new(100, -100, 0), new(-100, -100, 0), new(-100, 100, 0)));
        scene.Load(square, TracingMode.Easy);
        Assert.Null(scene.Tracer.currentStartHighlight);
        Assert.NotNull(scene.Tracer.currentEndHighlight);
    }

    [Fact]
    public void A_dot_completes_when_the_finger_is_held_on_it_for_two_frames()
    {
        using var scene = new TracingTestScene();
        var dot = TestShapes.Dot(new Vector3(0, 150, 0));
        scene.Load(TestShapes.Shape(dot), TracingMode.Easy);

        scene.Press(new Vector3(0, 150, 0));
        Assert.Equal(1, scene.Tracer.currentSegmentIndex);
        scene.Hold(new Vector3(0, 150, 0));
        // The filter is case-sensitive: it keeps "OnLetter..." but drops "onLetterReadyToTrace",
        // and the delayed "onLetterComplete" would be dropped as well.
        Assert.Equal(new[] { "onCurveComplete", "OnLetterCompleteWithoutDelay" }, scene.Events.Where(e => e.StartsWith("onCurve") || e.StartsWith("OnLetter")));
    }

    [Fact]
    public void A_stroke_animation_holds_input_back_until_it_ends()
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, TracingMode.Learn);
        Assert.False(scene.Tracer.isTracing);
        // The press falls exactly on the starting point, so only the running animation can be what
        // keeps the index at 0.
        scene.Press(shape.curves[0].points[0].position);
        Assert.Equal(0, scene.Tracer.currentSegmentIndex);
        scene.Release();

        scene.WaitUntilTracing();
        // Learn keeps the model lines under the trace: one per stroke.
        Assert.Equal(2, scene.Tracer.curveAnimator!.lineRenderers.Count(l => l.IsAlive()));
    }
}
