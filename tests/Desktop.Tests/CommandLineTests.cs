/*
 * Starts the game as a separate process with various options and checks its exit code, error text
 * and output files. Bad options and bad script lines must end with code 2, a window that cannot be
 * opened with code 1, and a good run with 0. Runs that get past the options use a data folder
 * inside a TempFolder, so they share no saved state.
 */
namespace LetterTrail.Desktop.Tests;

/// <summary>The executable's options and scripts, run headless.</summary>
public sealed class CommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The rows cover an unknown option, a value that is not a number and an option whose value is
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--scene")]
    public void BadOptionsPrintUsageAndExitTwo(params string[] args)
    {
        var run = GameProcess.Run(Timeout, ["--headless", .. args]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: LetterTrail", run.Errors);
    }

    [Theory]
    [InlineData("wait 2\nmove 10 10\nclick 10\n", 3)]
    [InlineData("# comment\n\nwaitsec -1\n", 3)]
    [InlineData("wait 1\nkey NoSuchKey\n", 2)]
    [InlineData("dance\n", 1)]
    [InlineData("drag 0 0 10 10 0\n", 1)]
    public void MalformedScriptLineStopsTheRunNamingTheLine(string script, int line)
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(Timeout, "--headless", "--data-dir", dir.File("data"), "--script", dir.Write("bad.txt", script));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line " + line + ":", run.Errors);
    }

    /// <summary>
    /// The two rows need different reasons: one has no display named at all, the other names a
    /// display that is expected not to exist.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot be opened")]
    public void WindowWithoutADisplayFailsWithAReasonInsteadOfCrashing(string? display, string reason)
    {
        using var dir = new TempFolder();
        var run = GameProcess.Run(Timeout, new Dictionary<string, string?> { ["DISPLAY"] = display }, "--frames", "3", "--data-dir", dir.File("data"));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(reason, run.Errors);
    }

    [Fact]
    public void HeadlessShotWritesTheDrawListAsText()
    {
        using var dir = new TempFolder();
        var shot = dir.File("frame.txt");
        // The shot is asked for after the wait and the click, and quit ends the run, as no frame
        // count is given here.
        var script = dir.Write("ok.txt", "wait 3\nclick 960 540\nshot " + shot + "\nquit\n");

        var run = GameProcess.Run(Timeout, "--headless", "--data-dir", dir.File("data"), "--script", script);

        Assert.True(run.ExitCode == 0, run.Errors);
        var text = File.ReadAllText(shot);
        // Without a window there are no pixels, so the file lists the draw commands; finding a
        // quad and the title text shows that the scene was really drawn.
        Assert.Contains(" Quad ", text);
        Assert.Contains("text=\"LetterTrail\"", text);
    }

    [Fact]
    public void FramesOptionEndsTheHeadlessRun()
    {
        using var dir = new TempFolder();
        var shot = dir.File("last.txt");

        // No script is given, so the frame count alone has to end the run; the screenshot must
        // still be written.
        var run = GameProcess.Run(Timeout, "--headless", "--frames", "3", "--seed", "7", "--data-dir", dir.File("data"), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("text=\"LetterTrail\"", File.ReadAllText(shot));
    }
}
