/*
 * Tests what the embedded store leaves on disk and who may open it: after a process is killed
 * while writing, after its database file turns out unreadable, and while another user holds the
 * folder. Open creates a backend in this process and Admin prepares a run of the admin tool, both
 * on the same temporary folder, so each sees what the other left there. CheckDependenciesAsync is
 * awaited before a test looks at the notice or tries a second user.
 */
using System.Diagnostics;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Tests;

public sealed class StoreDurabilityTests : IDisposable
{
    private readonly MainThreadQueue _queue = new();
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private EmbeddedBackend Open() => new(_queue, new EmbeddedBackendOptions { DataFolder = _temp.Path, PasswordIterations = 1_000, VideoSource = null });

    private static ProcessStartInfo Admin(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "backend-admin.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_1000_writes_leaves_every_committed_write()
    {
        var committed = new List<string>();
        using (var child = Process.Start(Admin("--data-dir", _temp.Path, "write-load", "1000"))!)
        {
            while (committed.Count < 300 && child.StandardOutput.ReadLine() is { } line) committed.Add(line);
            child.Kill(entireProcessTree: true);
            // Lines already written by the child before the kill were committed too.
            committed.AddRange(child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            child.WaitForExit();
        }
        // The lower bound comes from the read loop; at most 999 shows that the kill came before
        // the load was complete.
        Assert.InRange(committed.Count, 300, 999);

        var stored = BackendMaintenance.LoadTestIds(_temp.Path);
        Assert.Empty(committed.Except(stored));
        // One extra id is allowed, for a write committed just before the kill whose line was not
        // printed: 412 lines permit 412 or 413 stored ids.
        Assert.InRange(stored.Count, committed.Count, committed.Count + 1);
    }

    [Fact]
    public void An_unreadable_database_is_kept_aside_replaced_by_a_fresh_one_and_reported_as_lost()
    {
        // No backend has run yet, so the folder has to be made before the bad file is put in it.
        Directory.CreateDirectory(_temp.BackendFolder);
        string db = Path.Combine(_temp.BackendFolder, "backend.db");
        File.WriteAllText(db, "this is not a database, just some bytes that were left here");

        using (var backend = Open())
        {
            _queue.Await(backend.CheckDependenciesAsync());
            Assert.True(backend.DataNotice is { Lost: true }, "the loss must be reported");
            Assert.Contains("lost", backend.DataNotice!.Message);
            // The fresh database works.
            _queue.Await(backend.Auth.CreateUserAsync("a@b.cd", "12345678"));
        }
        var aside = Assert.Single(Directory.GetFiles(_temp.BackendFolder, "backend.db.damaged-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));

        // The notice belongs to the opening that replaced the file; the next one finds a good
        // database and reports nothing.
        using var fresh = Open();
        _queue.Await(fresh.CheckDependenciesAsync());
        Assert.Null(fresh.DataNotice);
    }

    [Fact]
    public void A_second_user_of_the_same_folder_is_refused_with_a_clear_message()
    {
        using var first = Open();
        _queue.Await(first.CheckDependenciesAsync());

        using (var second = Open())
        {
            var error = Assert.IsType<BackendException>(_queue.Fault(second.CheckDependenciesAsync()));
            Assert.Equal(BackendException.Unavailable, error.Code);
            Assert.Contains("in use by another process", error.Message);
        }

        // The same refusal must hold across processes, where it shows as exit code 1 and a message
        // on the error output.
        using var other = Process.Start(Admin("--data-dir", _temp.Path, "write-load", "1"))!;
        string stderr = other.StandardError.ReadToEnd();
        other.WaitForExit();
        Assert.Equal(1, other.ExitCode);
        Assert.Contains("in use by another process", stderr);

        // The first instance is unaffected.
        _queue.Await(first.Auth.CreateUserAsync("ada@example.com", "correct horse"));
    }
}
