/*
 * Measures the cost of a whole UI frame on a canvas of 500 widgets and fails when a frame
 * allocates or the median gets too slow. The test builds the widgets under nested layout groups,
 * runs a few frames to settle them, then warms up before timing. The local function FrameWork is
 * the unit of work for both the warm-up and the timed loop, so both take the same path through
 * pointer handling and drawing.
 */
using System.Diagnostics;
using System.Numerics;
using LetterTrail.Engine.Tests.Core;
using LetterTrail.Engine.UI;
using Xunit.Abstractions;

namespace LetterTrail.Engine.Tests.Bench;

/// <summary>A canvas of 500 widgets: layout, hit testing and draw-list building per frame, and allocation.</summary>
public class UiBench(ITestOutputHelper output) : EngineTest
{
    [Fact]
    [Trait("Category", "Bench")]
    public void Five_hundred_widgets_in_layout_groups()
    {
        var canvas = UiFactory.CreateCanvas("Bench");
        var grid = UiFactory.Rect("Grid", canvas.transform).Fill(20).gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(180, 100);
        grid.spacing = new Vector2(8, 8);
        int widgets = 0;
        // Each cell adds four widgets, so the loop ends after 125 cells with the count at exactly
        // 500.
        for (int cell = 0; widgets < 500; cell++)
        {
            var column = UiFactory.Rect("Cell" + cell, grid.transform).gameObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 2;
            var img = UiFactory.CreateImage("Icon", column.transform, UiSprites.Star, UiPalette.Yellow);
            img.rectTransform.sizeDelta = new Vector2(40, 30);
            var label = UiFactory.CreateLabel("Label", column.transform, "Item " + cell, 20, UiPalette.Ink);
            label.rectTransform.sizeDelta = new Vector2(180, 30);
            var button = UiFactory.CreateButton("Button", column.transform, "Go", UiPalette.Blue, new Vector2(180, 96));
            widgets += 4; // image, label, button and its caption
        }
        Host.Frames(3);

        // One whole frame with the pointer moving: pointer pass (hit test, hover) and the draw pass (walk,
        // layout, draw list), sharing one refresh as the game's frames do.
        void FrameWork(int i)
        {
            // The remainder binds before the addition, so x runs from 50 and y wraps back to 50 at
            // i = 980. The pointer moves on each frame, so hover state keeps changing.
            Rt.Input.SetMousePosition(new Vector2(50 + i % 1800, 50 + i % 980));
            Host.Frame();
        }

        // Unmeasured frames come first so that one-time costs, such as JIT compilation, stay out
        // of the timings and the allocation count.
        for (int i = 0; i < 200; i++) FrameWork(i);
        const int frames = 1000;
        var times = new double[frames];
        // Read after the times array is created, so the array itself is not counted. The counter
        // covers the current thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            FrameWork(i);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        // The array is sorted ascending, so these are entries 500 and 950 of 1000.
        double median = times[frames / 2], p95 = times[frames * 95 / 100];
        var list = Host.Device.LastFrame!;
        int batches = list.CountBatches();
        var line = $"UI bench: {widgets} widgets, {list.Count} draw commands, {batches} device draw calls, median {median:0.000} ms, p95 {p95:0.000} ms, {allocated} bytes allocated over {frames} frames";
        output.WriteLine(line);
        Console.WriteLine(line);
        Assert.Equal(0, allocated);
        Assert.True(median <= 1.0, line);
    }
}
