using System.Diagnostics;
using LetterTrail.Engine;
using LetterTrail.Game.Tests.Avatar;
using Xunit.Abstractions;

namespace LetterTrail.Game.Tests.Bench;

/// <summary>The editor scene headless: a frame with the child idling, a randomise-all and a save.</summary>
public class AvatarEditorBench(ITestOutputHelper output)
{
    private const double FrameBudgetMs = 2.0, ActionBudgetMs = 16.0;

    [Fact]
    [Trait("Category", "Bench")]
    public void The_idling_editor_costs_under_2_ms_a_frame_without_allocating_and_randomise_and_save_fit_a_frame()
    {
        using var w = new EditorWorld();
        w.Host.Frames(120); // the idle clip has looped and every list has grown
        const int frames = 600;
        var stopwatch = Stopwatch.StartNew();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) w.Host.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        stopwatch.Stop();
        double frameMs = stopwatch.Elapsed.TotalMilliseconds / frames;

        var randomise = new List<double>();
        var save = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            var t = Stopwatch.StartNew();
            w.Mediator.RandomizeAll();
            randomise.Add(t.Elapsed.TotalMilliseconds);
            w.Host.Frame();
            t.Restart();
            w.Mediator.SaveSettings();
            save.Add(t.Elapsed.TotalMilliseconds);
        }
        // The first of each warms the code paths; the budget is for the child's later taps.
        double worstRandomise = randomise.Skip(1).Max(), worstSave = save.Skip(1).Max();
        output.WriteLine($"idle frame {frameMs:F3} ms, {allocated} bytes in {frames} frames; randomise-all worst {worstRandomise:F2} ms (first {randomise[0]:F2}); save worst {worstSave:F2} ms (first {save[0]:F2})");
        Assert.True(frameMs < FrameBudgetMs, $"an idle frame takes {frameMs:F3} ms");
        Assert.Equal(0, allocated);
        Assert.True(worstRandomise < ActionBudgetMs, $"randomise-all takes up to {worstRandomise:F2} ms");
        Assert.True(worstSave < ActionBudgetMs, $"a save takes up to {worstSave:F2} ms");
    }
}
