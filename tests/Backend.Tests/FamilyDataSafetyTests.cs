/*
 * Checks that a family's stored data resists forged ids, survives damage as far as it can be read,
 * and leaves no trace once deleted. Tests drive the embedded backend through a pumped queue, then
 * go around it with raw SQLite connections, overwritten pages and planted files, and look at what
 * the backend makes of the result. Pages and files are overwritten only while no backend is open.
 * Recovery and clean-up have happened by the time CheckDependenciesAsync completes, so each opened
 * backend awaits it first.
 */
using System.Diagnostics;
using System.Text;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;
using Microsoft.Data.Sqlite;

namespace LetterTrail.Backend.Tests;

/// <summary>What a family stored stays theirs and stays readable: forged ids, damaged rows and files, deleted data.</summary>
public sealed class FamilyDataSafetyTests : IDisposable
{
    private const string Password = "Unmistakable-Pass-4711";
    private readonly MainThreadQueue _queue = new();
    private readonly TempFolder _temp = new();
    private readonly LogCapture _logs = Log.Capture();

    public void Dispose()
    {
        _logs.Dispose();
        _temp.Dispose();
    }

    private TestBackend Open() => new(_queue, _temp.Path);

    /// <summary>
    /// The path follows whoever is signed in at the moment of the call, so the same expression
    /// means another family after an account switch. Somebody has to be signed in, or CurrentUser
    /// is null and this throws.
    /// </summary>
    private static CollectionRef Children(IBackend b) => b.Db.Collection("parents").Document(b.Auth.CurrentUser!.UserId).Collection("children");

    private static Dictionary<string, object> Child(string name, string progress = "") => new()
    {
        ["Name"] = name, ["Gender"] = "Girl", ["ProfilePictureID"] = 1, ["GameProgress"] = progress,
    };

