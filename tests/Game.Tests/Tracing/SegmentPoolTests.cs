/*
 * Checks that segment objects are put aside and laid again, and that nothing of their earlier use
 * clings to them. Laid collects the segments of the first stroke as objects, so a list taken
 * before a reset can be compared with later ones. FreeTraceOff produces a failed free trace, which
 * gives its segments back without a reset. The tests then look at identity, name, position, colour
 * and leftover movement.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Tests.Tracing;

/// <summary>Segments are reused from letter to letter and stroke to stroke, and come back as new ones.</summary>
public class SegmentPoolTests
{
    /// <summary>
    /// One shape serves all the loads, so differences between two letters cannot come from the
    /// shape.
    /// </summary>
    private static readonly BezierCurveData Bar = TestShapes.Shape(TestShapes.Straight(new(-200, 0, 0), new(200, 0, 0)));

    /// <summary>
    /// Returns the segments in child order; it needs a loaded letter whose first stroke already has
    /// its container.
    /// </summary>
    private static List<GameObject> Laid(TracingTestScene scene)
    {
        var container = scene.Letter!.Find("Curve0")!;
        return Enumerable.Range(0, container.childCount).Select(i => container.GetChild(i).gameObject)
            .Where(g => g.Name.StartsWith("Segment", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Leaves the finger down at the end of the bar, so the caller must release before pressing
    /// again.
    /// </summary>
    private static void FreeTraceOff(TracingTestScene scene)
    {
        // A long detour above the bar, so the judgement fails and colours most segments as wrong.
        scene.Load(Bar, TracingMode.Medium);
        scene.WaitUntilTracing();
        scene.Press(new Vector3(-200, 0, 0));
        // Only the first 100 units follow the bar; the next 250 run 80 above it. The path still
        // finishes on the bar's end, so that the stroke is judged at all.
        var path = TestShapes.Walk(new(-200, 0, 0), new(-100, 0, 0), 8f)
            .Concat(TestShapes.Walk(new(-100, 80, 0), new(150, 80, 0), 8f))
            .Concat(TestShapes.Walk(new(170, 40, 0), new(200, 0, 0), 8f));
        foreach (var p in path) scene.Hold(p);
    }

    [Fact]
    public void The_next_letter_lays_the_same_objects_again_named_placed_and_coloured_as_new()
    {
        using var scene = new TracingTestScene();
        scene.Load(Bar, TracingMode.Easy);
        scene.WaitUntilTracing();
        scene.Trace(Bar.curves[0].preCalculatedPoints, release: false);
        var first = Laid(scene);
        var colour = first[0].GetComponent<Image>()!.color;
        Assert.NotEmpty(first);
        scene.Release();
        // Runs past the 1 s completion delay, so the letter is fully finished before the reset.
        scene.Host.RunSeconds(1.1f);
        scene.Tracer.StopDestroyandResetTracing();
        scene.Host.Frame();

        scene.Load(Bar, TracingMode.Easy);
        scene.WaitUntilTracing();
        scene.Trace(Bar.curves[0].preCalculatedPoints, release: false);
        var second = Laid(scene);

        Assert.Equal(first.Count, second.Count);
        // Compared as sets, because the objects may be handed out again in a different order.
        Assert.Equal(first.ToHashSet(), second.ToHashSet());
        // Takes the name up to its last underscore and appends 0, 1, 2 and so on, so a reused
        // object must be renamed to its new index.
        Assert.Equal(Enumerable.Range(0, second.Count).Select(i => first[0].Name[..first[0].Name.LastIndexOf('_')] + "_" + i), second.Select(s => s.Name));
        var samples = Bar.curves[0].preCalculatedPoints;
        for (int i = 0; i < second.Count; i++)
        {
            Assert.True(second[i].activeInHierarchy);
            Assert.True(Vector3.Distance(scene.Letter!.InverseTransformPoint(second[i].transform.position), samples[i]) < 0.01f, "segment " + i);
            Assert.Equal(colour, second[i].GetComponent<Image>()!.color);
        }
    }

    [Fact]
    public void A_stroke_judged_wrong_gives_back_its_segments_and_they_return_uncoloured_and_still()
    {
        using var scene = new TracingTestScene();
        FreeTraceOff(scene);
        Assert.Contains("OnAccuracyNotFulfiled", scene.Events);
        Assert.Empty(Laid(scene));

        // Passed this time, on the objects put aside: uncoloured, then sliding onto the bar until a reset stops them.
        scene.Release();
        scene.Press(new Vector3(-200, 10, 0));
        // Runs 10 units above the bar and 30 past its end, close enough for full accuracy yet off
        // the line, so the segments have a distance to slide.
        foreach (var p in TestShapes.Walk(new(-200, 10, 0), new(230, 10, 0), 8f)) scene.Hold(p);
        Assert.Equal(100f, scene.Accuracies[^1]);
        var sliding = Laid(scene);
        Assert.NotEmpty(sliding);
        Assert.All(sliding, s => Assert.Equal(LetterTrail.Game.Scenes.Tracing.TracingTemplates.SegmentColour, s.GetComponent<Image>()!.color));
        scene.Release();
        scene.Host.RunSeconds(0.2f);
        scene.Tracer.StopDestroyandResetTracing();
        scene.Host.Frame();
        // Put aside means alive but inactive; a destroyed object could not be laid again.
        Assert.All(sliding, s => Assert.True(s.Alive() && !s.activeInHierarchy, s.Name + " is not put aside"));

        scene.Load(Bar, TracingMode.Easy);
        scene.WaitUntilTracing();
        scene.Press(Bar.curves[0].preCalculatedPoints[0]);
        var placed = Laid(scene).Single();
        var at = placed.transform.position;
        // A slide left over from the previous letter would move the segment during this time.
        scene.Host.RunSeconds(0.6f);
        Assert.Equal(at, placed.transform.position);
    }
}
