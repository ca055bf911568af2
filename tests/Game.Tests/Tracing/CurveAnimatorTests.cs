/*
 * Tests the two things drawn over a letter: the animation that shows how its strokes run, and the
 * guide line along the current stroke. Each test opens a TracingTestScene and advances it frame by
 * frame, since lines grow and disappear with the frames. Samples are in the letter's own space and
 * line positions in world space, so expected points pass through TransformPoint.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game.Tests.Tracing;

/// <summary>The stroke animation and the guide line.</summary>
public class CurveAnimatorTests
{
    /// <summary>
    /// Samples are written in directly, 10 apart, so their number is exact and does not depend on a
    /// curve sampler. Sample i lies at x = 10 * i, which makes a drawn point traceable to its
    /// sample.
    /// </summary>
    private static BezierCurveData.Curve WithSamples(int n, float y)
    {
        var curve = new BezierCurveData.Curve();
        curve.points.Add(new BezierCurveData.BezierPointData(new(0, y, 0), new(0, y, 0), new(0, y, 0)));
        curve.points.Add(new BezierCurveData.BezierPointData(new(10 * (n - 1), y, 0), new(0, y, 0), new(0, y, 0)));
        for (int i = 0; i < n; i++) curve.preCalculatedPoints.Add(new Vector3(10 * i, y, 0));
        return curve;
    }

    [Fact]
    public void Strokes_of_9_and_4_samples_animate_in_7_frames_with_every_second_sample()
    {
        using var scene = new TracingTestScene();
        var animator = scene.Tracer.curveAnimator!;
        // Every second sample is drawn: 0, 2, 4, 6, 8 of the nine and 0, 2 of the four. That makes
        // 5 + 2 = 7 points, one for each step of the loop below.
        var shape = TestShapes.Shape(WithSamples(9, 0), WithSamples(4, -100));
        var letter = (LetterTrail.Engine.UI.RectTransform)EngineObject.Instantiate(LetterTemplates.Build("Letter_anim", shape, null), scene.Area).transform;
        int calls = 0;

        animator.InitializeAnimation(shape, letter, () => calls++);
        var counts = new List<(int, int)>();
        // The first point is drawn as the animation starts; then one per frame.
        for (int f = 0; f < 7; f++)
        {
            if (f > 0) scene.Host.Frame();
            // The second stroke's line need not exist yet while the first is drawn, so a missing
            // one counts as 0 points.
            counts.Add((animator.lineRenderers[0].positionCount, animator.lineRenderers.Count > 1 ? animator.lineRenderers[1].positionCount : 0));
            Assert.Equal(0, calls);
        }
        Assert.Equal(new[] { (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (5, 1), (5, 2) }, counts);
        scene.Host.Frame();
        // Completion is reported one frame after the last point, not together with it; the further
        // frames show that it is reported once.
        Assert.Equal(1, calls);
        scene.Host.Frames(3);
        Assert.Equal(1, calls);
        // Point 1 of the second line is sample 2, so x is 20; point 4 of the first line is sample
        // 8, so x is 80.
        Assert.Equal(letter.TransformPoint(new Vector3(20, -100, 0)), animator.lineRenderers[1].GetPosition(1));
        Assert.Equal(letter.TransformPoint(new Vector3(80, 0, 0)), animator.lineRenderers[0].GetPosition(4));
    }

    [Fact]
    public void Stopping_the_animation_removes_its_lines_and_never_calls_back()
    {
        using var scene = new TracingTestScene();
        var animator = scene.Tracer.curveAnimator!;
        var shape = TestShapes.Tee();
        var letter = (LetterTrail.Engine.UI.RectTransform)EngineObject.Instantiate(LetterTemplates.Build("Letter_anim", shape, null), scene.Area).transform;
        bool called = false;
        animator.InitializeAnimation(shape, letter, () => called = true);
        scene.Host.Frames(3);
        // The list is copied because stopping empties it, and the removed lines have to be checked
        // afterwards.
        var drawn = animator.lineRenderers.ToList();

        animator.StopAnimation();
        // Long enough for a callback left pending by the stop to show itself.
        scene.Host.Frames(100);
        Assert.False(called);
        Assert.Empty(animator.lineRenderers);
        Assert.All(drawn, l => Assert.False(l.IsAlive()));
    }

    [Fact]
    public void The_guide_line_covers_the_current_stroke_with_one_pattern_repeat_per_width()
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, TracingMode.Easy);
        var guides = scene.Tracer.guidelineManager!;
        var line = guides.lineRenderer!;
        var samples = shape.curves[0].preCalculatedPoints;

        Assert.Equal(samples.Count, line.positionCount);
        // The line has one position per sample, so its last position must be the stroke's last
        // sample.
        Assert.Equal(scene.Letter!.TransformPoint(samples[^1]), line.GetPosition(samples.Count - 1));
        float length = guides.CalculateCurveLength(samples, scene.Letter);
        var material = line.GetComponent<LineMaterial>()!;
        Assert.Equal(length / line.startWidth, material.material!.GetFloat(GuidelineManager.TilingProperty), 3);
        // The shared material must keep its 0. The tiling belongs to this line's own material, or
        // it would change other lines drawn with the same one.
        Assert.Equal(0f, material.sharedMaterial!.GetFloat(GuidelineManager.TilingProperty));

        // The next stroke replaces it; a stroke that does not exist removes it.
        scene.Trace(samples);
        Assert.False(line.IsAlive());
        Assert.Equal(shape.curves[1].preCalculatedPoints.Count, guides.lineRenderer!.positionCount);
        var second = guides.lineRenderer;
        // The shape has strokes 0 and 1, so 2 is the first index past the end. The frame that
        // follows lets the old line's removal take effect.
        guides.ShowGuideline(shape, 2, scene.Letter);
        scene.Host.Frame();
        Assert.Null(guides.lineRenderer);
        Assert.False(second.IsAlive());
    }
}
