/*
 * Checks the probe that reads the length and size of an mp4, and the video player that runs on the
 * headless host's clock. The probe returns null together with a reason when it refuses a file. The
 * player test takes its expected length from the probe, so a probe failure can show up there too.
 * Preparing and playing move on as the host steps frames, and the player's events are collected in
 * one list so that their order and number can be compared.
 */
using LetterTrail.Engine;
using LetterTrail.Game.Tests.Content;

namespace LetterTrail.Game.Tests.Videos;

/// <summary>The headless player: the file probe and the virtual clock that keeps the player's contract.</summary>
public class VideoPlayerTests
{
    [Fact]
    public void Every_committed_video_probes_as_a_few_seconds_of_640x360()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Folder, "videos"), "*.mp4"))
        {
            var info = Mp4Probe.Read(file, out string problem);
            Assert.True(info != null, file + ": " + problem);
            Assert.InRange(info!.Value.LengthSeconds, 3, 10);
            Assert.Equal((640, 360), (info.Value.Width, info.Value.Height));
            Assert.InRange(new FileInfo(file).Length, 4_000, 200_000);
        }
    }

    [Fact]
    public void Files_that_are_not_whole_mp4s_are_refused_with_a_reason()
    {
        using var host = new HeadlessHost();
        string folder = Path.Combine(Path.GetTempPath(), "lt-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var whole = File.ReadAllBytes(VideosWorld.CommittedVideo("1_Aleph.mp4"));
            // In the last case the first box claims 24 bytes although the whole array holds 20,
            // and the "moov" box at offset 12 claims 0xFFFFFFFF. The probe must refuse this
            // instead of reading past the end.
            var cases = new (string Name, byte[] Bytes)[]
            {
                ("empty.mp4", Array.Empty<byte>()),
                ("text.mp4", "this is not a video"u8.ToArray()),
                ("header-only.mp4", whole[..64]),
                // A box that claims more bytes than the file has.
                ("lying-size.mp4", [0, 0, 0, 24, (byte)'f', (byte)'t', (byte)'y', (byte)'p', 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF, (byte)'m', (byte)'o', (byte)'o', (byte)'v']),
            };
            foreach (var (name, bytes) in cases)
            {
                string path = Path.Combine(folder, name);
                File.WriteAllBytes(path, bytes);
                Assert.True(Mp4Probe.Read(path, out string problem) == null, name + " was accepted");
                Assert.NotEqual("", problem);
            }
            // A missing file is answered with null like a damaged one, not with an exception.
            Assert.Null(Mp4Probe.Read(Path.Combine(folder, "missing.mp4"), out _));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_virtual_player_prepares_later_ends_once_clamps_seeks_and_replays_from_the_start()
    {
        using var host = new HeadlessHost();
        var player = new GameObject("Player").AddComponent<VideoPlayer>();
        var events = new List<string>();
        player.prepareCompleted += _ => events.Add("prepared");
        player.loopPointReached += _ => events.Add("end");
        player.errorReceived += (_, m) => events.Add("error");
        player.url = VideosWorld.CommittedVideo("5_He.mp4");
        double length = Mp4Probe.Read(player.url, out _)!.Value.LengthSeconds;

        player.Prepare();
        // Prepare returns before anything is ready: the event and the length arrive with the next
        // frame. Code that needs the length must wait for prepareCompleted, since it reads 0 until
        // then.
        Assert.Empty(events);
        Assert.Equal(0, player.length);
        host.Frame();
        Assert.Equal(new[] { "prepared" }, events);
        Assert.Equal(length, player.length, 3);
        Assert.False(player.isPlaying);

        player.Play();
        // Real time: a slowed game does not slow the video.
        host.Runtime.TimeScale = 0.25f;
        host.RunSeconds(1f);
        // One second at a time scale of 0.25 must move the video to 1.0, not to 0.25.
        Assert.Equal(1.0, player.time, 1);
        // Seeking five seconds past the end lands on the length itself, and the clamped value can
        // be read back before a frame runs.
        player.time = length + 5;
        Assert.Equal(length, player.time, 3);
        host.Frames(2);
        Assert.Equal(new[] { "prepared", "end" }, events);
        Assert.False(player.isPlaying);
        // Staying at the end for further frames must not raise the end event again.
        host.Frames(10);
        Assert.Single(events, "end");

        // Playing after the end starts over, so three frames later the time is close to 0 and not
        // at the length.
        player.Play();
        host.Frames(3);
        Assert.True(player.isPlaying);
        Assert.InRange(player.time, 0, 0.2);
        player.Pause();
        double held = player.time;
        host.Frames(10);
        Assert.Equal(held, player.time);
        // Unlike Pause, which held the time, Stop returns it to 0.
        player.Stop();
        Assert.Equal(0, player.time);
        player.Pause(); // a paused stopped player does not start
        host.Frames(3);
        Assert.False(player.isPlaying);
        Assert.DoesNotContain("error", events);
    }
}
