/*
 * Checks what the tracer does as time passes, by running the headless host for set spans and
 * reading flags, recorded events and time updates. The host steps at 60 frames a second, so a span
 * is tested by one check just before its end and one just after. Tests that load a mode with a
 * stroke animation call WaitUntilTracing first, because the count-down and the idle wait are
 * measured from the start of tracing. A reset has to stop whatever is pending, which several tests
 * prove by running on for seconds afterwards.
 */
using System.Numerics;
using LetterTrail.Engine;

namespace LetterTrail.Game.Tests.Tracing;

/// <summary>The count-down, the 1 s completion delay, the idle demonstration hand and the reset.</summary>
public class CurveTracerTimingTests
{
    [Fact]
    public void The_count_down_reports_every_frame_then_expires_and_stops_tracing()
    {
        using var scene = new TracingTestScene();
        scene.Load(TestShapes.Tee(), TracingMode.Hard, timeLimit: 1f);
        scene.WaitUntilTracing();
        scene.Press(new Vector3(-200, 200, 0));
        scene.Hold(new Vector3(-160, 200, 0));
        // Hard is a free trace, so moving 40 units along the bar lays segments; they are needed
        // for the check below that expiry removes them.
        Assert.True(scene.Tracer.currentSegmentIndex > 1);

        scene.Host.RunSeconds(1.1f);
        Assert.Single(scene.Events, "onTimerExpired");
        // One second at 60 frames a second gives about 60 updates; one either way is allowed for
        // rounding in the summed frame times.
        Assert.InRange(scene.TimeUpdates.Count, 59, 61);
        Assert.Equal(1f - 1f / 60f, scene.TimeUpdates[0], 3);
        // Strictly falling, the last one at or a hair below zero; the display never shows it negative.
        Assert.True(scene.TimeUpdates.Zip(scene.TimeUpdates.Skip(1)).All(p => p.Second < p.First));
        Assert.InRange(scene.TimeUpdates[^1], -0.02f, 0.0001f);
        Assert.Equal("0.0s", CountdownDisplay.Text(-0.01f));
        Assert.Equal("0.0s", CountdownDisplay.Text(-0.2f));
        Assert.Equal("12.5s", CountdownDisplay.Text(12.5f));

        Assert.False(scene.Tracer.isTracing);
        Assert.Null(scene.Tracer.currentStartHighlight);
        // Removed segments leave the container only once their frame is over, so one more frame
        // runs before counting.
        scene.Host.Frame();
        Assert.Equal(0, scene.SegmentsUnder(0));
        Assert.True(scene.Logs.Contains("TimerCoroutine End Automatic."));
        // Expiry clears the trace but leaves the letter itself in place; only a reset removes it.
        Assert.True(scene.Letter!.gameObject.IsAlive());
    }

    [Fact]
    public void A_time_limit_of_zero_expires_as_tracing_starts_without_an_update()
    {
        using var scene = new TracingTestScene();
        // Hard turns the stroke animation on, and adjust runs after the mode's row, so switching
        // it off here sticks and tracing starts during loading.
        scene.Load(TestShapes.Tee(), TracingMode.Hard, timeLimit: 0f, adjust: t => t.ShowTracingAnimation = false);
        scene.Host.Frame();
        Assert.False(scene.Tracer.isTracing);
        Assert.Empty(scene.TimeUpdates);
        // The order matters to listeners: with no time at all, expiry is reported before the
        // letter is announced as ready.
        Assert.Equal(new[] { "onTimerExpired", "onLetterReadyToTrace" }, scene.Events);
    }

