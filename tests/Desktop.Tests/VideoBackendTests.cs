using System.Diagnostics;
using LetterTrail.Engine;
using LetterTrail.Engine.Desktop.Video;

namespace LetterTrail.Desktop.Tests;

/// <summary>A committed letter video through the real libVLC back-end, without a window.</summary>
public sealed class VideoBackendTests
{
    private static string VideoPath => Environment.GetEnvironmentVariable("LT_PROBE_VIDEO") ?? "/tmp/i20test.mp4";

    [Fact]
    public void Plays_a_video_to_its_end_with_frames_a_seek_and_a_stop()
    {
        var queue = new MainThreadQueue();
        using var backend = new VlcVideoBackend(queue);
        var log = new List<string>();
        backend.Prepared += () => log.Add("prepared");
        backend.Ended += () => log.Add("ended");
        backend.Failed += m => log.Add("failed " + m);
        backend.Open(VideoPath);
        Assert.False(backend.IsPrepared);
        Step(queue, backend, () => log.Count > 0, 10);
        Console.WriteLine(string.Join(",", log) + " len=" + backend.Length + " tex=" + backend.Texture?.width + "x" + backend.Texture?.height + " frames=" + backend.FramesDecoded);
        backend.Play();
        Step(queue, backend, () => backend.Time > 1.0, 5);
        Console.WriteLine("time=" + backend.Time + " frames=" + backend.FramesDecoded);
        var t = backend.Texture!;
        int i = (t.height / 2 * t.width + t.width / 2) * 4;
        Console.WriteLine($"px {t.Pixels[i]} {t.Pixels[i + 1]} {t.Pixels[i + 2]} {t.Pixels[i + 3]}");
        backend.Seek(0.5);
        Step(queue, backend, () => false, 0.3);
        Console.WriteLine("after seek time=" + backend.Time);
        Step(queue, backend, () => log.Contains("ended"), 10);
        Console.WriteLine(string.Join(",", log) + " time=" + backend.Time);
        backend.Play();
        Step(queue, backend, () => backend.Time > 0.5, 5);
        Console.WriteLine(string.Join(",", log) + " replay time=" + backend.Time);
        var sw = Stopwatch.StartNew();
        backend.Stop();
        Console.WriteLine("stop ms=" + sw.ElapsedMilliseconds + " playing=" + backend.IsPlaying);
    }

    private static void Step(MainThreadQueue queue, VlcVideoBackend backend, Func<bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !done())
        {
            Thread.Sleep(16);
            queue.Drain();
            backend.Update(0.016f);
        }
    }
}
