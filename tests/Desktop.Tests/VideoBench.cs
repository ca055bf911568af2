/*
 * Measures what video playback costs the main thread and whether repeated plays make memory grow.
 * Frame does one main loop step and, when asked, records its time and allocations; PlayThrough
 * uses it for a measured play of the whole video, and QuickPlay for short unmeasured ones. They
 * share the back-end, the ended flag and the counters, so each play resets the flag before it
 * opens the file. Six quick plays settle the process, memory is read, ten more follow, and memory
 * is read again.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop;
using LetterTrail.Engine.Desktop.Video;
using Xunit.Abstractions;
using EColor = LetterTrail.Engine.Color;

namespace LetterTrail.Desktop.Tests;

/// <summary>
/// The main thread's share of video playback in a window: taking the newest decoded picture and uploading it to
/// the GPU, per frame, while a 640x360 letter video plays; allocation in steady playback; memory over ten plays.
/// </summary>
public sealed class VideoBench(ITestOutputHelper output)
{
    private static string Video(string name, [CallerFilePath] string source = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "content", "videos", name));

    [Fact]
    [Trait("Category", "Bench")]
    public void A_playing_letter_video_costs_the_main_thread_under_two_milliseconds_a_frame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the bench needs a display: run it through ./test --bench");
        using var device = new WindowDevice(1280, 720, "LetterTrail video bench");
        using var uploads = new TextureCache();
        var queue = new MainThreadQueue();
        var backend = new WindowVideoBackend(queue);
        var list = new DrawList { ClearColor = EColor.white };
        // The list draws only a plain rectangle. The video texture goes to the GPU through the
        // upload cache in Frame and is not part of this drawing.
        list.FillRect(new RectF(100, 100, 640, 360), EColor.black);
        bool ended = false;
        backend.Ended += () => ended = true;
        string path = Video("22_23_Tsadik_et_soffit.mp4");

        var times = new List<double>(1000);
        long allocated = 0, framesMeasured = 0, uploaded = 0;
        int lastVersion = -1;
        void Frame(bool measure)
        {
            // Counts this thread's allocations only, so the work of the decoder's threads does not
            // enter the figure.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            queue.Drain();
            backend.Update(1 / 60f);
            int version = backend.Texture?.Version ?? -1;
            if (backend.Texture != null) uploads.Get(backend.Texture);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Taken before the bookkeeping below, so growth of the times list is not charged to
            // playback.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (measure)
            {
                times.Add(ms);
                allocated += bytes;
                framesMeasured++;
                // A changed version means a new picture. At 60 steps a second a slower video
                // repeats versions, so this count stays below the number of frames.
                if (version != lastVersion) uploaded++;
            }
            // Updated on unmeasured frames too, so the first measured frame counts as new only if
            // its picture really changed.
            lastVersion = version;
            // Presenting and sleeping come after both readings and are left out of the cost.
            device.Present(list);
            Thread.Sleep(8);
        }

        bool PlayThrough(bool measure)
        {
            ended = false;
            backend.Open(path);
            backend.Play();
            var clock = Stopwatch.StartNew();
            // The first second warms the decoder and makes the texture; steady playback is measured after it.
            while (!ended && clock.Elapsed.TotalSeconds < 15) Frame(measure && clock.Elapsed.TotalSeconds > 1.0);
            return ended;
        }

        // Plays the start and the end of the video and skips the middle, so that many plays fit in
        // a short time.
        void QuickPlay(int play)
        {
            ended = false;
            backend.Open(path);
            backend.Play();
            // The clock starts at the open, so the 0.8 seconds below include the time spent
            // preparing.
            var clock = Stopwatch.StartNew();
            while (!backend.IsPlaying && clock.Elapsed.TotalSeconds < 5) Frame(false);
            while (clock.Elapsed.TotalSeconds < 0.8) Frame(false);
            // Leaves the last 0.6 seconds to play, so the end is reached by playback.
            backend.Seek(backend.Length - 0.6);
            while (!ended && clock.Elapsed.TotalSeconds < 8) Frame(false);
            Assert.True(ended, "play " + play + " did not end");
        }

        Assert.True(PlayThrough(measure: true), "the video did not reach its end");
        // The decoder's threads take their own malloc arenas over the first plays; the process size settles after.
        for (int play = 0; play < 6; play++) QuickPlay(play);
        // Collecting, waiting for finalizers and collecting again inside GetTotalMemory also
        // clears objects that only finalizers let go, so the two readings compare live memory.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long managedBefore = GC.GetTotalMemory(true);
        long residentBefore = Process.GetCurrentProcess().WorkingSet64;
        for (int play = 0; play < 10; play++) QuickPlay(play);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long managedAfter = GC.GetTotalMemory(true);
        long residentAfter = Process.GetCurrentProcess().WorkingSet64;
        backend.Dispose();

        times.Sort();
        // The list is sorted, so positions are ranks: of 900 times the median is at index 450 and
        // p95 at index 855.
        double median = times[times.Count / 2], p95 = times[times.Count * 95 / 100], max = times[^1];
        string line = $"Video bench: {framesMeasured} frames at 60 a second, {uploaded} with a new picture uploaded; main thread median {median:0.000} ms, p95 {p95:0.000} ms, max {max:0.000} ms; "
            + $"{allocated} bytes allocated in steady playback; after ten more plays managed memory {(managedAfter - managedBefore) / 1024.0:+0;-0} KiB, resident {(residentAfter - residentBefore) / 1048576.0:+0.0;-0.0} MiB";
        output.WriteLine(line);
        Console.WriteLine(line);
        // Low times prove nothing if hardly any picture was uploaded, so the count is checked
        // first.
        Assert.True(uploaded > 50, "too few pictures arrived: " + uploaded);
        Assert.True(p95 < 2.0, line);
        // The limit is exact: a single allocation on this thread in a measured frame fails the
        // bench.
        Assert.Equal(0, allocated);
        Assert.True(managedAfter - managedBefore < 512 * 1024, line);
        Assert.True(residentAfter - residentBefore < 24L * 1024 * 1024, line);
    }
}