    [Fact]
    public void At_time_scale_zero_the_count_down_stands_still_but_the_letter_still_completes()
    {
        using var scene = new TracingTestScene();
        var dot = TestShapes.Shape(TestShapes.Dot(new Vector3(0, 0, 0)));
        scene.Load(dot, TracingMode.Hard, timeLimit: 5f);
        scene.WaitUntilTracing();
        // The time scale is static and shared with other tests, so the finally block must restore
        // it even when an assertion fails.
        Time.timeScale = 0f;
        try
        {
            scene.Host.RunSeconds(0.5f);
            // Half a second of frames has run, so a count-down on unscaled time would stand near
            // 4.5.
            Assert.True(scene.TimeUpdates[^1] > 4.9f);
            scene.Press(Vector3.Zero);   // a free trace of a dot completes with one segment, the frame after
            scene.Hold(Vector3.Zero);
            Assert.Contains("OnLetterCompleteWithoutDelay", scene.Events);
            // The 1 s completion delay has to elapse on unscaled time, or the event would not
            // arrive while the scale is zero.
            scene.Host.RunSeconds(1.05f);
            Assert.Contains("onLetterComplete", scene.Events);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void A_reset_within_the_completion_delay_cancels_the_completion()
    {
        using var scene = new TracingTestScene();
        var dot = TestShapes.Shape(TestShapes.Dot(new Vector3(0, 0, 0)));
        scene.Load(dot, TracingMode.Easy);
        scene.Press(Vector3.Zero);
        scene.Hold(Vector3.Zero);
        Assert.Contains("OnLetterCompleteWithoutDelay", scene.Events);

        scene.Host.RunSeconds(0.5f);
        // Kept before the next Load replaces scene.Letter, so the old object can still be
        // examined.
        var oldLetter = scene.Letter!.gameObject;
        scene.Tracer.StopDestroyandResetTracing();
        scene.Load(dot, TracingMode.Easy);
        // The old delay had 0.5 s left, so 2 s would reveal it if it had survived. The new dot is
        // not touched, so a completion could come only from the first letter.
        scene.Host.RunSeconds(2f);
        Assert.DoesNotContain("onLetterComplete", scene.Events);
        Assert.False(oldLetter.IsAlive());
        Assert.True(scene.Letter!.gameObject.IsAlive());
    }

    [Fact]
    public void One_whole_letter_raises_its_events_in_order()
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, TracingMode.Learn);
        scene.WaitUntilTracing();
        foreach (var stroke in shape.curves) scene.Trace(stroke.preCalculatedPoints);
        scene.Host.RunSeconds(1.1f);

        // Compares the whole list, so an extra, missing or misplaced event fails the test.
        Assert.Equal(new[]
        {
            "onLetterReadyToTrace",
            "OnFirstSegmentPlaceOnCurve 0", "onCurveComplete",
            "OnFirstSegmentPlaceOnCurve 1", "onCurveComplete",
            "OnLetterCompleteWithoutDelay", "onLetterComplete",
        }, scene.Events);
        foreach (var line in new[] { "InitializeTracing Tracing Hand=True", "Initialize Tracing", "HighlightPoints() for Curve index1", "Curve 0 is Completed", "Curve 1 is Completed" })
            Assert.True(scene.Logs.Contains(line), line);
        Assert.Null(scene.Tracer.guidelineManager!.lineRenderer);
    }

