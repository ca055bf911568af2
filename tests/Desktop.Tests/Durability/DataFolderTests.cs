/*
 * Runs the built game as a child process on data folders in awkward states and judges it by exit
 * code, error text and the files left behind. The expected codes are 3 when the folder is already
 * held, 2 when it cannot be used and 0 when the game copes with what it finds. GameProcess.Run
 * serves the runs that end by themselves, while StartGame serves the one game that must stay alive
 * during a test, which then has to kill it. Every test works in a TempFolder of its own.
 */
using System.Diagnostics;
using LetterTrail.Engine;

namespace LetterTrail.Desktop.Tests.Durability;

/// <summary>The game on its data folder: alone on it, refusing a folder it cannot use, and unharmed by what it finds there.</summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// A run that exceeds this is killed by GameProcess.Run and fails the test with a
    /// TimeoutException.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Checked in two ways: with the lock held by this process, where nothing else writes and the
    /// listings can be compared exactly, and then against a live game, which writes files itself,
    /// so only exit code and message are compared.
    /// </summary>
    [Fact]
    public void A_second_game_on_the_same_folder_says_so_exits_non_zero_and_touches_no_file()
    {
        using var dir = new TempFolder();
        var family = new FamilyFolder(dir.File("data"));

        // Held the way a running game holds it.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(family.Path, out var held, out _));
        // Taken while the lock is held, so whatever locking adds to the folder is in the baseline.
        // The second listing comes after the release, so releasing must not change it either.
        string before = FamilyFolder.Listing(family.Path);
        GameProcess.Result second;
        using (held) second = GameProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", family.Path);
        Assert.Equal(3, second.ExitCode);
        Assert.Contains("already running on the data folder", second.Errors);
        Assert.Equal(before, FamilyFolder.Listing(family.Path));

        // And against a real first game.
        var first = StartGame("--headless", "--frames", "100000000", "--data-dir", family.Path);
        try
        {
            // The && puts off the lock attempt until the log exists, because an earlier attempt
            // could take the lock before the first game does.
            Assert.True(WaitFor(() => File.Exists(System.IO.Path.Combine(family.Path, "lettertrail.log")) && !DataFolderLock.TryAcquire(family.Path, out _, out _).Equals(DataFolderLock.Outcome.Held), TimeSpan.FromSeconds(30)));
            var again = GameProcess.Run(Timeout, "--headless", "--frames", "30", "--data-dir", family.Path);
            Assert.Equal(3, again.ExitCode);
            Assert.Contains("already running", again.Errors);
        }
        finally
        {
            // The frame count is far too high to run out during the test, so the game is ended
            // here even when an assertion fails; otherwise it would go on holding the folder.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    /// <summary>
    /// Returns while the game is still running; the caller must kill it and wait for it.
    /// </summary>
    private static Process StartGame(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "LetterTrail.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // The empty handlers keep both pipes drained. A redirected pipe that nobody reads fills up
        // and blocks the game at its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Polls every 50 ms and returns at the first success. The limit is checked between calls, so a
    /// slow condition is not interrupted.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>
    /// How the unusable folder is given: a regular file named by the option or by the environment
    /// variable, a path below a regular file, or a path under /proc.
    /// </summary>
    public enum Place { OptionAtAFile, VariableAtAFile, UnderAFile, UnderProc }

    [Theory]
    [InlineData(Place.OptionAtAFile)]
    [InlineData(Place.VariableAtAFile)]
    [InlineData(Place.UnderAFile)]
    [InlineData(Place.UnderProc)]
    public void A_data_folder_that_cannot_be_used_is_named_and_ends_the_run_with_code_two(Place place)
    {
        using var dir = new TempFolder();
        string file = dir.Write("a-file", "not a folder");
        string target = place switch
        {
            Place.UnderAFile => System.IO.Path.Combine(file, "data"),
            Place.UnderProc => "/proc/lettertrail-data",
            _ => file,
        };
        // A null value removes the variable from the child, so a setting inherited from the
        // tester's shell cannot affect the cases that use the option.
        var environment = new Dictionary<string, string?> { ["LETTERTRAIL_DATA_DIR"] = place == Place.VariableAtAFile ? target : null };
        var run = place == Place.VariableAtAFile
            ? GameProcess.Run(Timeout, environment, "--headless", "--frames", "3")
            : GameProcess.Run(Timeout, environment, "--headless", "--frames", "3", "--data-dir", target);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("data folder", run.Errors);
        // .NET stack trace lines begin this way, so the user must get a message and not a trace.
        Assert.DoesNotContain("   at ", run.Errors);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void Temporaries_left_by_saves_that_were_killed_are_removed_at_start()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        // The form expected of a temporary: a dot, the target's file name, 32 hexadecimal digits
        // and ".tmp".
        string[] stale =
        {
            System.IO.Path.Combine(data, ".settings.json." + Guid.NewGuid().ToString("N") + ".tmp"),
            System.IO.Path.Combine(data, ".0123456789abcdefABCD_gameProgress.json." + Guid.NewGuid().ToString("N") + ".tmp"),
        };
        foreach (var f in stale) File.WriteAllText(f, "{\"half\":");
        // Starts with a dot and ends in ".tmp" but has no 32-digit id, so a clean-up that matched
        // only the two ends would wrongly delete it.
        string unrelated = dir.Write("data/.keep.tmp", "mine");

        var run = GameProcess.Run(Timeout, "--headless", "--frames", "3", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.True(File.Exists(unrelated));
    }

    public enum Target { Settings, KeptSignIn, Progress, Database }
    public enum Kind { Fifo, Directory, Garbage }

    /// <summary>
    /// Three targets with three kinds each, plus garbage in place of the database, make ten cases.
    /// </summary>
    public static TheoryData<Target, Kind> Damage()
    {
        var data = new TheoryData<Target, Kind>();
        foreach (var t in new[] { Target.Settings, Target.KeptSignIn, Target.Progress })
            foreach (var k in Enum.GetValues<Kind>()) data.Add(t, k);
        data.Add(Target.Database, Kind.Garbage);
        return data;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void Whatever_is_found_in_place_of_a_file_the_game_starts_ends_cleanly_and_keeps_what_was_there(Target target, Kind kind)
    {
        using var dir = new TempFolder();
        var family = new FamilyFolder(dir.File("data"));
        string path = target switch
        {
            Target.Settings => family.Settings,
            Target.KeptSignIn => family.KeptSignIn,
            Target.Progress => family.Progress,
            _ => family.Database,
        };
        const string garbage = "\u0001 left here by something else {{{";
        // The path must be free first: mkfifo fails on an existing name, and CreateDirectory
        // throws where a file stands.
        File.Delete(path);
        switch (kind)
        {
            case Kind.Fifo: FamilyFolder.MakeFifo(path); break;
            case Kind.Directory: Directory.CreateDirectory(path); File.WriteAllText(System.IO.Path.Combine(path, "inside"), "kept"); break;
            case Kind.Garbage: File.WriteAllText(path, garbage); break;
        }

        // Opening a FIFO for reading normally blocks until a writer appears, so a game that simply
        // opened it would hang and run into this time limit.
        var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "400", "--data-dir", family.Path);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        var everything = Directory.GetFileSystemEntries(family.Path, "*", SearchOption.AllDirectories);
        // The content may have been moved to another name, so the whole folder is searched for it.
        // A FIFO holds no content, so it has no case here.
        switch (kind)
        {
            case Kind.Garbage:
                Assert.Contains(everything, p => File.Exists(p) && File.ReadAllText(p) == garbage);
                break;
            case Kind.Directory:
                Assert.Contains(everything, p => p.EndsWith(System.IO.Path.DirectorySeparatorChar + "inside") && File.ReadAllText(p) == "kept");
                break;
        }
        string log = File.ReadAllText(System.IO.Path.Combine(family.Path, "lettertrail.log"));
        Assert.Contains(System.IO.Path.GetFileName(path), log);
    }
}
