/*
 * Measures engine speed while a pointer traces the uppercase letters. Each letter is instantiated
 * into the tracing scene, and the pointer moves one stored sample per frame along each stroke,
 * pressed at the first sample and released after the last. Only these frames run under the
 * stopwatch; loading and the pause after a letter stay out. Speed and completed letters are
 * asserted, while the allocated bytes are only printed.
 */
using System.Diagnostics;
using LetterTrail.Engine;
using LetterTrail.Game.Tests.Tracing;
using Xunit.Abstractions;

namespace LetterTrail.Game.Tests.Bench;

/// <summary>Frames per second of engine time while every capital letter is traced along its samples, headless.</summary>
public class TracerBench(ITestOutputHelper output)
{
    /// <summary>
    /// Equals an average of 0.5 ms per frame.
    /// </summary>
    private const double TargetFramesPerSecond = 2000;

    [Fact]
    [Trait("Category", "Bench")]
    public void Tracing_every_capital_letter_runs_at_least_2000_frames_per_second()
    {
        using var scene = new TracingTestScene();
        var letters = new ContentLoader().LoadCategory(GameController.LetterType.Uppercase).letters;
        var stopwatch = new Stopwatch();
        long frames = 0, allocatedInFrames = 0;
        int segments = 0;

        foreach (var letter in letters)
        {
            // The loader leaves a null in the slot of a letter it could not load, so this stops
            // the run before the prefab is used.
            Assert.NotNull(letter);
            scene.LoadInstance(EngineObject.Instantiate(letter!.letterPrefab!, scene.Area), TracingMode.Easy, letter.TimeLimit);
            foreach (var stroke in scene.Tracer.currentCurveData!.curves)
            {
                var path = stroke.preCalculatedPoints;
                for (int i = 0; i < path.Count; i++)
                {
                    scene.MoveTo(path[i]);
                    // Pressed only once the pointer stands on the first sample, so the stroke
                    // begins at its own start.
                    if (i == 0) scene.Host.Down();
                    // Taken before the frame, so that comparing it afterwards tells whether this
                    // frame laid a segment.
                    int placedBefore = scene.Tracer.currentSegmentIndex;
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    stopwatch.Start();
                    scene.Host.Frame();
                    stopwatch.Stop();
                    // Frames that lay no segment are the steady state: nothing may be allocated there.
                    if (scene.Tracer.currentSegmentIndex == placedBefore && scene.Tracer.isTracing)
                        allocatedInFrames += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    frames++;
                }
                segments += scene.Tracer.currentSegments.Count;
                scene.Release();
            }
            // These frames count neither in the stopwatch nor in the frame total, so the pause
            // cannot sway the result.
            scene.Host.RunSeconds(1.05f);
            scene.Tracer.StopDestroyandResetTracing();
            scene.Host.Frame();
        }

        double fps = frames / stopwatch.Elapsed.TotalSeconds;
        output.WriteLine($"{frames} tracing frames of 26 letters in {stopwatch.Elapsed.TotalMilliseconds:F1} ms: {fps:F0} frames per second; {allocatedInFrames} bytes allocated in frames that placed nothing");
        // Shows that the letters were really completed; frames in which tracing never took hold
        // could be fast and prove nothing.
        Assert.Equal(26, scene.Events.Count(e => e == "onLetterComplete"));
        Assert.True(fps >= TargetFramesPerSecond, $"{fps:F0} frames per second");
    }
}
