/*
 * Tests tracing in which a chain of segments follows the finger freely and is judged only when the
 * stroke is done. Most tests load a straight bar, wait until tracing is allowed, and then either
 * drive the finger with Press and Hold or hand prepared segments straight to the judging and
 * correcting methods. The scene records events and accuracies in order, which is how the outcome
 * is read. Positions are in letter space, where links are 20 apart and the judging band is 50 wide
 * on either side.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Tests.Tracing;

/// <summary>Free tracing (medium and hard exercises): the chain behind the finger, judgement, auto-correction, retrace.</summary>
public class CurveTracerFreeTests
{
    /// <summary>
    /// Shared by the tests: 400 long and lying on y = 0, so a segment's height is its distance from
    /// the stroke.
    /// </summary>
    private static readonly BezierCurveData Bar = TestShapes.Shape(TestShapes.Straight(new(-200, 0, 0), new(200, 0, 0)));

    /// <summary>
    /// Pressing on the start point lays the first segment, so tests begin with a segment index of 1
    /// and the chain's end at x = -200. The caller owns the scene and has to dispose it.
    /// </summary>
    private static TracingTestScene StartedAtBarStart(TracingMode mode)
    {
        var scene = new TracingTestScene();
        scene.Load(Bar, mode);
        scene.WaitUntilTracing();
        scene.Press(new Vector3(-200, 0, 0));
        return scene;
    }

    [Theory]
    [InlineData(3.5f, 4)]   // 3 links in one frame after the first segment
    [InlineData(5f, 6)]     // the cap itself is still in range
    [InlineData(6f, 1)]     // beyond 5 spacings: ignored
    [InlineData(0.9f, 1)]   // under one spacing: nothing yet
    public void The_chain_follows_the_finger_in_whole_links_up_to_a_jump_of_5_spacings(float spacings, int segments)
    {
        using var scene = StartedAtBarStart(TracingMode.Medium);
        // One Hold is one finger position. At 3.5 spacings the finger is at -130, and three whole
        // links bring the chain to -140, with four segments; the remaining half link waits.
        scene.Hold(new Vector3(-200 + 20f * spacings, 0, 0));
        Assert.Equal(segments, scene.Tracer.currentSegmentIndex);
        Assert.Equal(new Vector3(-200 + 20f * (segments - 1), 0, 0), scene.Tracer.lastSegmentPosition);
    }

    [Fact]
    public void A_finger_that_jumped_too_far_is_followed_again_once_back_in_range()
    {
        using var scene = StartedAtBarStart(TracingMode.Medium);
        // From -200 to 0 is ten spacings, beyond the limit of five, so the chain stays where it
        // is.
        scene.Hold(new Vector3(0, 0, 0));
        Assert.Equal(1, scene.Tracer.currentSegmentIndex);
        // Measured from the chain's end, still at -200, this is 80 or four spacings: four links
        // join the first segment. Measured from the last finger position it would be six and be
        // ignored.
        scene.Hold(new Vector3(-120, 0, 0));
        Assert.Equal(5, scene.Tracer.currentSegmentIndex);
    }

    [Fact]
    public void A_trace_that_passes_is_judged_then_slides_onto_the_stroke()
    {
        using var scene = StartedAtBarStart(TracingMode.Medium);
        // A little above the bar, within the 50-unit band, and on past its end: the chain must be as long as
        // the stroke's chord and end within 20 of its last point.
        foreach (var p in TestShapes.Walk(new(-200, 10, 0), new(230, 10, 0), 8f)) scene.Hold(p);

        // The order matters: judgement comes first, then the stroke is completed, then the letter.
        // The failure event is in the filter so that its absence is checked as well.
        Assert.Equal(new[] { "onAccuracyCalculated", "onCurveComplete", "OnLetterCompleteWithoutDelay" },
            scene.Events.Where(e => e is "onAccuracyCalculated" or "onCurveComplete" or "OnLetterCompleteWithoutDelay" or "OnAccuracyNotFulfiled"));
        // The trace runs 10 above the bar, well inside the band of 50, so all segments count.
        Assert.Equal(100f, scene.Accuracies.Single());
        // The stroke's container can hold other children too, so segments are picked by name. The
        // list is taken before the slide, and its order is the order of the chain.
        var segments = Enumerable.Range(0, scene.Letter!.Find("Curve0")!.childCount)
            .Select(i => scene.Letter.Find("Curve0")!.GetChild(i)).Where(t => t.gameObject.Name.StartsWith("Segment")).ToList();

        // The slide takes 0.5 s; the extra tenth makes sure it has ended.
        scene.Host.RunSeconds(0.6f);
        var last = scene.Letter.InverseTransformPoint(segments[^1].position);
        Assert.True(Vector3.Distance(last, new Vector3(200, 0, 0)) < 0.01f, "last segment at " + last);
        // Segment i moves to (i + 1) / count of the way along the stroke. With 20 segments the
        // step is 20: the first rests at -180 and the last exactly on the end at 200.
        float step = 400f / segments.Count;
        var first = scene.Letter.InverseTransformPoint(segments[0].position);
        Assert.True(Vector3.Distance(first, new Vector3(-200 + step, 0, 0)) < 0.5f, "first segment at " + first);
        Assert.True(scene.Logs.Contains("AutoCorrect Segment Count: " + segments.Count));
    }

    [Fact]
    public void A_trace_below_the_required_accuracy_is_erased_for_a_new_try()
    {
        using var scene = StartedAtBarStart(TracingMode.Hard);
        // Out along the bar, then a long detour 80 above it, back down near the end.
        var path = TestShapes.Walk(new(-200, 0, 0), new(-100, 0, 0), 8f)
            .Concat(TestShapes.Walk(new(-100, 80, 0), new(150, 80, 0), 8f))
            .Concat(TestShapes.Walk(new(170, 40, 0), new(200, 0, 0), 8f)).ToList();
        // The steps between the three parts are large but stay within five links (100 units), so
        // the chain follows the detour instead of losing the finger.
        scene.Hold(path[0]);
        foreach (var p in path.Skip(1)) scene.Hold(p);

        // The detour runs 80 above the bar, outside the band of 50, and makes up most of the
        // chain.
        Assert.True(scene.Accuracies.Single() < 70f);
        var order = scene.Events.Where(e => e is "onAccuracyCalculated" or "OnAccuracyNotFulfiled" or "onLetterReadyToTrace" or "onCurveComplete").ToList();
        // The ready event appears twice: once when the letter first becomes traceable, and again
        // after the failed trace has been erased.
        Assert.Equal(new[] { "onLetterReadyToTrace", "onAccuracyCalculated", "OnAccuracyNotFulfiled", "onLetterReadyToTrace" }, order);
        Assert.Equal(0, scene.Tracer.currentSegmentIndex);
        Assert.True(scene.Tracer.isTracing);
        // The counters are reset at once, but the segment objects are counted only after a frame,
        // when their removal has taken effect.
        scene.Host.Frame();
        Assert.Equal(0, scene.SegmentsUnder(0));
        Assert.True(scene.Tracer.currentStartHighlight!.activeSelf);
    }

    /// <summary>
    /// Columns are near segments, total, required accuracy and result. Four of five is exactly the
    /// required 80 and passes, so the limit is inclusive; three of five is 60, which passes at 50
    /// and fails at 70.
    /// </summary>
    public static TheoryData<int, int, float, bool> Judgements => new()
    {
        { 4, 5, 80f, true },
        { 3, 5, 50f, true },
        { 3, 5, 70f, false },
        { 0, 1, 50f, false },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void Accuracy_is_the_share_of_segments_within_50_of_a_sample(int near, int total, float required, bool passes)
    {
        using var scene = new TracingTestScene();
        scene.Load(Bar, TracingMode.Medium);
        scene.WaitUntilTracing();
        // Set after loading, so that nothing done while loading can replace the row's value.
        scene.Tracer.requiredAccuracy = required;
        var container = scene.Letter!.Find("Curve0")!;
        var segments = new List<GameObject>();
        for (int i = 0; i < total; i++)
        {
            // Near ones 49.5 above the bar; far ones 51 above it.
            var segment = EngineObject.Instantiate(scene.Tracer.segmentPrefab!, container);
            // The test is against samples, not the line itself: at a height of 49.5 a sample must
            // lie within about 7 units sideways to be inside 50. At 51 no sample on the bar can be
            // near enough.
            segment.transform.position = scene.Letter.TransformPoint(new Vector3(-100 + 40 * i, i < near ? 49.5f : 51f, 0));
            segments.Add(segment);
        }

        Assert.Equal(passes, scene.Tracer.HighlightCorrectAndIncorrectSegments(segments));
        Assert.Equal(near * 100f / total, scene.Accuracies.Single(), 3);
        Assert.Equal(passes, !scene.Events.Contains("OnAccuracyNotFulfiled"));
        // Colour is decided per segment, not by the overall result: near ones keep the template
        // colour even when the stroke fails, and far ones turn red even when it passes.
        for (int i = 0; i < total; i++)
            Assert.Equal(i < near ? TracingTemplatesColour() : new Color(1, 0, 0, 1), segments[i].GetComponent<Image>()!.color);
    }

    private static Color TracingTemplatesColour() => LetterTrail.Game.Scenes.Tracing.TracingTemplates.SegmentColour;

    [Fact]
    public void Judging_no_segments_fails_without_a_score()
    {
        using var scene = new TracingTestScene();
        scene.Load(Bar, TracingMode.Medium);
        scene.WaitUntilTracing();
        // An empty list has no share to compute, so the answer is false and no accuracy is
        // reported.
        Assert.False(scene.Tracer.HighlightCorrectAndIncorrectSegments(new List<GameObject>()));
        Assert.Empty(scene.Accuracies);
    }

    [Fact]
    public void Auto_correction_moves_a_single_segment_to_the_stroke_end()
    {
        using var scene = new TracingTestScene();
        scene.Load(Bar, TracingMode.Medium);
        scene.WaitUntilTracing();
        var letter = scene.Letter!;
        var segment = EngineObject.Instantiate(scene.Tracer.segmentPrefab!, letter);
        // With one segment the position (i + 1) / count is 1 / 1, so it goes to the end of the
        // stroke and not to its start.
        scene.Tracer.AutoCorrectSegmentsPosition(new List<GameObject> { segment });
        scene.Host.RunSeconds(0.25f);
        // Halfway through the 0.5 s move the segment must be on its way: a jump straight to the
        // end would already read 200.
        Assert.InRange(letter.InverseTransformPoint(segment.transform.position).X, 1f, 199f);
        scene.Host.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(letter.InverseTransformPoint(segment.transform.position), new Vector3(200, 0, 0)) < 0.01f);
    }

    [Fact]
    public void A_failed_stroke_leaves_the_previous_strokes_correction_running_to_its_end()
    {
        using var scene = new TracingTestScene();
        var twoBars = TestShapes.Shape(TestShapes.Straight(new(-200, 0, 0), new(200, 0, 0)), TestShapes.Straight(new(-200, -150, 0), new(200, -150, 0)));
        scene.Load(twoBars, TracingMode.Medium);
        scene.WaitUntilTracing();
        scene.Press(new Vector3(-200, 0, 0));
        foreach (var p in TestShapes.Walk(new(-200, 10, 0), new(230, 10, 0), 8f)) scene.Hold(p);
        // The first stroke has passed and the second is current, while the first one's segments
        // are still sliding.
        scene.Release();
        Assert.Equal(1, scene.Tracer.currentCurveIndex);

        // Within the 0.5 s of the first stroke's moves, the second stroke fails its judgement.
        var container = scene.Letter!.Find("Curve1")!;
        var far = EngineObject.Instantiate(scene.Tracer.segmentPrefab!, container);
        // The second bar lies at y = -150, so this segment is 350 away from it and cannot be
        // counted as near.
        far.transform.position = scene.Letter.TransformPoint(new Vector3(0, 200, 0));
        Assert.False(scene.Tracer.HighlightCorrectAndIncorrectSegments(new List<GameObject> { far }));

        // Covers the whole 0.5 s slide, so a segment off the bar after this was stopped on the
        // way.
        scene.Host.RunSeconds(0.6f);
        var first = scene.Letter.Find("Curve0")!;
        for (int i = 0; i < first.childCount; i++)
        {
            var child = first.GetChild(i);
            if (!child.gameObject.Name.StartsWith("Segment")) continue;
            // The trace ran at y = 10 and the bar is at 0. If the second stroke's failure had
            // cancelled the slide, the segments would be left somewhere between the two.
            Assert.True(MathF.Abs(scene.Letter.InverseTransformPoint(child.position).Y) < 0.01f, child.gameObject.Name + " stranded");
        }
    }
}
