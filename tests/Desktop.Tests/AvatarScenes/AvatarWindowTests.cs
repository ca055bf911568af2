/*
 * Tests the avatar scenes by starting this test assembly again as a separate process, which draws
 * a scene and saves its files. RunChild starts the process and waits for it, and Run adds the
 * loading of the picture and the probe points. The tests read the picture at those named points,
 * so they need not know where the camera puts things. The bench test calls RunChild directly,
 * because its mode writes a text file with two times and no picture or probes.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace LetterTrail.Desktop.Tests.AvatarScenes;

/// <summary>The avatar scenes in a real window (Xvfb under ./test), checked at probe pixels.</summary>
public sealed class AvatarWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// File is the path of the main picture; the disco test derives the path of the second picture
    /// from it.
    /// </summary>
    private sealed record Shot(Screenshot Image, Dictionary<string, (int X, int Y)> Probes, string File);

    /// <summary>
    /// Returns the child's combined output once it has ended with exit code 0; a missing display, a
    /// timeout or another exit code fails the test.
    /// </summary>
    private static string RunChild(string mode, string file)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(AvatarWindowProgram).Assembly.Location);
        // The order is fixed by AvatarWindowProgram.Run, which reads the file from args[1] and the
        // mode from args[2].
        foreach (var a in new[] { AvatarWindowProgram.Flag, file, mode }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the scene did not start");
        // Both streams are read while the child runs. If they were read only after the wait, a
        // child with much output would block on a full pipe and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        var outText = process.StandardOutput.ReadToEndAsync();
        // The whole process tree is killed, so no window or helper process stays behind after a
        // timeout.
        if (!process.WaitForExit(120_000)) { process.Kill(entireProcessTree: true); Assert.Fail("the avatar scene did not finish in two minutes"); }
        Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + ": " + errors.Result + outText.Result);
        return errors.Result + outText.Result;
    }

    private static Shot Run(TempFolder dir, string mode)
    {
        var png = dir.File(mode + ".png");
        RunChild(mode, png);
        // A line such as "shirt 640 360" becomes the key "shirt" with the point (640, 360). Two
        // probes of the same name would throw here.
        var probes = File.ReadAllLines(png + ".probes").Select(l => l.Split(' ')).ToDictionary(p => p[0], p => (int.Parse(p[1]), int.Parse(p[2])));
        return new Shot(Screenshot.Load(png), probes, png);
    }

    private static (byte r, byte g, byte b) At(Screenshot s, (int X, int Y) p) => s.Pixel(p.X, p.Y);

    [Fact]
    public void The_example_scene_shows_the_child_in_the_room()
    {
        using var dir = new TempFolder();
        var s = Run(dir, "example");
        // The probes were worked out for the device's size, so a picture of another size would be
        // read at the wrong places.
        Assert.Equal((1280, 720), (s.Image.Width, s.Image.Height));
        var shirt = At(s.Image, s.Probes["shirt"]);
        // The channels are compared with each other because lighting changes the brightness: (180,
        // 60, 70) passes as red, (180, 130, 70) does not.
        Assert.True(shirt.r > shirt.g + 60 && shirt.r > shirt.b + 60, "the child's red shirt is " + shirt);
        var floor = At(s.Image, s.Probes["floor"]);
        Assert.True(floor.r > 150 && floor.r > floor.b + 30, "the wooden floor is " + floor);
        var spot = At(s.Image, s.Probes["spot"]);
        Assert.True(spot.b > spot.g + 60, "the glowing spot is " + spot);
    }

    [Fact]
    public void The_disco_room_blooms_past_the_neon_strip()
    {
        using var dir = new TempFolder();
        var s = Run(dir, "disco");
        var plain = Screenshot.Load(s.File + ".plain.png");
        var strip = At(s.Image, s.Probes["strip"]);
        Assert.True(strip.r > 200 && strip.b > 150, "the neon strip is " + strip);
        var (hx, hy) = s.Probes["halo"];
        // Above the strip, on the wall: brighter and pinker with the bloom than without it.
        int brighter = 0;
        // Walks six pixels down from the halo point towards the strip, at the same places in both
        // pictures. Red and blue are added up because the glow is pink, and a pixel counts only if
        // the sum is more than 20 higher: 221 against 200 counts, 220 does not. Four of six are
        // enough, so one or two odd pixels do not fail the test.
        for (int dy = 0; dy < 6; dy++)
        {
            var glow = s.Image.Pixel(hx, hy + dy);
            var wall = plain.Pixel(hx, hy + dy);
            if (glow.r + glow.b > wall.r + wall.b + 20) brighter++;
        }
        Assert.True(brighter >= 4, "no bloom above the strip at " + (hx, hy) + ": " + s.Image.Pixel(hx, hy) + " against " + plain.Pixel(hx, hy));
    }

    [Fact]
    public void The_demonstration_scene_shows_three_children()
    {
        using var dir = new TempFolder();
        var s = Run(dir, "demo");
        // This colour has to match the backdrop of the demo scene. Were it different, bare
        // backdrop could pass for a child in the check below.
        var backdrop = new LetterTrail.Engine.Color(0.98f, 0.88f, 0.72f).ToBytes();
        foreach (var place in new[] { "place0", "place1", "place2" })
        {
            var p = At(s.Image, s.Probes[place]);
            // Adds up the differences of the three channels, so a child whose colour at the probe
            // came within 60 of the backdrop would be reported as missing.
            Assert.True(Math.Abs(p.r - backdrop.r) + Math.Abs(p.g - backdrop.g) + Math.Abs(p.b - backdrop.b) > 60, place + " shows only the backdrop: " + p);
        }
    }

    [Fact]
    [Trait("Category", "Bench")]
    public void Bloom_frame_time_at_1280x720()
    {
        using var dir = new TempFolder();
        var file = dir.File("bloom.txt");
        RunChild("bench", file);
        // The first number is the time with bloom, the second without, as Bench writes them.
        var parts = File.ReadAllText(file).Split(' ').Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        string line = $"editor room in the Disco preset at 1280x720: {parts[0]:0.00} ms/frame with bloom, {parts[1]:0.00} ms/frame without";
        output.WriteLine(line);
        Console.WriteLine("[bench] " + line);
        // Checks only that both times were measured. There is no speed limit, since frame times
        // depend on the machine; the figures are for reading in the output.
        Assert.True(parts[0] > 0 && parts[1] > 0);
    }
}
