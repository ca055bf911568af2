/*
 * Checks the account rules of the embedded backend: how secrets are stored, who may read the
 * files, password reset, lockout and deletion. Each test opens a backend over a temporary folder,
 * awaits CheckDependenciesAsync before using accounts, and then reads results through the API or
 * straight from the files on disk. Operations are awaited through the shared queue: Await gives a
 * task's result, Fault the exception it failed with. Time rules are tested by moving the Now of
 * the test backend rather than by waiting.
 */
using System.Text;
using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Tests;

/// <summary>
/// xUnit makes a new instance for each test, so the queue and folder start fresh and no account
/// carries over from one test to another.
/// </summary>
public sealed class AccountSafetyTests : IDisposable
{
    private const string Email = "ada@example.com";
    private const string Password = "Unmistakable-Pass-4711";
    private readonly MainThreadQueue _queue = new();
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Latin-1 turns each byte into exactly one character, so a binary file can be searched as
    /// text. The second search looks for the UTF-16 form, where "a" is the bytes 61 00. A missing
    /// file counts as not holding the text.
    /// </summary>
    private static bool FileHolds(string path, string text)
    {
        if (!File.Exists(path)) return false;
        byte[] bytes;
        // Sharing read and write lets the file be opened while another handle still has it open
        // for writing.
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { bytes = new byte[fs.Length]; fs.ReadExactly(bytes); }
        return Encoding.Latin1.GetString(bytes).Contains(text) || Encoding.Latin1.GetString(bytes).Contains(Encoding.Latin1.GetString(Encoding.Unicode.GetBytes(text)));
    }