    [Fact]
    public void The_idle_hand_demonstrates_the_stroke_after_5_s_and_a_press_stops_it()
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, TracingMode.Learn);
        scene.WaitUntilTracing();
        var hand = scene.Tracer.tracingHand!;
        Assert.Equal(7, hand.GetComponent<LetterTrail.Engine.UI.Canvas>()!.sortingOrder);

        scene.Host.RunSeconds(4.8f);
        Assert.False(hand.activeSelf);
        scene.Host.RunSeconds(0.3f);
        Assert.True(hand.activeSelf);
        var startedAt = scene.Letter!.InverseTransformPoint(hand.transform.position);
        // The hand has been moving for a moment by now, so it is only required to be near the
        // first sample.
        Assert.True(Vector3.Distance(startedAt, shape.curves[0].preCalculatedPoints[0]) < 30f, "hand at " + startedAt);
        scene.Host.RunSeconds(0.3f);
        // At two samples, or 20 units, per 0.05 s the hand covers about 120 units in 0.3 s; 50
        // leaves a wide margin.
        Assert.True(scene.Letter.InverseTransformPoint(hand.transform.position).X > startedAt.X + 50f);

        // This point is far from the start of the bar, so no stroke begins: the press alone must
        // stop the hand and clear the idle time.
        scene.Press(new Vector3(0, -250, 0));
        Assert.False(hand.activeSelf);
        Assert.False(scene.Tracer.isHandAnimating);
        Assert.Equal(0f, scene.Tracer.idleTime);
    }

    [Fact]
    public void The_hand_completes_its_run_to_the_stroke_end_and_pauses_1_s_on_a_dot()
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Shape(TestShapes.Straight(new(-200, 0, 0), new(200, 0, 0)), TestShapes.Dot(new Vector3(0, 150, 0)));
        scene.Load(shape, TracingMode.Easy);
        var hand = scene.Tracer.tracingHand!;
        scene.Tracer.AnimateHandAlongCurve();
        // 41 samples, every second one: 21 moves of 0.05 s.
        scene.Host.RunSeconds(1.0f);
        // 21 moves of 0.05 s take 1.05 s, so the hand is still visible at 1.0 s and gone at 1.1 s.
        Assert.True(hand.activeSelf);
        scene.Host.RunSeconds(0.1f);
        Assert.False(hand.activeSelf);

        scene.Trace(shape.curves[0].preCalculatedPoints);
        Assert.Equal(1, scene.Tracer.currentCurveIndex);
        scene.Tracer.AnimateHandAlongCurve();
        // No frame has run since the call, so the hand must be placed on the dot within the call
        // itself.
        Assert.True(Vector3.Distance(scene.Letter!.InverseTransformPoint(hand.transform.position), shape.curves[1].preCalculatedPoints[0]) < 0.01f);
        scene.Host.RunSeconds(0.95f);
        Assert.True(hand.activeSelf);
        scene.Host.RunSeconds(0.1f);
        Assert.False(hand.activeSelf);
    }

    [Fact]
    public void Releasing_key_A_demonstrates_at_once_in_any_mode()
    {
        using var scene = new TracingTestScene();
        scene.Load(TestShapes.Tee(), TracingMode.Easy);
        Assert.False(scene.Tracer.isShowHandAnimation);
        scene.Host.Key(KeyCode.A);
        // Easy leaves the idle hand off, which shows that the key does not depend on
        // isShowHandAnimation.
        Assert.True(scene.Tracer.tracingHand!.activeSelf);
    }

    [Fact]
    public void A_reset_during_a_demonstration_leaves_the_next_letter_its_idle_hand()
    {
        using var scene = new TracingTestScene();
        var shape = TestShapes.Tee();
        scene.Load(shape, TracingMode.Learn);
        scene.WaitUntilTracing();
        scene.Host.RunSeconds(5.1f);
        Assert.True(scene.Tracer.isHandAnimating);

        scene.Tracer.StopDestroyandResetTracing();
        // The flag must be cleared by the reset itself, because the demonstration that was running
        // no longer gets to finish.
        Assert.False(scene.Tracer.isHandAnimating);
        scene.Load(shape, TracingMode.Learn);
        scene.WaitUntilTracing();
        scene.Host.RunSeconds(5.1f);
        Assert.True(scene.Tracer.tracingHand!.activeSelf);
    }

    [Fact]
    public void A_reset_removes_the_letter_and_everything_the_tracer_built()
    {
        using var scene = new TracingTestScene();
        scene.Load(TestShapes.Tee(), TracingMode.Hard, timeLimit: 30f);
        // Three frames leave the letter in the middle of its stroke animation, so the reset has to
        // cancel that as well as the model lines.
        scene.Host.Frames(3);
        var letter = scene.Letter!.gameObject;
        var animator = scene.Tracer.curveAnimator!;
        Assert.NotEmpty(animator.lineRenderers);

        scene.Tracer.StopDestroyandResetTracing();
        int updates = scene.TimeUpdates.Count;
        // Long enough for a surviving animation or count-down to show itself through a ready event
        // or a further time update.
        scene.Host.RunSeconds(3f);
        Assert.False(letter.IsAlive());
        Assert.Empty(animator.lineRenderers);
        Assert.False(scene.Tracer.isTracing);
        Assert.Null(scene.Tracer.currentCurveData);
        Assert.Equal(updates, scene.TimeUpdates.Count);
        Assert.DoesNotContain("onLetterReadyToTrace", scene.Events);
        Assert.True(scene.Logs.Contains("StopandResetTracing()"));
    }
}
