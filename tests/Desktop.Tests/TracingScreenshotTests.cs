/*
 * Builds a lesson canvas in a window, starts the tracer on the first uppercase letter and places
 * segments along half of its first stroke. It then saves a screenshot, closes the window and
 * checks two pixels of the saved file: one on the traced part and one on the background. The
 * frames are stepped by hand with a fixed time of a sixtieth of a second, so the test decides how
 * far the tracer has come before each step.
 */
using System.Numerics;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;
using LetterTrail.Engine.UI;
using LetterTrail.Game;
using LetterTrail.Game.Scenes.Tracing;

namespace LetterTrail.Desktop.Tests;

/// <summary>A capital A half traced in learn mode, drawn in a real window: glyph, model lines, guide line, segments, markers.</summary>
[Collection("In-process window")]
public sealed class TracingScreenshotTests
{
    private static string ContentFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LetterTrail.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found above " + here);
    }

    [Fact]
    public void A_half_traced_letter_shows_segments_over_the_letter_with_its_markers()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        var png = Environment.GetEnvironmentVariable("TRACING_PNG") ?? Path.Combine(Path.GetTempPath(), "lettertrail-tracing.png");
        ContentPaths.Root = ContentFolder();
        // Declared out here because it is worked out while the letter still exists and used after
        // the window is gone.
        Vector2 segmentPixel;
        // The runtime is declared second and so disposed first, while its device is still open.
        using (var device = new WindowDevice(1920, 1080, "Tracing"))
        using (var rt = new Runtime(device))
        {
            rt.MakeCurrent();
            var canvas = UiFactory.CreateCanvas("Lesson");
            UiFactory.CreateBlocker("Background", canvas.transform, UiPalette.Paper).raycastTarget = false;
            var area = UiFactory.Rect("TracingArea", canvas.transform);
            area.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600f));
            var tracer = TracerRig.Build();
            tracer.drawOnlyOnModel = tracer.allowStopBetweenPoints = tracer.isShowGuideline = tracer.ShowTracingAnimation = true;
            rt.Frame(1f / 60f);

            var letter = new ContentLoader().LoadCategory(GameController.LetterType.Uppercase).letters[0]!;
            var instance = (RectTransform)EngineObject.Instantiate(letter.letterPrefab!, area).transform;
            tracer.InitializeTracing(instance.GetComponent<TangentBezierCurveE>()!.CurveData, instance, letter.TimeLimit);
            // Gives the tracer up to 400 frames, about 6.7 simulated seconds, to begin, and stops
            // as soon as it does.
            for (int i = 0; i < 400 && !tracer.isTracing; i++) rt.Frame(1f / 60f);
            Assert.True(tracer.isTracing);

            // The window polls the real pointer, so the first half of the first stroke is laid directly.
            var samples = tracer.currentCurveData!.curves[0].preCalculatedPoints;
            // One sample is placed per frame; with 40 samples, those from 0 to 19 are laid.
            for (int i = 0; i < samples.Count / 2; i++)
            {
                tracer.PlaceSegment(samples[i]);
                rt.Frame(1f / 60f);
            }
            // A quarter of the way along is the middle of the traced half: with 40 samples it is
            // number 10, well away from both ends.
            var probe = instance.TransformPoint(samples[samples.Count / 4]);
            // World y grows upwards from the bottom and picture rows count down from the top, so a
            // y of 700 becomes row 380.
            segmentPixel = new Vector2(probe.X, 1080 - probe.Y);
            for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);
            Assert.True(device.SaveScreenshot(png), "no screenshot");
            rt.Shutdown();
        }
        var shot = Screenshot.Load(png);
        var got = shot.Pixel((int)segmentPixel.X, (int)segmentPixel.Y);
        Assert.True(Screenshot.Near(got, TracingTemplates.SegmentColour, 40), "segment pixel is " + got);
        // A point near the corner, away from the centred tracing area, must still show the plain
        // background.
        Assert.True(Screenshot.Near(shot.Pixel(20, 20), UiPalette.Paper, 3));
    }
}
