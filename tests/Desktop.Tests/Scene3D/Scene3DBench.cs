using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace LetterTrail.Desktop.Tests.Scene3D;

/// <summary>The 50-mesh, 4-light scene drawn in a 1280x720 window under Xvfb's software GL.</summary>
[Trait("Category", "Bench")]
public sealed class Scene3DBench(ITestOutputHelper output)
{
    [Fact]
    public void Fifty_meshes_with_four_lights_draw_at_sixty_frames_a_second_without_allocating()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window bench needs a display: run it through ./test --bench");
        using var dir = new TempFolder();
        var result = dir.File("bench.txt");
        RunChild(result);
        var parts = File.ReadAllText(result).Split(' ');
        double ms = double.Parse(parts[0], CultureInfo.InvariantCulture);
        double bytes = double.Parse(parts[1], CultureInfo.InvariantCulture);
        double mean = double.Parse(parts[4], CultureInfo.InvariantCulture);
        string line = $"window 3D frame at {parts[3]} ({parts[2]} items, 4 lights), frame cap lifted: median {ms:0.00} ms ({1000 / ms:0} fps), mean {mean:0.00} ms, {bytes:0.#} bytes/frame";
        output.WriteLine(line);
        Console.WriteLine("[bench] " + line);
        // The median, so frames lost to other processes on a shared machine do not decide it.
        Assert.True(ms < 1000.0 / 60, "the median frame took " + ms + " ms");
        // Below a byte a frame on average: nothing per frame (the window's own input polling allocates a few bytes now and then).
        Assert.True(bytes < 1, bytes + " bytes a frame");
    }

    private static void RunChild(string result)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(Scene3DProgram).Assembly.Location);
        foreach (var a in new[] { Scene3DProgram.Flag, result, "bench" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the bench did not start");
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(180_000)) { process.Kill(entireProcessTree: true); Assert.Fail("the bench did not finish in three minutes"); }
        Assert.True(process.ExitCode == 0, "exit code " + process.ExitCode + ": " + errors.Result);
    }
}
