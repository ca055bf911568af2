/*
 * Starts SaveLoop again and again as a separate process on one shared FamilyFolder, kills it at a
 * varying moment and checks what is on disk. KillWhileSaving returns the highest round number the
 * child printed, and the test hands the running maximum to Verify, which reopens settings,
 * progress file and database in this process. The folder is kept between runs, so each child
 * continues from the state the last one left. Leftover temporaries have to be counted before
 * Verify, because Verify removes them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;
using LetterTrail.Game;
using Xunit.Abstractions;

namespace LetterTrail.Desktop.Tests.Durability;

/// <summary>
/// Kill -9 in the middle of saving, over and over, on one family folder: after every kill each save that was
/// reported done is still there, the database opens sound, and the next start removes what the kill left behind.
/// </summary>
public sealed class CrashSoakTests(ITestOutputHelper output)
{
    public const int Runs = 50;

    [Fact]
    public void Fifty_kills_during_saves_lose_nothing_and_leave_nothing_behind()
    {
        using var dir = new TempFolder();
        var family = new FamilyFolder(dir.File("data"));
        // The fixed seed repeats the same series of delays, though where in a save the kill lands
        // still depends on the machine's timing.
        var random = new Random(18);
        long acknowledged = 0;
        int killsWithLeftovers = 0, leftovers = 0, rounds = 0;

        for (int run = 1; run <= Runs; run++)
        {
            long before = acknowledged;
            acknowledged = Math.Max(acknowledged, KillWhileSaving(family, random.Next(30, 400)));
            // Round numbers carry on across runs, so the difference is this run's progress: going
            // from 40 to 65 adds 25, including a round that was saved but not printed before the
            // last kill.
            rounds += (int)(acknowledged - before);

            int left = Temporaries(family.Path).Count;
            if (left > 0) { killsWithLeftovers++; leftovers += left; }

            Verify(family, acknowledged, run);
        }

        output.WriteLine("crash soak: " + Runs + " kills during saves, " + rounds + " save rounds acknowledged, "
            + killsWithLeftovers + " kills left " + leftovers + " temporaries, all removed at the next start; nothing lost, the database sound every time");
        Assert.True(rounds >= Runs, "the saves should have made progress, acknowledged " + rounds);
    }

    /// <summary>
    /// Returns the highest round printed before the kill. The delay starts only at the first
    /// printed round, so start-up time does not use it up and the kill falls among later saves.
    /// </summary>
    private static long KillWhileSaving(FamilyFolder family, int millisecondsAfterFirstRound)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveLoop).Assembly.Location);
        start.ArgumentList.Add(SaveLoop.Flag);
        start.ArgumentList.Add(family.Path);
        start.ArgumentList.Add(family.ChildId);
        var lines = new ConcurrentQueue<string>();
        var errors = new ConcurrentQueue<string>();
        using var first = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        // A null Data marks the end of the stream, not a line, so it must neither be queued nor
        // count as a first round.
        child.OutputDataReceived += (_, e) => { if (e.Data != null) { lines.Enqueue(e.Data); first.Set(); } };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        bool started = first.Wait(TimeSpan.FromSeconds(60));
        if (started) Thread.Sleep(millisecondsAfterFirstRound);
        child.Kill(); // SIGKILL: no handler, no flush, no clean-up
        // Without a time limit this also waits until the redirected output has been handled, so
        // the queue is complete when the maximum is taken below.
        child.WaitForExit();
        // Asserted only after the kill, so a child that printed nothing does not outlive the test,
        // and Max is not reached with an empty queue.
        Assert.True(started, "the save loop did not start: " + string.Join("\n", errors));
        return lines.Select(long.Parse).Max();
    }

    private static List<string> Temporaries(string folder)
        => Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Where(p => Path.GetFileName(p) is var n && ((n.StartsWith('.') && n.EndsWith(".tmp")) || n.Contains(".tmp-")))
            .ToList();

    /// <summary>
    /// Compares with "at least", because a kill can fall between a save and its printed number:
    /// with 40 acknowledged, the files may already hold 41.
    /// </summary>
    private static void Verify(FamilyFolder family, long acknowledged, int run)
    {
        string at = "after kill " + run + " (round " + acknowledged + " acknowledged)";

        var settings = new SettingsStore(family.Settings);
        Assert.True(settings.GetInt(SaveLoop.CounterKey) >= acknowledged, "settings lost a save " + at);
        Assert.Equal(family.ChildId, settings.GetString("SelectedProfileId"));

        var read = RegularFile.ReadText(family.Progress, ProgressManager.MaxFileChars);
        Assert.True(read.IsRead, "progress file " + read.Problem + " " + at);
        Assert.True(Json.TryDeserialize<GameProgressData>(read.Text, out var record, out var error), "progress file damaged " + at + ": " + error);
        // SaveLoop sets the clock to StampBase plus the round, so 40 acknowledged rounds require a
        // stamp of 1700000040 or later.
        Assert.True(record.LastUpdatedTimestamp >= SaveLoop.StampBase + acknowledged, "progress lost a save " + at);
        Assert.Empty(Directory.GetFiles(family.Path, "*.corrupt*"));
        Assert.Empty(Directory.GetFiles(family.Path, "*.damaged*", SearchOption.AllDirectories));

        // Opening the store checks the file (a damaged one would be reported) and removes the backend's temporaries.
        var queue = new MainThreadQueue();
        using (var backend = new EmbeddedBackend(queue, new EmbeddedBackendOptions { DataFolder = family.Path, PasswordIterations = 1_000, VideoSource = null }))
        {
            FamilyFolder.Await(queue, backend.CheckDependenciesAsync());
            Assert.True(backend.DataNotice == null, "the database was damaged " + at);
            // SaveLoop signs out and in again on every fourth round, so a kill between the two can
            // leave nobody signed in.
            if (backend.Auth.CurrentUser == null) FamilyFolder.Await(queue, backend.Auth.SignInAsync(FamilyFolder.Email, FamilyFolder.Password));
            var doc = FamilyFolder.Await(queue, backend.Db.Collection("parents").Document(family.Uid).Collection("children").Document(family.ChildId).GetAsync());
            Assert.True(long.Parse(doc.GetValue<string>("GameProgress")) >= acknowledged, "the database lost a save " + at);
            // SaveLoop merges only GameProgress into the document, so the name written by
            // FamilyFolder has to survive.
            Assert.Equal("Noa", doc.GetValue<string>("Name"));
        }
        SafeFiles.RemoveStaleTemporaries(family.Path);
        Assert.Empty(Temporaries(family.Path));
    }
}
