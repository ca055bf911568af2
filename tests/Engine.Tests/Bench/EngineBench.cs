/*
 * Measures what an engine frame costs when many objects each have an Update and a running
 * coroutine. Measure builds a host with the given number of Tickers, warms it up, times a run of
 * frames and checks the Tickers' counters to prove the work was done. The tests then judge the
 * averages it returns.
 */
using System.Collections;
using System.Diagnostics;
using Xunit.Abstractions;

namespace LetterTrail.Engine.Tests.Bench;

/// <summary>Engine frame cost headless: objects with one per-frame callback and one running routine each.</summary>
[Trait("Category", "Bench")]
public sealed class EngineBench(ITestOutputHelper output)
{
    /// <summary>
    /// These frames take in the Start calls, the creation of the routines and the JIT compilation,
    /// leaving only steady frames to be measured.
    /// </summary>
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 1000;

    private sealed class Ticker : Behaviour
    {
        public long Ticks;
        public long Steps;

        protected override void Start() => StartCoroutine(Forever());

        protected override void Update() => Ticks++;

        private IEnumerator Forever()
        {
            while (true)
            {
                Steps++;
                // Yielding null waits for the next frame and creates no object, so the routine
                // adds no garbage of its own.
                yield return null;
            }
        }
    }

    private (double microsPerFrame, double bytesPerFrame) Measure(int objects)
    {
        using var host = new HeadlessHost(options: new RuntimeOptions { SettingsPath = Path.Combine(Path.GetTempPath(), "lettertrail-bench-" + Guid.NewGuid().ToString("N") + ".json") });
        var tickers = new Ticker[objects];
        for (int i = 0; i < objects; i++) tickers[i] = new GameObject("Ticker " + i).AddComponent<Ticker>();

        host.Frames(WarmUpFrames);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Frames(MeasuredFrames);
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // The work really ran: every object ticked and stepped its routine in every frame
        // (the first step inside Start, in the first frame).
        const int frames = WarmUpFrames + MeasuredFrames;
        // Both counters must equal 1,300, the warm-up included. A skipped callback or one run
        // twice would make the average describe other work.
        Assert.Equal(objects, tickers.Count(t => t.Ticks == frames && t.Steps == frames));

        double micros = clock.Elapsed.TotalMicroseconds / MeasuredFrames;
        double perFrame = (double)bytes / MeasuredFrames;
        string line = $"{objects} objects: {micros:0.0} us/frame, {perFrame:0.#} bytes allocated/frame";
        output.WriteLine(line);
        Console.WriteLine("[bench] " + line);
        return (micros, perFrame);
    }

    [Fact]
    public void TwoThousandObjectsStayWithinOneMillisecondWithoutAllocating()
    {
        var (micros, bytes) = Measure(2_000);
        Assert.Equal(0, bytes);
        // 1,000 us shared by 2,000 objects leaves half a microsecond for one object's callback and
        // routine step.
        Assert.True(micros <= 1000, $"{micros:0.0} us per frame is over the 1 ms budget");
    }

    [Fact]
    public void TenThousandObjectsDoNotAllocate()
    {
        // Only the allocations are judged at this size; the time is printed by Measure and has no
        // limit here.
        var (_, bytes) = Measure(10_000);
        Assert.Equal(0, bytes);
    }
}
