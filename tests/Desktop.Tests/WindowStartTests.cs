/*
 * Starts the game as a separate process against a private Xvfb server and judges it by exit code
 * and error text. OwnDisplay finds a free display number, waits until the server's socket exists
 * and can kill the server on demand. One test starts the game many times in a row on the same
 * server; the other takes the server away at different moments of a start and expects an orderly
 * failure.
 */
using System.Diagnostics;

namespace LetterTrail.Desktop.Tests;

/// <summary>
/// Window starts on an X server of the test's own, which resets when its last client leaves: the case in which
/// the display check's own short connection used to make the window's connection fail and the process crash.
/// </summary>
public sealed class WindowStartTests
{
    private sealed class OwnDisplay : IDisposable
    {
        private readonly Process _server;
        public string Name { get; }

        public OwnDisplay()
        {
            // Starts at a random number from 140 to 539 and steps upwards past any that has a
            // socket or lock file, so parallel runs rarely meet.
            int n = 140 + Random.Shared.Next(0, 400);
            while (File.Exists("/tmp/.X11-unix/X" + n) || File.Exists("/tmp/.X" + n + "-lock")) n++;
            Name = ":" + n;
            _server = Process.Start(new ProcessStartInfo("Xvfb")
            {
                ArgumentList = { Name, "-screen", "0", "1280x720x24", "-nolisten", "tcp" },
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            _server.ErrorDataReceived += (_, _) => { };
            // Reads the error pipe and drops the text; if it filled up, the server would block on
            // its next write.
            _server.BeginErrorReadLine();
            // The socket file is the sign that the server can be reached, so the constructor does
            // not return before it exists.
            var clock = Stopwatch.StartNew();
            while (!File.Exists("/tmp/.X11-unix/X" + n) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
            Assert.True(File.Exists("/tmp/.X11-unix/X" + n), "Xvfb did not start on " + Name);
        }

        /// <summary>
        /// May be called more than once: a server that has already exited is only waited for.
        /// </summary>
        public void Kill()
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
        }

        public void Dispose() => Kill();
    }

    /// <summary>
    /// A process ended by a signal reports 128 plus the signal number, such as 134 for an abort (6)
    /// or 139 for a segmentation fault (11).
    /// </summary>
    private static bool Crashed(int exitCode) => exitCode >= 128 || exitCode < 0;

    [Fact]
    public void Twenty_five_window_starts_on_a_resetting_server_never_crash()
    {
        using var display = new OwnDisplay();
        using var dir = new TempFolder();
        var crashes = new List<string>();
        // The starts run one after another, so each game that exits leaves the server without
        // clients and the next one meets the reset.
        for (int i = 0; i < 25; i++)
        {
            var run = GameProcess.Run(TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = display.Name },
                "--frames", "2", "--data-dir", dir.File("data" + i));
            if (run.ExitCode != 0) crashes.Add("start " + i + " exit " + run.ExitCode + ": " + run.Errors);
        }
        Assert.Empty(crashes);
    }

    [Theory]
    [InlineData(150)]
    [InlineData(400)]
    [InlineData(900)]
    [InlineData(2500)]
    public async Task A_display_that_goes_away_during_the_start_ends_the_game_with_a_message_not_a_crash(int afterMs)
    {
        using var dir = new TempFolder();
        var display = new OwnDisplay();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            Environment = { ["DISPLAY"] = display.Name },
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LetterTrail.dll"));
        // With so many frames to run, the game should not finish by itself before the display is
        // taken away.
        foreach (var a in new[] { "--frames", "100000", "--data-dir", dir.File("data") }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Read from the start, so the pipe cannot fill and hold up the game, and the message is
        // still there after it has ended.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        await Task.Delay(afterMs);
        display.Kill();
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(30));
        // Ends a game that hangs; otherwise its error pipe would stay open and the read below
        // would not finish.
        if (!ended) game.Kill(entireProcessTree: true);
        string said = await errors;

        Assert.True(ended, "the game kept running without its display");
        Assert.False(Crashed(game.ExitCode), "exit " + game.ExitCode + ": " + said);
        // Losing the display must count as a failure, so a normal exit code of 0 is refused as
        // well as a crash.
        Assert.NotEqual(0, game.ExitCode);
        Assert.Contains("LetterTrail: ", said);
    }
}
