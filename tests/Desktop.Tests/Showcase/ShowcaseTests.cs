/*
 * Starts this test assembly as a separate process that draws the showcase and saves a PNG, then
 * checks the picture. RunShowcase returns the exit code and error text, and the test looks at the
 * file after a zero code. Expected colours and positions come from WidgetShowcase.Probes, so the
 * layout and its probes have to change together.
 */
using System.Diagnostics;

namespace LetterTrail.Desktop.Tests.Showcase;

/// <summary>The widget showcase drawn in a real window (Xvfb under ./test), checked at probe pixels.</summary>
public sealed class ShowcaseTests
{
    [Fact]
    public void Widget_showcase_draws_every_widget_in_the_window()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        var png = Environment.GetEnvironmentVariable("SHOWCASE_PNG") ?? Path.Combine(Path.GetTempPath(), "lettertrail-showcase.png");
        var (code, errors) = RunShowcase(png);
        Assert.True(code == 0, "showcase exit code " + code + ": " + errors);
        var shot = Screenshot.Load(png);
        // Probe points are in reference pixels, so they can index the picture directly as long as
        // it has exactly this size.
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        foreach (var (what, x, y, expected, tolerance) in WidgetShowcase.Probes)
        {
            var got = shot.Pixel(x, y);
            Assert.True(Screenshot.Near(got, expected, tolerance), what + " at (" + x + ", " + y + ") is " + got + ", expected " + expected.ToBytes());
        }
        Assert.True(shot.DistinctColours() > 500, "the picture has too few colours for text and anti-aliased shapes");
    }

    /// <summary>This assembly started as a program draws the showcase in a window of its own.</summary>
    private static (int Code, string Errors) RunShowcase(string png)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; without it, dotnet
        // is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ShowcaseProgram).Assembly.Location);
        start.ArgumentList.Add("--showcase");
        start.ArgumentList.Add(png);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the showcase did not start");
        // Both pipes are read from before the wait: a child that fills an unread pipe blocks on
        // its next write and would run into the timeout.
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            // A code of -1 fails the caller's zero check, which puts this text in the assertion
            // message.
            return (-1, "the showcase did not finish in a minute");
        }
        return (process.ExitCode, errors.Result);
    }
}