    [Fact]
    public void Passwords_and_tokens_reach_neither_the_database_nor_the_log_and_the_hash_is_slow()
    {
        using var log = Log.Capture();
        string token;
        using (var backend = new EmbeddedBackend(_queue, new EmbeddedBackendOptions { DataFolder = _temp.Path, VideoSource = null }))
        {
            _queue.Await(backend.CheckDependenciesAsync());
            var user = _queue.Await(backend.Auth.CreateUserAsync(Email, Password)).User;
            // The wrong password contains the right one, so writing a failed attempt to the log
            // would also trip the last assertion.
            _queue.Fault(backend.Auth.SignInAsync(Email, "wrong " + Password));
            _queue.Await(user.ReauthenticateAsync(backend.Auth.EmailCredential(Email, Password)));
            _queue.Await(backend.Auth.SendPasswordResetAsync(Email));
            // Taken while the user is signed in; the secret inside it is what the files and log
            // are searched for below.
            token = File.ReadAllText(Path.Combine(backend.Folder, "signin.json"));

            // Read through a second connection while the backend is open: the WAL is part of the file.
            using var check = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(backend.Folder, "backend.db") + ";Mode=ReadOnly;Pooling=False");
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "SELECT pw_iterations, length(pw_salt), length(pw_hash) FROM users;";
            using var r = cmd.ExecuteReader();
            Assert.True(r.Read());
            Assert.Equal(600_000, r.GetInt32(0));
            Assert.Equal(16, r.GetInt32(1));
            Assert.Equal(32, r.GetInt32(2));
        }
        // Cutting {"name":"value"} at the quotes gives {, name, :, value, so index 3 is the first
        // property's string value.
        string secret = token.Split('"')[3];
        string folder = Path.Combine(_temp.Path, "backend");
        // The log file beside the database is searched too, since recent writes can sit there
        // before they reach the main file.
        foreach (var file in new[] { "backend.db", "backend.db-wal" })
        {
            Assert.False(FileHolds(Path.Combine(folder, file), Password), file + " holds the password");
            Assert.False(FileHolds(Path.Combine(folder, file), secret), file + " holds the sign-in token");
        }
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Password) || e.Message.Contains(secret));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_kept_sign_in_and_the_outbox_are_readable_only_by_their_user()
    {
        using var backend = new TestBackend(_queue, _temp.Path);
        _queue.Await(backend.CheckDependenciesAsync());
        _queue.Await(backend.Auth.CreateUserAsync(Email, Password));
        _queue.Await(backend.Auth.SendPasswordResetAsync(Email));

        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        Assert.Equal(owner, File.GetUnixFileMode(Path.Combine(backend.Folder, "signin.json")));
        var mail = Assert.Single(Directory.GetFiles(Path.Combine(backend.Folder, "outbox")));
        Assert.Equal(owner, File.GetUnixFileMode(mail));
        // A folder needs the execute bit to be entered, so its mode is 0700 where the files have
        // 0600.
        Assert.Equal(owner | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(backend.Folder, "outbox")));
        // Eight date digits, T, nine digits for the time down to milliseconds, Z, then 28 letters
        // or digits.
        Assert.Matches(@"\d{8}T\d{9}Z-[0-9A-Za-z]{28}\.eml$", mail);
    }

    [Fact]
    public void A_reset_code_from_the_outbox_sets_a_new_password_once_and_ends_every_sign_in()
    {
        string folder;
        // This backend is closed without signing out, so its kept sign-in is still on disk when
        // the reset runs against the same folder.
        using (var backend = new TestBackend(_queue, _temp.Path))
        {
            _queue.Await(backend.CheckDependenciesAsync());
            _queue.Await(backend.Auth.CreateUserAsync(Email, Password));
            _queue.Await(backend.Auth.SendPasswordResetAsync(Email));
            folder = backend.Folder;
        }
        string mail = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(folder, "outbox"))));
        Assert.Contains("To: " + Email, mail);
        // The code is whatever stands between "reset-password " and the end of that line.
        string code = mail.Split("reset-password ")[1].Split('\r')[0];

        // A refused password must not use up the code: the next line succeeds with the same one,
        // and only the third call finds it spent.
        Assert.Throws<AuthException>(() => BackendMaintenance.CompleteReset(_temp.Path, code, "short", 1_000));
        Assert.Equal(Email, BackendMaintenance.CompleteReset(_temp.Path, code, "a brand new secret", 1_000));
        Assert.Equal(BackendException.NotFound,
            Assert.Throws<BackendException>(() => BackendMaintenance.CompleteReset(_temp.Path, code, "another new secret", 1_000)).Code);

        using var again = new TestBackend(_queue, _temp.Path);
        _queue.Await(again.CheckDependenciesAsync());
        // Nobody signed out, so a null user here shows that the reset itself ended the kept
        // sign-in.
        Assert.Null(again.Auth.CurrentUser);
        Assert.Equal(AuthErrorCodes.WrongPassword, ((AuthException)_queue.Fault(again.Auth.SignInAsync(Email, Password))).ErrorCode);
        _queue.Await(again.Auth.SignInAsync(Email, "a brand new secret"));
    }

    [Fact]
    public void Five_failures_lock_the_account_for_fifteen_minutes()
    {
        using var backend = new TestBackend(_queue, _temp.Path);
        _queue.Await(backend.CheckDependenciesAsync());
        _queue.Await(backend.Auth.CreateUserAsync(Email, Password));
        // The fifth failure still reports a wrong password; the lock shows from the sixth attempt,
        // which is refused although its password is right.
        for (int i = 0; i < 5; i++)
            Assert.Equal(AuthErrorCodes.WrongPassword, ((AuthException)_queue.Fault(backend.Auth.SignInAsync(Email, "nope nope"))).ErrorCode);

        var locked = (AuthException)_queue.Fault(backend.Auth.SignInAsync(Email, Password));
        Assert.Equal((AuthErrorCodes.TooManyAttempts, "Too many attempts. Try again later."), (locked.ErrorCode, locked.Message));
        // The failures leave the user from sign-up signed in, but reauthentication falls under the
        // same lock.
        var user = backend.Auth.CurrentUser!;
        Assert.Equal(AuthErrorCodes.TooManyAttempts,
            ((AuthException)_queue.Fault(user.ReauthenticateAsync(backend.Auth.EmailCredential(Email, Password)))).ErrorCode);

        // One second past the fifteen minutes, so the result does not hang on how the exact
        // boundary is treated.
        backend.Now += TimeSpan.FromMinutes(15) + TimeSpan.FromSeconds(1);
        _queue.Await(backend.Auth.SignInAsync(Email, Password));
    }

    [Fact]
    public void Deletion_needs_a_sign_in_at_most_five_minutes_old()
    {
        using var backend = new TestBackend(_queue, _temp.Path);
        _queue.Await(backend.CheckDependenciesAsync());
        var user = _queue.Await(backend.Auth.CreateUserAsync(Email, Password)).User;
        backend.Now += TimeSpan.FromMinutes(6);

        var refused = (AuthException)_queue.Fault(user.DeleteAsync());
        Assert.Equal((AuthErrorCodes.RequiresRecentSignIn, "This operation requires a recent sign-in."), (refused.ErrorCode, refused.Message));
        // A refused deletion leaves the same user object signed in. Reauthenticating then renews
        // the sign-in's age, and the deletion goes through on that object.
        Assert.Same(user, backend.Auth.CurrentUser);

        _queue.Await(user.ReauthenticateAsync(backend.Auth.EmailCredential(Email, Password)));
        _queue.Await(user.DeleteAsync());
        Assert.Null(backend.Auth.CurrentUser);
    }

    [Fact]
    public void Deleting_the_user_ends_its_listeners_and_its_old_references()
    {
        using var backend = new TestBackend(_queue, _temp.Path);
        _queue.Await(backend.CheckDependenciesAsync());
        var user = _queue.Await(backend.Auth.CreateUserAsync(Email, Password)).User;
        var children = backend.Db.Collection("parents").Document(user.UserId).Collection("children");
        var snapshots = new List<QuerySnapshot?>();
        children.Listen(snapshots.Add);
        // Lets the first snapshot arrive before the deletion, so the count below is exact: one
        // initial result, then a null that marks the end of the listener.
        _queue.Settle();

        _queue.Await(user.DeleteAsync());
        _queue.Settle();
        Assert.Equal(2, snapshots.Count);
        Assert.Null(snapshots[1]);
        // References obtained before the deletion fail with an error instead of acting on the
        // removed account: the collection as unauthenticated, the user object as an expired
        // sign-in.
        Assert.Equal(BackendException.Unauthenticated, ((BackendException)_queue.Fault(children.GetAsync())).Code);
        Assert.Equal(AuthErrorCodes.SignInExpired, ((AuthException)_queue.Fault(user.UpdateProfileAsync("x"))).ErrorCode);
    }
}
