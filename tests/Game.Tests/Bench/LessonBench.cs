using System.Diagnostics;
using LetterTrail.Engine;
using LetterTrail.Game.Tests.Lesson;
using Xunit.Abstractions;
using static LetterTrail.Game.UIController.GameScreens;

namespace LetterTrail.Game.Tests.Bench;

/// <summary>
/// The real lesson screen of "Main", headless: every capital letter traced once to warm up (code, pools,
/// pictures), then again while measuring. Frames that lay segments and frames on each screen must allocate
/// nothing; the time of a traced frame must not grow with the segments already laid.
/// </summary>
public sealed class LessonBench(ITestOutputHelper output)
{
    private const int Letters = 26;

    private sealed class Traced
    {
        public long Frames, Laying, Bytes, LayingBytes, WorstBytes, Starts, StartBytes;
        public readonly List<(int Laid, double Ms)> Times = new();
        public string Worst = "";
    }

    private static void TraceLetter(LessonWorld w, Traced? measure)
    {
        w.WaitUntilTracing();
        var tracer = w.Tracer;
        foreach (var curve in w.Shape.curves)
        {
            var samples = curve.preCalculatedPoints;
            int stroke = tracer.currentCurveIndex;
            for (int i = 0; i < samples.Count; i++)
            {
                PointAt(w, w.ScreenOf(samples[i]));
                if (i == 0) w.Host.Down();
                int laidBefore = tracer.currentSegments.Count;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                w.Host.Frame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                // A frame that finished the stroke judges it and starts the next: that is not tracing.
                if (measure == null || tracer.currentCurveIndex != stroke || !tracer.isTracing || tracer.currentSegments.Count < laidBefore) continue;
                // The touch that starts a stroke plays the letter's sound on the first one: an event, counted apart.
                if (laidBefore == 0)
                {
                    measure.Starts++;
                    measure.StartBytes += bytes;
                    continue;
                }
                measure.Frames++;
                measure.Bytes += bytes;
                if (tracer.currentSegments.Count > laidBefore)
                {
                    measure.Laying++;
                    measure.LayingBytes += bytes;
                    measure.Times.Add((laidBefore, ms));
                }
                if (bytes > measure.WorstBytes) { measure.WorstBytes = bytes; measure.Worst = $"{w.Letter.gameObject.Name} stroke {stroke} sample {i}"; }
            }
            w.Host.Up();
            w.Host.Frame();
        }
        w.Host.RunSeconds(1.2f);
    }

    // Host.Move queues a closure per call; the benchmark sets the pointer directly so only the game's own work is counted.
    private static void PointAt(LessonWorld w, System.Numerics.Vector2 topLeft)
        => w.Host.Runtime.Input.SetMousePosition(new System.Numerics.Vector2(topLeft.X, w.Host.Device.Height - topLeft.Y));

    [Fact]
    [Trait("Category", "Bench")]
    public void Traced_frames_of_every_capital_letter_allocate_nothing_and_do_not_slow_down_as_segments_pile_up()
    {
        using var w = new LessonWorld();
        var traced = new Traced();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < Letters; i++)
            {
                w.Open(GameController.LetterType.Uppercase, i, GameController.LearningMode.Excercise);
                TraceLetter(w, pass == 0 ? null : traced);
            }

        // Laying cost against the segments already on the stroke: early against late.
        var sorted = traced.Times.OrderBy(t => t.Laid).ToList();
        double Median(IEnumerable<double> v) { var a = v.Order().ToArray(); return a.Length == 0 ? 0 : a[a.Length / 2]; }
        double early = Median(sorted.Take(sorted.Count / 3).Select(t => t.Ms)), late = Median(sorted.Skip(2 * sorted.Count / 3).Select(t => t.Ms));
        var line = $"Tracing {Letters} capital letters after a warm-up pass: {traced.Frames} traced frames, {traced.Laying} laid segments, "
                   + $"{(double)traced.Bytes / Math.Max(1, traced.Frames):F1} bytes per traced frame ({traced.LayingBytes} bytes in frames that laid one; worst {traced.WorstBytes} at {traced.Worst}); "
                   + $"median frame {early:F3} ms with few segments laid, {late:F3} ms with many; {traced.Starts} stroke starts took {traced.StartBytes} bytes";
        output.WriteLine(line);
        Console.WriteLine(line);
        Assert.True(traced.Laying > 500, line);
        Assert.True(traced.Bytes == 0, line);
        Assert.True(late <= 2 * early + 0.05, line);
    }

    public static TheoryData<UIController.GameScreens> Screens => new()
    {
        MAIN_SCREEN, SETTING_SCREEN, GAMESSETTING_SCREEN, LEARNTOWRITE_SCREENLEVEL, UPPERALPHA_LETTERSELECTION,
        HEBREW_LETTERSELECTION, NUMBER_SELECTION, STICKER_COLLECTION_POPUP, MINIGAME_SCREENLEVEL, LANGUAGE_SELECTION,
    };

    [Fact]
    [Trait("Category", "Bench")]
    public void Every_screen_and_the_lesson_allocate_nothing_per_frame_once_settled()
    {
        using var w = new LessonWorld();
        var results = new List<string>();
        var allocating = new List<string>();
        void Measure(string name)
        {
            // Settle (transitions, first draws), a pointer wandering over the screen, then the same wander measured.
            w.Host.RunSeconds(2.5f);
            const int frames = 300;
            for (int i = 0; i < frames; i++) { PointAt(w, new(100 + i * 13 % 1700, 100 + i * 7 % 880)); w.Host.Frame(); }
            var times = new double[frames];
            long bytes = 0, eventBytes = 0;
            int events = 0;
            for (int i = 0; i < frames; i++)
            {
                int logged = w.Logs.Entries.Count;
                PointAt(w, new(100 + i * 13 % 1700, 100 + i * 7 % 880));
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                w.Host.Frame();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
                // A frame in which something happened (the game logged it: a retry of the cloud copy, say)
                // is not the steady state; its bytes are reported apart.
                if (w.Logs.Entries.Count != logged) { events++; eventBytes += allocated; }
                else bytes += allocated;
            }
            Array.Sort(times);
            results.Add($"{name}: {(double)bytes / (frames - events):F1} bytes per frame ({events} frames with an event took {eventBytes} bytes), median {times[frames / 2]:F3} ms, p95 {times[frames * 95 / 100]:F3} ms, {w.Host.Device.LastFrame!.Count} draw commands");
            if (bytes != 0) allocating.Add(name);
        }

        foreach (var screen in Screens)
        {
            w.Ui.ChangeScreen(screen, true, false, null);
            Measure(screen.ToString());
        }
        w.Open(GameController.LetterType.Uppercase, 0, GameController.LearningMode.Excercise);
        w.WaitUntilTracing();
        Measure("lesson, waiting for the finger");

        foreach (var r in results) { output.WriteLine(r); Console.WriteLine(r); }
        Assert.True(allocating.Count == 0, "allocating in steady state: " + string.Join(", ", allocating));
    }
}
