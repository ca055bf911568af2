using LetterTrail.Game.Scenes;

namespace LetterTrail.Desktop.Tests;

/// <summary>The real game in a real window (Xvfb under ./test).</summary>
public sealed class WindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private static void AssertShowsMainScene(string png)
    {
        Assert.True(File.Exists(png), "no screenshot at " + png);
        var shot = Screenshot.Load(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 2, "the screenshot is blank");
        var probe = shot.Pixel(20, 20);
        Assert.True(Screenshot.Near(probe, MainSceneMainScreen.Sky), "probe pixel is " + probe);
    }

    // A data folder whose consent was accepted on an earlier run, so the main screen is not covered by it.
    private static string AcceptedDataDir(TempFolder dir)
    {
        Directory.CreateDirectory(dir.File("data"));
        File.WriteAllText(Path.Combine(dir.File("data"), "settings.json"), "{\"DataPrivacyStatus\":{\"type\":\"int\",\"value\":1}}");
        return dir.File("data");
    }

    [Fact]
    // The first-run routing starts the transition a few frames in, so the shot is taken before its cover moves.
    public void MainSceneShowsTheMainScreenBeforeTheFirstScreenIsRouted()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        using var dir = new TempFolder();
        var png = dir.File("main.png");

        var run = GameProcess.Run(Timeout, "--scene", "Main", "--frames", "2", "--screenshot", png, "--data-dir", AcceptedDataDir(dir));

        Assert.True(run.ExitCode == 0, run.Errors);
        AssertShowsMainScene(png);
    }

    [Fact]
    public void ScriptShotInTheWindowCapturesTheFrameJustDrawn()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need a display: run them through ./test");
        using var dir = new TempFolder();
        var png = dir.File("scripted.png");
        var script = dir.Write("shot.txt", "# a picture in the first frames\nmove 960 540\nshot " + png + "\nquit\n");

        var run = GameProcess.Run(Timeout, "--script", script, "--data-dir", AcceptedDataDir(dir));

        Assert.True(run.ExitCode == 0, run.Errors);
        AssertShowsMainScene(png);
    }
}
