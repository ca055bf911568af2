/*
 * Plays real video files through the back-end and checks its events, clock and decoded pixels. The
 * back-end reports through a queue that only moves when the test drains it, so Run.Until stands in
 * for the game's main loop: it drains, updates and tests a condition until time is up. Open wires
 * the three events into Run.Events, and the tests compare that list to prove both what was raised
 * and what was not.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop.Video;

namespace LetterTrail.Desktop.Tests;

/// <summary>A committed letter video through the real libVLC back-end, without a window.</summary>
public sealed class VideoBackendTests
{
    /// <summary>
    /// Climbs two folders from this source file to reach the content folder, so callers pass only
    /// the file name.
    /// </summary>
    private static string Video(string name, [CallerFilePath] string source = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "content", "videos", name));

    /// <summary>
    /// Ties a back-end to its queue and keeps the events in the order they were raised.
    /// </summary>
    private sealed class Run(WindowVideoBackend backend, MainThreadQueue queue)
    {
        public readonly List<string> Events = new();

        /// <summary>Frames of the main thread at about 60 a second until the condition holds or the time is up.</summary>
        public bool Until(Func<bool> done, double seconds)
        {
            // The condition is tested before each frame and once more after the time is up. A
            // condition that is never true makes this a plain wait that keeps the frames going.
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                if (done()) return true;
                Thread.Sleep(15);
                queue.Drain();
                backend.Update(0.016f);
            }
            return done();
        }
    }

    private static (WindowVideoBackend, Run) Open(MainThreadQueue queue)
    {
        var backend = new WindowVideoBackend(queue);
        var run = new Run(backend, queue);
        // The handlers are attached before the caller can open a file, so no event is missed.
        backend.Prepared += () => run.Events.Add("prepared");
        backend.Ended += () => run.Events.Add("ended");
        backend.Failed += m => run.Events.Add("failed: " + m);
        return (backend, run);
    }

    [Fact]
    public void A_letter_video_prepares_plays_its_frames_seeks_ends_once_and_stops()
    {
        var queue = new MainThreadQueue();
        var (backend, run) = Open(queue);
        using var _ = backend;
        string path = Video("1_Aleph.mp4");
        // The length is read from the file itself, which gives a value to compare that does not
        // come from the back-end.
        double expected = Mp4Probe.Read(path, out string problem)!.Value.LengthSeconds;

        backend.Open(path);
        Assert.Empty(run.Events); // never inside the call
        Assert.True(run.Until(() => run.Events.Count > 0, 10), "no answer to the prepare");
        Assert.Equal(new[] { "prepared" }, run.Events);
        Assert.Equal(expected, backend.Length, 1);
        Assert.False(backend.IsPlaying);

        backend.Play();
        Assert.True(run.Until(() => backend.Time > 1.0, 5), "the clock does not run");
        Assert.True(backend.IsPlaying);
        var texture = Assert.IsType<Texture2D>(backend.Texture);
        Assert.Equal((640, 360), (texture.width, texture.height));
        // The clock has only just passed one second, so the count should be about one second's
        // worth of frames.
        Assert.InRange(backend.FramesDecoded, 15, 60);
        // The picture is the video's: its dark backdrop in a corner, opaque.
        Assert.InRange(texture.Pixels[0], 30, 60);
        Assert.Equal(255, texture.Pixels[3]);

        backend.Pause();
        double paused = backend.Time;
        // A clock that still ran would gain about 0.3 here and fail the comparison to two
        // decimals.
        run.Until(() => false, 0.3);
        Assert.Equal(paused, backend.Time, 2);
        // One second before the end, so the end arrives well within the five seconds allowed.
        backend.Seek(expected - 1.0);
        backend.Play();
        Assert.True(run.Until(() => run.Events.Contains("ended"), 5), "no end");
        Assert.Equal(new[] { "prepared", "ended" }, run.Events);
        Assert.False(backend.IsPlaying);

        // Played again from the start after the end, then stopped: at 0, and no further end.
        backend.Play();
        // The time alone could still be the position from the first play, so the back-end must be
        // playing as well.
        Assert.True(run.Until(() => backend.IsPlaying && backend.Time > 0.3, 5), "no replay");
        Assert.True(backend.Time < 2.0, "the replay did not start from the beginning: " + backend.Time);
        backend.Stop();
        Assert.False(backend.IsPlaying);
        Assert.Equal(0, backend.Time);
        // Keeps the frames going for half a second, so that a late second end would be delivered
        // and counted.
        run.Until(() => false, 0.5);
        Assert.Equal(1, run.Events.Count(e => e == "ended"));
    }

    [Fact]
    public void An_unreadable_or_missing_file_raises_the_error_and_a_stop_during_prepare_silences_it()
    {
        var queue = new MainThreadQueue();
        using var dir = new TempFolder();
        foreach (var path in new[] { dir.Write("broken.mp4", "this is not a video"), dir.File("missing.mp4") })
        {
            var (backend, run) = Open(queue);
            using var _ = backend;
            backend.Open(path);
            Assert.True(run.Until(() => run.Events.Count > 0, 10), "no answer for " + path);
            // Exactly one event is allowed, so a prepare before the failure or a second failure
            // would also fail the test.
            Assert.StartsWith("failed: ", Assert.Single(run.Events));
            Assert.False(backend.IsPrepared);
        }

        var (quiet, heard) = Open(queue);
        using (quiet)
        {
            quiet.Open(Video("2_Beth.mp4"));
            // The queue has not been drained since the file was opened, so the stop comes before
            // any answer could be delivered through it.
            quiet.Stop();
            heard.Until(() => false, 1.5);
            Assert.Empty(heard.Events);
        }
    }
}
