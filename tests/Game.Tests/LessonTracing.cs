/*
 * Moves the headless pointer over the open lesson's letter until the required number of traces is
 * done, lifting it between strokes. A lesson must already be open, as the controller and letter
 * are used without a check.
 */
using LetterTrail.Engine;
using LetterTrail.Engine.UI;

namespace LetterTrail.Game.Tests;

/// <summary>Traces the open lesson's letter as a child would: every stroke along its samples, one per frame.</summary>
public static class LessonTracing
{
    public static void TraceThreeTimes(HeadlessHost host)
    {
        var lesson = GameController.Instance!;
        for (int trace = 0; trace < GameController.RequiredTraces; trace++)
        {
            var tracer = lesson.letterManager!.curveTracer!;
            Assert.True(host.RunUntil(() => tracer.isTracing, 3000), "tracing never started");
            var letter = (RectTransform)lesson.letterManager.currentLetterInstance!.transform;
            foreach (var curve in letter.GetComponent<TangentBezierCurveE>()!.CurveData!.curves)
            {
                var samples = curve.preCalculatedPoints;
                for (int i = 0; i < samples.Count; i++)
                {
                    var world = letter.TransformPoint(samples[i]);
                    // World y grows upwards and pointer y downwards, so y is flipped: at a height
                    // of 1000, 300 becomes 700.
                    host.Move(world.X, host.Device.Height - world.Y);
                    if (i == 0) host.Down();
                    host.Frame();
                }
                host.Up();
                host.Frame();
            }
            // Waits out the completion second, so the trace is counted before the next one begins.
            host.RunSeconds(1.2f);
        }
    }
}