    /// <summary>
    /// Opens the database file behind the backend's back. Pooling is off so that disposing the
    /// connection really closes the file, which matters before pages are overwritten or the backend
    /// opens it again.
    /// </summary>
    private static SqliteConnection Raw(string folder, bool readOnly = false)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "backend.db"), Pooling = false, Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        }.ToString());
        c.Open();
        return c;
    }

    public enum Target { AnotherFamilysChild, UnusedId, OwnChild }

    /// <summary>
    /// A null refusal means that the write must go through.
    /// </summary>
    [Theory]
    [InlineData(Target.AnotherFamilysChild, BackendException.PermissionDenied)]
    [InlineData(Target.UnusedId, null)]
    [InlineData(Target.OwnChild, null)]
    public void A_merge_cannot_start_a_document_under_a_child_id_of_another_family(Target target, string? refusal)
    {
        using var b = Open();
        _queue.Await(b.CheckDependenciesAsync());
        _queue.Await(b.Auth.CreateUserAsync("a@example.com", Password));
        string theirs = _queue.Await(Children(b).AddAsync(Child("Noa", "{\"theirs\":1}"))).Id;
        b.Auth.SignOut();
        _queue.Settle();
        _queue.Await(b.Auth.CreateUserAsync("b@example.com", Password));
        string own = _queue.Await(Children(b).AddAsync(Child("Tom"))).Id;

        string id = target switch
        {
            Target.AnotherFamilysChild => theirs,
            Target.OwnChild => own,
            _ => "ZZZZZZZZZZZZZZZZZZZZ",
        };
        // The path lies under the second family's own children, so a check of the path alone would
        // allow it. For the first family's child, the refusal has to come from the id being in use
        // elsewhere.
        var write = Children(b).Document(id).SetAsync(new Dictionary<string, object> { ["GameProgress"] = "{\"forged\":1}" }, merge: true);
        if (refusal == null) _queue.Await(write);
        else Assert.Equal(refusal, ((BackendException)_queue.Fault(write)).Code);

        using var raw = Raw(b.Folder, readOnly: true);
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM documents WHERE id = $i;";
        cmd.Parameters.AddWithValue("$i", theirs);
        // Holds in all three cases: a forged document beside the real one would make the count 2.
        Assert.Equal(1L, (long)cmd.ExecuteScalar()!);
    }

    [Fact]
    public void A_damaged_child_document_is_left_out_and_the_rest_of_the_family_stays()
    {
        using var b = Open();
        _queue.Await(b.CheckDependenciesAsync());
        _queue.Await(b.Auth.CreateUserAsync("a@example.com", Password));
        // ToArray runs the adds once, here; a lazy Select would add the children again on each
        // enumeration. The ids keep the order of the names, so ids[1] is Tom.
        var ids = new[] { "Noa", "Tom", "Lia" }.Select(n => _queue.Await(Children(b).AddAsync(Child(n))).Id).ToArray();
        using (var raw = Raw(b.Folder))
        using (var cmd = raw.CreateCommand())
        {
            // The JSON breaks off in the middle of a value. The row itself stays valid for SQLite,
            // so only reading the fields can fail.
            cmd.CommandText = "UPDATE documents SET fields = '{\"Name\": {\"s\": ' WHERE id = $i;";
            cmd.Parameters.AddWithValue("$i", ids[1]);
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        // A single read and a listener must both skip Tom and keep the other two in order.
        var listed = _queue.Await(Children(b).GetAsync()).Documents.Select(d => d.GetValue<string>("Name"));
        Assert.Equal(new[] { "Noa", "Lia" }, listed);
        var snapshots = new List<QuerySnapshot?>();
        using var _ = new ListenScope(Children(b).Listen(snapshots.Add));
        _queue.Settle();
        Assert.Equal(new[] { "Noa", "Lia" }, snapshots[0]!.Documents.Select(d => d.GetValue<string>("Name")));
        // The warning has to name the id, so that a dropped document can be traced.
        Assert.True(_logs.Contains(LogLevel.Warning, ids[1]));
    }

    /// <summary>
    /// Lets a using declaration stop the listener even when an assertion fails. Locals are disposed
    /// in reverse order, so it stops before the backend closes.
    /// </summary>
    private sealed class ListenScope(IListenHandle handle) : IDisposable
    {
        public void Dispose() => handle.Stop();
    }

    /// <summary>
    /// Creates one account with the given number of children and closes the backend, which leaves
    /// the files free to be damaged. The 900 characters of progress bring a row to about 1 KB, so a
    /// 4,096-byte page holds only about four and 20 children spread over several pages.
    /// </summary>
    private (string Uid, string[] Names) BuildFamily(int children)
    {
        using var b = Open();
        _queue.Await(b.CheckDependenciesAsync());
        string uid = _queue.Await(b.Auth.CreateUserAsync("a@example.com", Password)).User.UserId;
        var names = Enumerable.Range(0, children).Select(i => "Child" + i).ToArray();
        foreach (var n in names) _queue.Await(Children(b).AddAsync(Child(n, new string('p', 900))));
        return (uid, names);
    }

    private string DbPath => Path.Combine(_temp.BackendFolder, "backend.db");

    // The leaf pages of the documents table in key order, read from its root page (a table without row ids is an
    // index b-tree: each interior cell starts with its left child's page number, the right-most child is in the header).
    private List<long> DocumentLeaves(int pageSize = 4096)
    {
        long root;
        using (var raw = Raw(_temp.BackendFolder, readOnly: true))
        using (var cmd = raw.CreateCommand())
        {
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'documents';";
            root = (long)cmd.ExecuteScalar()!;
        }
        var bytes = File.ReadAllBytes(DbPath);
        // SQLite numbers its pages from 1, so page 3 starts at byte 2 * 4,096 = 8,192.
        int at = (int)(root - 1) * pageSize;
        // Numbers in SQLite's page headers are big-endian: the bytes 0x01 0x02 read as 258.
        static int U16(byte[] b, int i) => (b[i] << 8) | b[i + 1];
        static long U32(byte[] b, int i) => ((long)b[i] << 24) | ((long)b[i + 1] << 16) | ((long)b[i + 2] << 8) | b[i + 3];
        Assert.Equal(0x02, bytes[at]); // interior: the family spans several leaves
        int cells = U16(bytes, at + 3);
        var leaves = new List<long>();
        // An interior page has a 12-byte header followed by one two-byte pointer per cell, so the
        // pointer of cell 0 is at offset 12 and that of cell 1 at 14. Each pointer is an offset
        // from the start of the page, and the first four bytes found there are the child's page
        // number.
        for (int c = 0; c < cells; c++) leaves.Add(U32(bytes, at + U16(bytes, at + 12 + 2 * c)));
        // Added last to keep key order, so a page with n cells yields n + 1 leaves.
        leaves.Add(U32(bytes, at + 8));
        // 0x0A marks an index leaf. A deeper tree would fail here instead of passing interior
        // pages off as leaves.
        Assert.All(leaves, p => Assert.Equal(0x0A, bytes[(int)(p - 1) * pageSize]));
        return leaves;
    }

    /// <summary>
    /// Fills the whole page, header included, with one byte that is no valid page type, so SQLite
    /// cannot read it as part of a tree. The file keeps its length and the other pages keep their
    /// content.
    /// </summary>
    private void Overwrite(long page, int pageSize = 4096)
    {
        using var fs = new FileStream(DbPath, FileMode.Open, FileAccess.Write);
        fs.Position = (page - 1) * pageSize;
        fs.Write(Enumerable.Repeat((byte)0xA5, pageSize).ToArray());
    }

    [Fact]
    public void A_damaged_database_gives_up_only_its_damaged_pages_says_so_and_is_kept()
    {
        var (_, names) = BuildFamily(20);
        var leaves = DocumentLeaves();
        // With three leaves or more, the middle one has a neighbour on both sides, so recovery has
        // to get past the damage and not just stop at it.
        Assert.True(leaves.Count >= 3, "the family should span several pages, got " + leaves.Count);
        Overwrite(leaves[leaves.Count / 2]);
        byte[] damaged = File.ReadAllBytes(DbPath);

        using var b = Open();
        _queue.Await(b.CheckDependenciesAsync());
        Assert.True(b.DataNotice is { Lost: true }, "the family must be told that data was lost");
        Assert.NotNull(b.Auth.CurrentUser); // the kept sign-in and its account came across
        var kept = _queue.Await(Children(b).GetAsync()).Documents.Select(d => d.GetValue<string>("Name")).ToList();
        // Only the rows of the damaged page are gone: those before it and those after it came across.
        Assert.InRange(kept.Count, names.Length - 8, names.Length - 1);
        Assert.Subset(names.ToHashSet(), kept.ToHashSet());
        Assert.Contains(names[0], kept);
        Assert.Contains(names[^1], kept);
        // The filter drops the -wal and -shm companions, which leaves the database file itself. It
        // must equal the damaged bytes, so recovery may not write to the copy it sets aside.
        var aside = Assert.Single(Directory.GetFiles(_temp.BackendFolder, "backend.db.damaged-*"), p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_database_with_only_a_damaged_index_is_recovered_in_full()
    {
        var (_, names) = BuildFamily(12);
        long indexPage;
        using (var raw = Raw(_temp.BackendFolder, readOnly: true))
        using (var cmd = raw.CreateCommand())
        {
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'documents_by_id';";
            indexPage = (long)cmd.ExecuteScalar()!;
        }
        // An index only repeats what the table rows hold, so losing its root page loses no data.
        // The notice must therefore say Lost: false, and all twelve children must come back in
        // order.
        Overwrite(indexPage);

        using var b = Open();
        _queue.Await(b.CheckDependenciesAsync());
        Assert.True(b.DataNotice is { Lost: false }, "everything was readable");
        Assert.Equal(names, _queue.Await(Children(b).GetAsync()).Documents.Select(d => d.GetValue<string>("Name")));
    }

    [Fact]
    public void A_deleted_account_leaves_no_address_or_child_name_in_the_file()
    {
        // Both strings are unusual enough that a match in the raw bytes can only come from this
        // account.
        const string email = "unforgettable.parent@example.com";
        const string name = "Zebulon-Quixotic";
        using (var b = Open())
        {
            _queue.Await(b.CheckDependenciesAsync());
            var user = _queue.Await(b.Auth.CreateUserAsync(email, Password)).User;
            _queue.Await(b.Db.Collection("parents").Document(user.UserId).SetAsync(new Dictionary<string, object> { ["name"] = "Dana", ["email"] = email }));
            var child = _queue.Await(Children(b).AddAsync(Child(name)));
            // The bulky siblings spread the data over more pages, and deleting them frees that
            // space, so the search below also covers areas SQLite no longer uses.
            for (int i = 0; i < 5; i++) _queue.Await(Children(b).AddAsync(Child("Sibling" + i, new string('x', 900))));
            _queue.Await(child.DeleteAsync());
            // Children go first, then the parent document, then the account: deleting the account
            // signs the user out, and nothing could be deleted after that.
            foreach (var doc in _queue.Await(Children(b).GetAsync()).Documents) _queue.Await(doc.Reference.DeleteAsync());
            _queue.Await(b.Db.Collection("parents").Document(user.UserId).DeleteAsync());
            _queue.Await(user.DeleteAsync());
        }
        // Runs once the backend is closed. The pattern also takes in companion files such as the
        // write-ahead log, where deleted text could linger.
        foreach (var file in Directory.GetFiles(_temp.BackendFolder, "backend.db*"))
        {
            // Latin-1 maps each byte to one character, so binary content decodes without loss and
            // plain ASCII text can be found in it.
            string bytes = Encoding.Latin1.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain(email, bytes);
            Assert.DoesNotContain(name, bytes);
        }
    }

    /// <summary>
    /// What stands where the kept sign-in should be. Opening a FIFO to read blocks until a writer
    /// comes, a directory cannot be read as a file, the huge one is 100 MiB long, and the garbage
    /// is JSON cut off in the middle.
    /// </summary>
    public enum Kept { Fifo, Directory, Huge, Garbage }

    [Theory]
    [InlineData(Kept.Fifo)]
    [InlineData(Kept.Directory)]
    [InlineData(Kept.Huge)]
    [InlineData(Kept.Garbage)]
    public void Anything_but_a_small_file_in_place_of_the_kept_sign_in_counts_as_none_and_a_new_sign_in_is_kept(Kept kind)
    {
        using (var first = Open())
        {
            _queue.Await(first.CheckDependenciesAsync());
            _queue.Await(first.Auth.CreateUserAsync("a@example.com", Password));
        }
        string kept = Path.Combine(_temp.BackendFolder, "signin.json");
        File.Delete(kept);
        switch (kind)
        {
            case Kept.Fifo: Process.Start("mkfifo", kept).WaitForExit(); break;
            case Kept.Directory: Directory.CreateDirectory(kept); break;
            case Kept.Huge:
                using (var fs = new FileStream(kept, FileMode.Create)) fs.SetLength(100L * 1024 * 1024);
                break;
            case Kept.Garbage: File.WriteAllText(kept, "{\"Token\": [1, 2"); break;
        }

        using (var b = Open())
        {
            var check = b.CheckDependenciesAsync();
            // The time limit turns a start that is stuck reading the FIFO into a failed test
            // instead of a hung one.
            _queue.RunUntil(() => check.IsCompleted, timeoutMs: 5_000);
            Assert.True(check.IsCompletedSuccessfully, Frames.Describe(check));
            Assert.Null(b.Auth.CurrentUser);
            // The three that are not small files must be logged with their path; for garbage the
            // test makes no demand on the log.
            if (kind != Kept.Garbage) Assert.True(_logs.Contains(LogLevel.Warning, kept));
            _queue.Await(b.Auth.SignInAsync("a@example.com", Password));
        }
        // A third start finds the user only if the sign-in above managed to replace what stood in
        // its file's place.
        using var again = Open();
        _queue.Await(again.CheckDependenciesAsync());
        Assert.NotNull(again.Auth.CurrentUser);
    }

    [Fact]
    public void Temporaries_left_by_a_killed_write_are_removed_when_the_store_opens()
    {
        Directory.CreateDirectory(Path.Combine(_temp.BackendFolder, "outbox"));
        // Both names are a real target's name plus .tmp- and 32 hexadecimal digits, one in the
        // data folder and one in the outbox.
        string[] stale =
        {
            Path.Combine(_temp.BackendFolder, "signin.json.tmp-" + Guid.NewGuid().ToString("N")),
            Path.Combine(_temp.BackendFolder, "outbox", "20260101T000000000Z-x.eml.tmp-" + Guid.NewGuid().ToString("N")),
        };
        // Contains .tmp- but does not end in such digits, so a clean-up that matched the marker
        // alone would wrongly take it.
        string other = Path.Combine(_temp.BackendFolder, "notes.tmp-keep");
        foreach (var f in stale.Append(other)) File.WriteAllText(f, "half");

        using var b = Open();
        _queue.Await(b.CheckDependenciesAsync());
        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public void The_admin_tool_takes_the_new_password_from_standard_input_only()
    {
        using (var b = Open())
        {
            _queue.Await(b.CheckDependenciesAsync());
            _queue.Await(b.Auth.CreateUserAsync("a@example.com", Password));
            _queue.Await(b.Auth.SendPasswordResetAsync("a@example.com"));
        }
        string mail = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_temp.BackendFolder, "outbox"))));
        // The code is what stands between the words reset-password and the carriage return that
        // ends the line.
        string code = mail.Split("reset-password ")[1].Split('\r')[0];

        // A password among the arguments must be refused with exit code 2 and a pointer to
        // standard input.
        var onTheCommandLine = Admin(null, "--data-dir", _temp.Path, "reset-password", code, "visible-to-everyone");
        Assert.Equal(2, onTheCommandLine.Code);
        Assert.Contains("standard input", onTheCommandLine.Errors);

        // The same code still works, so the refused call did not use it up.
        var fromInput = Admin("typed-in-private\n", "--data-dir", _temp.Path, "reset-password", code);
        Assert.True(fromInput.Code == 0, fromInput.Errors);
        using var again = Open();
        _queue.Await(again.CheckDependenciesAsync());
        _queue.Fault(again.Auth.SignInAsync("a@example.com", "visible-to-everyone"));
        // The newline that ended the typed input is not part of the password.
        _queue.Await(again.Auth.SignInAsync("a@example.com", "typed-in-private"));
    }

    /// <summary>
    /// Runs the admin tool from the test output folder as a separate process and returns its exit
    /// code and error text.
    /// </summary>
    private static (int Code, string Errors) Admin(string? input, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "backend-admin.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        if (input != null) p.StandardInput.Write(input);
        // Closing the input marks its end, so the tool cannot wait for more; with null input it
        // finds nothing to read.
        p.StandardInput.Close();
        string errors = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, errors);
    }
}
