/*
 * Measures start-up by launching whole processes and watching them from outside. Measure runs a
 * command and repeats it when the display could not be opened; MeasureOnce times the first-frame
 * line on the output and samples resident memory until the process exits. The two benchmarks
 * interleave the kinds of run they compare, take medians and assert on ratios and limits. They
 * need a display, and the second also needs a release build in the repository. Runs follow one
 * another, so no two measured processes compete.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace LetterTrail.Desktop.Tests;

/// <summary>
/// The game's start against a bare Raylib-cs window of the same size on the same display: interleaved runs,
/// medians of the time from starting the process to its first frame on screen and of resident memory.
/// </summary>
public sealed class StartupBench(ITestOutputHelper output)
{
    /// <summary>
    /// Odd, so that each median is the value of a real run and not an average of two.
    /// </summary>
    private const int Rounds = 5;
    /// <summary>
    /// Only the presence of this text counts: the time is taken from the bench's own clock when the
    /// line arrives, not from the number the line carries.
    /// </summary>
    private const string FirstFrameLine = "First frame presented after";

    [Fact]
    [Trait("Category", "Bench")]
    public void The_game_starts_within_three_bare_windows_and_stays_within_sixty_megabytes_of_one()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the start-up benchmark needs a display: run it through ./test --bench");
        using var dir = new TempFolder();
        string game = BuiltGame();
        string bare = Path.Combine(AppContext.BaseDirectory, "bare-window.dll");
        var bareRuns = new List<Run>();
        var gameRuns = new List<Run>();
        var headlessRuns = new List<Run>();
        // One run of each first, uncounted: it warms the disk cache for both alike.
        Measure(Dotnet(bare, "1280", "720", "240"));
        Measure(Dotnet(game, "--frames", "240", "--data-dir", dir.File("warm")));
        for (int i = 0; i < Rounds; i++)
        {
            // Taking the kinds in turn within each round spreads a slow spell of the machine over
            // all of them. Each game run gets its own data folder, so none starts with what an
            // earlier one stored.
            bareRuns.Add(Measure(Dotnet(bare, "1280", "720", "240")));
            gameRuns.Add(Measure(Dotnet(game, "--frames", "240", "--data-dir", dir.File("window" + i))));
            headlessRuns.Add(Measure(Dotnet(game, "--headless", "--frames", "240", "--data-dir", dir.File("headless" + i))));
        }

        // Each median is taken on its own, so the time and the memory reported for one kind may
        // come from different runs.
        double bareFirst = Median(bareRuns, r => r.FirstFrameMs), gameFirst = Median(gameRuns, r => r.FirstFrameMs);
        double bareMb = Median(bareRuns, r => r.PeakRssMb), gameMb = Median(gameRuns, r => r.PeakRssMb), headlessMb = Median(headlessRuns, r => r.PeakRssMb);
        double ratio = gameFirst / bareFirst;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"Start-up over {Rounds} interleaved runs (medians): first frame {gameFirst:F0} ms against the bare window's {bareFirst:F0} ms, ratio {ratio:F2}; resident memory {gameMb:F0} MB against {bareMb:F0} MB (+{gameMb - bareMb:F0} MB), headless {headlessMb:F0} MB");
        output.WriteLine(line);
        Console.WriteLine(line);
        foreach (var (name, runs) in new[] { ("bare", bareRuns), ("game", gameRuns), ("headless", headlessRuns) })
            output.WriteLine(name + ": " + string.Join(", ", runs.Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.FirstFrameMs:F0} ms/{r.PeakRssMb:F0} MB"))));

        // With a bare window at 200 ms the game may take up to 600 ms. The headless limit below is
        // a fixed 100 MB, independent of the bare window.
        Assert.True(ratio <= 3.0, line);
        Assert.True(gameMb <= bareMb + 60, line);
        Assert.True(headlessMb <= 100, line);
    }

    [Fact]
    [Trait("Category", "Bench")]
    public void Play_on_a_built_tree_starts_within_a_third_more_than_the_game_itself()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the start-up benchmark needs a display: run it through ./test --bench");
        string root = RepositoryRoot();
        string built = Path.Combine(root, "src", "LetterTrail", "bin", "Release", "net10.0", "LetterTrail.dll");
        // The direct runs start this very file, so without a release build there is nothing to
        // compare ./play with.
        Assert.True(File.Exists(built), "no built game at " + built);
        using var dir = new TempFolder();
        // The first ./play builds when the tree changed since the last one; the counted runs find it built.
        var first = Measure(new ProcessStartInfo(Path.Combine(root, "play")) { ArgumentList = { "--frames", "30", "--data-dir", dir.File("warm") } }, TimeSpan.FromMinutes(5));
        Assert.True(first.FirstFrameMs > 0, "./play did not start the game");
        var play = new List<Run>();
        var direct = new List<Run>();
        for (int i = 0; i < Rounds; i++)
        {
            direct.Add(Measure(Dotnet(built, "--frames", "30", "--data-dir", dir.File("direct" + i))));
            play.Add(Measure(new ProcessStartInfo(Path.Combine(root, "play")) { ArgumentList = { "--frames", "30", "--data-dir", dir.File("play" + i) } }));
        }
        double playMs = Median(play, r => r.FirstFrameMs), directMs = Median(direct, r => r.FirstFrameMs);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"./play on a built tree: first frame {playMs:F0} ms against {directMs:F0} ms for the game started directly, ratio {playMs / directMs:F2}");
        output.WriteLine(line);
        Console.WriteLine(line);
        // Covers what the ./play script adds before the game starts: if the direct start takes 500
        // ms, ./play may take 650 ms.
        Assert.True(playMs <= 1.3 * directMs, line);
    }

    private sealed record Run(double FirstFrameMs, double PeakRssMb);

    /// <summary>
    /// The dotnet command line sets DOTNET_HOST_PATH for the processes it starts, so the child runs
    /// on the same host as the tests; otherwise dotnet is looked up on the PATH. ArgumentList takes
    /// each argument whole, so paths with spaces need no quoting.
    /// </summary>
    private static ProcessStartInfo Dotnet(string dll, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// Time from starting the process to its first-frame line, and its largest resident size while it ran.
    /// A run whose window could not reach the display at all (another display server took the number for a
    /// moment on this shared machine) says nothing about start-up: it is run again, at most twice, and noted.
    /// </summary>
    private static Run Measure(ProcessStartInfo start, TimeSpan? timeout = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            // The third attempt is marked as the last, and then MeasureOnce never reports a lost
            // display: it returns a run or fails the test. That is what ends this loop.
            var (run, lostDisplay) = MeasureOnce(start, timeout, last: attempt == 3);
            if (!lostDisplay) return run;
            Console.WriteLine("The display could not be opened for " + string.Join(' ', start.ArgumentList) + "; run again");
        }
    }

    private static (Run Run, bool LostDisplay) MeasureOnce(ProcessStartInfo start, TimeSpan? timeout, bool last)
    {
        // Redirection requires UseShellExecute to be off. Both streams are read asynchronously
        // below, so the child cannot stall on a full pipe while the loop waits for it.
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        // Started before the process, so the cost of creating the process is part of the measured
        // time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + start.FileName);
        // Negative means not seen yet; the first matching line sets it and later ones leave it
        // alone.
        double firstFrame = -1;
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains(FirstFrameLine) && firstFrame < 0) firstFrame = clock.Elapsed.TotalMilliseconds;
            if (e.Data != null && e.Data.Contains("Failed to open display", StringComparison.Ordinal)) errors.Enqueue(e.Data);
        };
        // ALSA's messages are dropped so that they do not crowd other errors out of the last five
        // quoted on failure.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal)) errors.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peakKb = 0;
        var limit = timeout ?? TimeSpan.FromSeconds(60);
        // The wait doubles as the sampling interval: memory is read about every 10 ms, and the
        // largest sample becomes the peak.
        while (!process.WaitForExit(10))
        {
            peakKb = Math.Max(peakKb, ResidentKb(process.Id));
            if (clock.Elapsed > limit)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException(start.FileName + " did not finish within " + limit);
            }
        }
        // The wait with a timeout can return before the output handlers have run to the end; this
        // one waits for them, so firstFrame and errors are complete when read below.
        process.WaitForExit();
        // A lost display needs both a failing exit code and the message. The empty run returned
        // with it is not read, because Measure starts over.
        if (process.ExitCode != 0 && !last && errors.Any(e => e.Contains("Failed to open display", StringComparison.Ordinal))) return (default!, true);
        Assert.True(process.ExitCode == 0, start.FileName + " " + string.Join(' ', start.ArgumentList) + " exited with " + process.ExitCode + ": " + string.Join(" | ", errors.TakeLast(5)));
        Assert.True(firstFrame > 0, start.FileName + " " + string.Join(' ', start.ArgumentList) + " never reported its first frame");
        return (new Run(firstFrame, peakKb / 1024.0), false);
    }

    /// <summary>
    /// Reads Linux's /proc. A process that has just ended yields 0, which leaves the running
    /// maximum unchanged.
    /// </summary>
    private static long ResidentKb(int pid)
    {
        try
        {
            // A line such as "VmRSS:   51234 kB" loses its six-character label, the spaces and the
            // unit, leaving 51234.
            foreach (var line in File.ReadLines("/proc/" + pid + "/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// Needs at least one run. Five values give the third in order; four would give the mean of the
    /// second and third.
    /// </summary>
    private static double Median(List<Run> runs, Func<Run, double> value)
    {
        var sorted = runs.Select(value).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// The game as the build leaves it for ./play (precompiled), found beside the tests' own copy (plain IL)
    /// in the build output; the copy is used when the tree was built elsewhere.
    /// </summary>
    private static string BuiltGame()
    {
        // The two build layouts differ: the artifacts folder has a lower-case "release" and no
        // framework folder, the project's own bin folder has both "Release" and "net10.0".
        string? artifacts = Environment.GetEnvironmentVariable("LETTERTRAIL_ARTIFACTS");
        string built = artifacts != null
            ? Path.Combine(artifacts, "bin", "LetterTrail", "release", "LetterTrail.dll")
            : Path.Combine(RepositoryRoot(), "src", "LetterTrail", "bin", "Release", "net10.0", "LetterTrail.dll");
        return File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "LetterTrail.dll");
    }

    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out; the search
    /// climbs from there to the folder holding the solution file. The sources must therefore still
    /// be where they were compiled.
    /// </summary>
    private static string RepositoryRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "LetterTrail.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + here);
    }
}
