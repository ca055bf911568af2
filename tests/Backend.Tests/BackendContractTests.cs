/*
 * Checks accounts, documents, listeners and file downloads through IBackend alone, so the same
 * facts hold for any provider a derived class builds. The constructor seeds a folder with one
 * video, starts the provider on an empty data folder and waits until it reports itself available.
 * Tests start operations and then pump Queue for the outcome: Await for a result, Fault for an
 * expected error, Settle before counting events, RunUntil for snapshots. Restart opens a new
 * provider on the same data folder, which is how kept state is tested.
 */
using LetterTrail.Engine;

namespace LetterTrail.Backend.Tests;

/// <summary>What every provider must do; run against each provider by a derived class.</summary>
public abstract class BackendContractTests : IDisposable
{
    /// <summary>
    /// The capitals let tests tell the stored spelling from the lower-cased lookup key.
    /// </summary>
    protected const string Email = "Ada@Example.com";
    protected const string Password = "correct horse";
    protected const string VideoName = "1_Aleph.mp4";

    private readonly TempFolder _temp = new();
    private readonly TempFolder _videos = new();
    protected readonly MainThreadQueue Queue = new();
    protected IBackend Backend;

    /// <summary>
    /// Start calls the abstract CreateBackend before a derived constructor's body has run, so an
    /// override must work from its arguments alone. xUnit builds a new instance for each test,
    /// which gives each one its own folders and provider.
    /// </summary>
    protected BackendContractTests()
    {
        // The cast wraps after 255, so the content repeats every 256 bytes; the download tests
        // check the length of 5,000.
        File.WriteAllBytes(Path.Combine(_videos.Path, VideoName), Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        Backend = Start();
    }

    /// <summary>A provider on the given data folder; the videos folder seeds its file store.</summary>
    protected abstract IBackend CreateBackend(MainThreadQueue queue, string dataFolder, string videoSource);

    private IBackend Start()
    {
        var backend = CreateBackend(Queue, _temp.Path, _videos.Path);
        Assert.Equal(BackendStatus.Available, Queue.Await(backend.CheckDependenciesAsync()));
        return backend;
    }

    /// <summary>
    /// The old provider is disposed first so that two never share the data folder. References and
    /// user objects taken before the call belong to the disposed provider, so tests fetch them
    /// again from Backend.
    /// </summary>
    protected void Restart()
    {
        ((IDisposable)Backend).Dispose();
        Backend = Start();
    }

    /// <summary>
    /// Leaves the new user signed in, which the document and download tests depend on.
    /// </summary>
    protected IBackendUser SignUp(string email = Email) => Queue.Await(Backend.Auth.CreateUserAsync(email, Password)).User;

    /// <summary>
    /// The document id is the user id. Reading another id under parents is refused, so this is
    /// where a test's own data has to live.
    /// </summary>
    protected DocumentRef ParentDoc(IBackendUser user) => Backend.Db.Collection("parents").Document(user.UserId);
    protected CollectionRef Children(IBackendUser user) => ParentDoc(user).Collection("children");

    /// <summary>
    /// The provider goes before the folders because it works on files inside them.
    /// </summary>
    public void Dispose()
    {
        ((IDisposable)Backend).Dispose();
        _temp.Dispose();
        _videos.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Create_user_completes_before_the_state_event_and_keeps_one_user_object()
    {
        var order = new List<string>();
        Backend.Auth.StateChanged += (_, _) => order.Add("event:" + (Backend.Auth.CurrentUser != null));
        var task = Backend.Auth.CreateUserAsync(Email, Password);
        // Registered before the queue is pumped, so its place in the list can be compared with the
        // event's. The reference check also shows that CurrentUser was already set when the
        // continuation ran.
        task.ThenOnMainThread(t => order.Add("completed:" + ReferenceEquals(t.Result.User, Backend.Auth.CurrentUser)));

        var user = Queue.Await(task).User;
        Queue.Settle();

        Assert.Equal(new[] { "completed:True", "event:True" }, order);
        Assert.Same(user, Backend.Auth.CurrentUser);
        // Reading the property twice catches a provider that builds a new user object on each
        // read.
        Assert.Same(Backend.Auth.CurrentUser, Backend.Auth.CurrentUser);
        Assert.Equal(28, user.UserId.Length);
        // The address comes back as it was typed, capitals included.
        Assert.Equal(Email, user.Email);
    }

    [Fact]
    public void Continuations_run_on_the_main_thread_and_never_inside_the_call()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var task = Backend.Auth.SendPasswordResetAsync("nobody@example.com");
        Queue.Await(task);

        var threads = new List<int>();
        // The task has already completed here, yet the continuation must still wait for the next
        // drain rather than run inside ThenOnMainThread.
        task.ThenOnMainThread(_ => threads.Add(Environment.CurrentManagedThreadId));
        Assert.Empty(threads);
        Queue.Drain();
        Assert.Equal(new[] { mainThread }, threads);
    }

    [Fact]
    public void Sign_in_errors_carry_their_codes_as_plain_base_exceptions()
    {
        SignUp();
        Backend.Auth.SignOut();
        var cases = new (string Email, string Password, int Code)[]
        {
            ("ada@example", Password, AuthErrorCodes.InvalidEmail),
            ("ada@example.com\n", Password, AuthErrorCodes.InvalidEmail),
            (Email, "wrong password", AuthErrorCodes.WrongPassword),
            ("", Password, AuthErrorCodes.MissingEmail),
            (Email, "", AuthErrorCodes.MissingPassword),
            ("someone@example.com", Password, AuthErrorCodes.UnknownEmail),
        };
        foreach (var (email, password, code) in cases)
        {
            var task = Backend.Auth.SignInAsync(email, password);
            var error = Queue.Fault(task);
            // IsType accepts only the exact type, so a subclass of AuthException would fail here.
            // The next line shows that Fault hands back the very same object.
            var auth = Assert.IsType<AuthException>(task.Exception!.GetBaseException());
            Assert.Same(error, auth);
            Assert.True(code == auth.ErrorCode, email + " / " + password + ": expected " + code + ", got " + auth.ErrorCode);
            Assert.False(string.IsNullOrEmpty(error.Message));
        }
        // None of the refused attempts may leave someone signed in.
        Assert.Null(Backend.Auth.CurrentUser);

        // The lookup key is the address lower-cased, so another casing signs in to the same account.
        var user = Queue.Await(Backend.Auth.SignInAsync(Email.ToUpperInvariant(), Password)).User;
        Assert.Same(user, Backend.Auth.CurrentUser);
    }

    [Fact]
    public void Sign_up_refusals_travel_as_messages()
    {
        SignUp();
        // The account was made with the mixed-case address, so this lower-case one collides only
        // if uniqueness ignores case.
        Assert.Equal("The email address is already in use by another account.",
            Queue.Fault(Backend.Auth.CreateUserAsync(Email.ToLowerInvariant(), Password)).Message);
        Assert.Equal("Password must be at least 8 characters.",
            Queue.Fault(Backend.Auth.CreateUserAsync("bob@example.com", "short")).Message);
    }

    [Fact]
    public void Sign_out_clears_the_user_at_once_and_raises_one_event_only_when_someone_was_signed_in()
    {
        SignUp();
        // Delivers the sign-up's own state event before the counter is attached; otherwise it
        // would be counted as the sign-out's.
        Queue.Settle();
        int events = 0;
        Backend.Auth.StateChanged += (_, _) => events++;

        Backend.Auth.SignOut();
        Assert.Null(Backend.Auth.CurrentUser);
        // The user is gone on return, but the event waits for the queue, so a handler does not run
        // inside SignOut.
        Assert.Equal(0, events);
        Queue.Settle();
        Assert.Equal(1, events);

        Backend.Auth.SignOut();
        Queue.Settle();
        Assert.Equal(1, events);
    }

    [Fact]
    public void A_sign_in_is_kept_across_a_restart_without_an_event()
    {
        var user = SignUp();
        Restart();
        int events = 0;
        Backend.Auth.StateChanged += (_, _) => events++;
        Assert.NotNull(Backend.Auth.CurrentUser);
        Assert.Equal(user.UserId, Backend.Auth.CurrentUser!.UserId);
        Assert.Same(Backend.Auth.CurrentUser, Backend.Auth.CurrentUser);
        // This read serves twice: pumping the queue would deliver a late event, and a signed-out
        // provider would refuse the read, so the restored sign-in has to be a working one.
        Queue.Await(ParentDoc(Backend.Auth.CurrentUser).GetAsync());
        Assert.Equal(0, events);

        Backend.Auth.SignOut();
        Queue.Settle();
        // The sign-out has to be kept as well, or this restart would bring the user back.
        Restart();
        Assert.Null(Backend.Auth.CurrentUser);
    }

    [Fact]
    public void Profile_reauthentication_and_deletion()
    {
        var user = SignUp();
        Queue.Await(user.UpdateProfileAsync("Ada L."));
        Assert.Equal("Ada L.", user.DisplayName);

        // Making the credential checks nothing visible; the wrong password surfaces as the fault
        // of ReauthenticateAsync.
        var wrong = Backend.Auth.EmailCredential(Email, "not the password");
        Assert.Equal(AuthErrorCodes.WrongPassword, Assert.IsType<AuthException>(Queue.Fault(user.ReauthenticateAsync(wrong))).ErrorCode);
        Queue.Await(user.ReauthenticateAsync(Backend.Auth.EmailCredential(Email, Password)));

        Queue.Await(ParentDoc(user).SetAsync(Fields.Of(("name", "Ada"))));
        int events = 0;
        Backend.Auth.StateChanged += (_, _) => events++;
        // Deleting the account also signs the user out, which accounts for the single event.
        Queue.Await(user.DeleteAsync());
        Queue.Settle();
        Assert.Null(Backend.Auth.CurrentUser);
        Assert.Equal(1, events);
        Assert.Equal(AuthErrorCodes.UnknownEmail,
            Assert.IsType<AuthException>(Queue.Fault(Backend.Auth.SignInAsync(Email, Password))).ErrorCode);

        // The account is gone, its documents are not: the caller deletes those first.
        var again = SignUp();
        // Documents hang under the user id, so a fresh id keeps the new account apart from what
        // the old one left, even though the address is the same.
        Assert.NotEqual(user.UserId, again.UserId);
    }

    [Fact]
    public void Password_reset_succeeds_for_any_well_formed_address_and_faults_for_a_bad_one()
    {
        SignUp();
        Queue.Await(Backend.Auth.SendPasswordResetAsync(Email));
        Queue.Await(Backend.Auth.SendPasswordResetAsync("nobody@example.com"));
        Assert.Equal(AuthErrorCodes.InvalidEmail,
            Assert.IsType<AuthException>(Queue.Fault(Backend.Auth.SendPasswordResetAsync("not an address"))).ErrorCode);
    }

    [Fact]
    public void Set_get_merge_update_and_values_round_trip()
    {
        var user = SignUp();
        // The 600 ms show that the fraction of a second survives storage.
        var created = Timestamp.FromUtc(new DateTime(2026, 1, 2, 3, 4, 5, 600, DateTimeKind.Utc));
        Queue.Await(ParentDoc(user).SetAsync(Fields.Of(("name", "Ada"), ("email", Email), ("createdAt", created))));

        var parent = Queue.Await(ParentDoc(user).GetAsync());
        Assert.True(parent.Exists);
        Assert.Equal(user.UserId, parent.Id);
        Assert.Equal("Ada", parent.GetValue<string>("name"));
        Assert.Equal(created, parent.GetValue<Timestamp>("createdAt"));

        // A replace drops the fields it does not name.
        Queue.Await(ParentDoc(user).SetAsync(Fields.Of(("name", "Ada B."))));
        parent = Queue.Await(ParentDoc(user).GetAsync());
        Assert.False(parent.ContainsField("email"));

        var child = Queue.Await(Children(user).AddAsync(Fields.Child(picture: 7)));
        // Five seconds of slack allow for a provider clock that runs a little behind this one.
        var before = DateTime.UtcNow.AddSeconds(-5);
        // A merge keeps the fields it does not name, so Gender and ProfilePictureID from AddAsync
        // must still be readable below. ServerTimestamp is a placeholder that the provider turns
        // into a real Timestamp when it writes.
        Queue.Await(child.SetAsync(Fields.Of(("GameProgress", "{\"a\":1}"), ("LastUpdatedTimestamp", FieldValue.ServerTimestamp)), merge: true));
        Queue.Await(child.UpdateAsync(Fields.Of(("Name", "Noa K."))));

        var snap = Queue.Await(child.GetAsync());
        Assert.Equal("Noa K.", snap.GetValue<string>("Name"));
        Assert.Equal("Girl", snap.GetValue<string>("Gender"));
        Assert.Equal(7, snap.GetValue<int>("ProfilePictureID"));
        Assert.Equal(7L, snap.GetValue<long>("ProfilePictureID"));
        Assert.Equal("{\"a\":1}", snap.GetValue<string>("GameProgress"));
        Assert.True(snap.GetValue<Timestamp>("LastUpdatedTimestamp").ToDateTime() > before);
        // A stored value of another type is not converted: TryGetValue answers false, while
        // GetValue throws. Whole numbers can be read as int or long, as the 7 above shows.
        Assert.False(snap.TryGetValue<int>("Name", out _));
        Assert.Throws<InvalidOperationException>(() => snap.GetValue<string>("ProfilePictureID"));
    }

    [Fact]
    public void Update_of_a_missing_document_faults_and_merge_set_creates_it()
    {
        var user = SignUp();
        // The id has the valid form of 20 letters and digits, so the fault can only come from the
        // document being absent.
        var missing = Children(user).Document("0000000000ABCDEFGHIJ");
        var error = Assert.IsType<BackendException>(Queue.Fault(missing.UpdateAsync(Fields.Of(("Name", "X")))));
        Assert.Equal(BackendException.NotFound, error.Code);
        Assert.StartsWith("No document to update: ", error.Message);
        // The refused update must not have created the document as a side effect.
        Assert.False(Queue.Await(missing.GetAsync()).Exists);

        Queue.Await(missing.SetAsync(Fields.Of(("Name", "X")), merge: true));
        Assert.True(Queue.Await(missing.GetAsync()).Exists);
    }

    [Fact]
    public void Add_generates_ordered_ids_and_the_collection_reads_in_id_order()
    {
        var user = SignUp();
        var ids = new List<string>();
        // Each add is awaited before the next starts, so the list holds the ids in order of
        // creation.
        for (int i = 0; i < 5; i++) ids.Add(Queue.Await(Children(user).AddAsync(Fields.Child("C" + i))).Id);

        Assert.All(ids, id => Assert.Matches("^[0-9A-Za-z]{20}$", id));
        // Ordinal order puts digits before capitals and capitals before small letters; a
        // culture-aware sort could order the same ids differently.
        Assert.Equal(ids.OrderBy(i => i, StringComparer.Ordinal), ids);
        var listed = Queue.Await(Children(user).GetAsync()).Documents;
        Assert.Equal(ids, listed.Select(d => d.Id));
        Assert.Equal(new[] { "C0", "C1", "C2", "C3", "C4" }, listed.Select(d => d.GetValue<string>("Name")));
        Assert.All(listed, d => Assert.True(d.Exists));
    }

    [Fact]
    public void Delete_is_idempotent_and_leaves_sub_collections()
    {
        var user = SignUp();
        Queue.Await(ParentDoc(user).SetAsync(Fields.Of(("name", "Ada"))));
        var child = Queue.Await(Children(user).AddAsync(Fields.Child()));

        Queue.Await(ParentDoc(user).DeleteAsync());
        // The second delete finds nothing and must still complete without a fault.
        Queue.Await(ParentDoc(user).DeleteAsync());
        Assert.False(Queue.Await(ParentDoc(user).GetAsync()).Exists);
        // The child is still listed under a parent document that no longer exists, so a caller
        // that wants it gone has to delete it separately.
        Assert.Equal(new[] { child.Id }, Queue.Await(Children(user).GetAsync()).Documents.Select(d => d.Id));
    }

    [Fact]
    public void Bad_paths_values_and_foreign_paths_fault_instead_of_throwing()
    {
        var user = SignUp();
        var children = Children(user);
        // The operations all start while this array is built, so one that threw instead of
        // returning a faulted task would end the test here. The user is signed in, which keeps
        // Unauthenticated from hiding the expected codes. Refusals split in two: malformed ids,
        // field types and sizes are InvalidArgument, while well-formed paths outside the user's
        // own data are PermissionDenied.
        var cases = new (string What, BackendTask Task, string Code)[]
        {
            ("empty id", children.Document("").GetAsync(), BackendException.InvalidArgument),
            ("dot-dot", ParentDoc(user).Collection("..").GetAsync(), BackendException.InvalidArgument),
            ("slash", Backend.Db.Collection("parents").Document(user.UserId + "/children").GetAsync(), BackendException.InvalidArgument),
            ("NUL", children.Document("abc\0def").DeleteAsync(), BackendException.InvalidArgument),
            ("id outside the alphabet", children.Document("child-1").GetAsync(), BackendException.InvalidArgument),
            ("wrong type", children.AddAsync(Fields.Of(("Name", 5))), BackendException.InvalidArgument),
            ("unsupported value", children.AddAsync(Fields.Of(("Name", 1.5))), BackendException.InvalidArgument),
            ("oversize", children.AddAsync(Fields.Of(("GameProgress", new string('x', 70_000)))), BackendException.InvalidArgument),
            ("another parent", Backend.Db.Collection("parents").Document("someoneElse").GetAsync(), BackendException.PermissionDenied),
            ("the parents list", Backend.Db.Collection("parents").GetAsync(), BackendException.PermissionDenied),
        };
        foreach (var (what, task, code) in cases)
        {
            var error = Queue.Fault(task);
            Assert.True(error is BackendException b && b.Code == code, what + ": " + error.GetType().Name + " " + error.Message);
        }

        // The reference was made while signed in, but access is judged when the operation runs, so
        // the same object is now refused.
        Backend.Auth.SignOut();
        Assert.Equal(BackendException.Unauthenticated,
            Assert.IsType<BackendException>(Queue.Fault(children.GetAsync())).Code);
    }

    [Fact]
    public void Listener_first_snapshot_echoes_removals_and_stop()
    {
        var user = SignUp();
        var first = Queue.Await(Children(user).AddAsync(Fields.Child("A")));
        Queue.Await(Children(user).AddAsync(Fields.Child("B")));

        var snapshots = new List<QuerySnapshot?>();
        var handle = Children(user).Listen(snapshots.Add);
        // The first snapshot reports each existing document as Added, in id order.
        Queue.RunUntil(() => snapshots.Count == 1);
        Assert.Equal(new[] { "A", "B" }, snapshots[0]!.Changes.Select(c => c.Document.GetValue<string>("Name")));
        Assert.All(snapshots[0]!.Changes, c => Assert.Equal(DocumentChangeKind.Added, c.Kind));

        var third = Queue.Await(Children(user).AddAsync(Fields.Child("C")));
        // A completed write does not promise that its echo has been delivered, so each step waits
        // for the snapshot count as well.
        Queue.RunUntil(() => snapshots.Count == 2);
        var added = Assert.Single(snapshots[1]!.Changes);
        Assert.Equal((DocumentChangeKind.Added, third.Id), (added.Kind, added.Document.Id));
        // Documents carries the whole collection each time, while Changes carries only the
        // difference from the snapshot before.
        Assert.Equal(3, snapshots[1]!.Documents.Count);

        Queue.Await(first.UpdateAsync(Fields.Of(("Name", "A2"))));
        Queue.RunUntil(() => snapshots.Count == 3);
        var modified = Assert.Single(snapshots[2]!.Changes);
        Assert.Equal((DocumentChangeKind.Modified, "A2"), (modified.Kind, modified.Document.GetValue<string>("Name")));

        // Writing what is already stored changes nothing, so no snapshot.
        Queue.Await(first.UpdateAsync(Fields.Of(("Name", "A2"))));
        Queue.Await(first.DeleteAsync());
        // Had the repeated update caused a snapshot, it would be the fourth, and the check for a
        // removal below would fail.
        Queue.RunUntil(() => snapshots.Count == 4);
        var removed = Assert.Single(snapshots[3]!.Changes);
        Assert.Equal(DocumentChangeKind.Removed, removed.Kind);
        // A removal carries the document as last seen, so a handler can still read its fields
        // although the stored one is gone.
        Assert.True(removed.Document.Exists);
        Assert.Equal("A2", removed.Document.GetValue<string>("Name"));

        // A write whose echo is already queued is not delivered once Stop has returned.
        Queue.Await(third.UpdateAsync(Fields.Of(("Name", "C2"))));
        var late = Children(user).AddAsync(Fields.Child("D"));
        // The queue is not pumped between starting D's write and this call, so its echo cannot
        // have been delivered yet. The second Stop shows that stopping twice does no harm.
        handle.Stop();
        handle.Stop();
        Queue.Await(late);
        Queue.Settle();
        // The five are the initial list, C added, A changed to A2, A removed and C changed to C2;
        // D's echo would make six.
        Assert.Equal(5, snapshots.Count);
        Assert.All(snapshots, s => Assert.NotNull(s));
    }

    [Fact]
    public void Listener_on_an_empty_collection_starts_with_an_empty_snapshot()
    {
        var user = SignUp();
        var snapshots = new List<QuerySnapshot?>();
        var handle = Children(user).Listen(snapshots.Add);
        // An empty collection still reports once, so a caller waiting for its first snapshot is
        // not left hanging.
        Queue.RunUntil(() => snapshots.Count == 1);
        Assert.Empty(snapshots[0]!.Changes);
        Assert.Empty(snapshots[0]!.Documents);
        handle.Stop();
    }

    [Fact]
    public void Download_writes_the_file_and_refuses_paths_outside_the_videos()
    {
        SignUp();
        using var target = new TempFolder();
        string local = Path.Combine(target.Path, VideoName);
        var task = Backend.FileStore.Reference("videos_hebrew/" + VideoName).DownloadToFileAsync(local);
        // The download may not finish inside the call; its completion comes through the queue.
        Assert.False(task.IsCompleted);
        Queue.Await(task);
        Assert.Equal(5000, new FileInfo(local).Length);
        // The finished file must be the only one in the folder, with no partial copy beside it.
        Assert.Equal(new[] { local }, Directory.GetFiles(target.Path));

        // These leave the videos folder, miss its prefix, have another extension or have no file
        // name. They are refused as PermissionDenied, whereas a well-formed name with no file
        // behind it, tried last, is NotFound.
        foreach (var path in new[] { "videos_hebrew/../backend.db", "backend.db", "videos_hebrew/x.txt", "videos_hebrew/" })
        {
            var error = Assert.IsType<BackendException>(Queue.Fault(Backend.FileStore.Reference(path).DownloadToFileAsync(local + ".2")));
            Assert.Equal(BackendException.PermissionDenied, error.Code);
        }
        Assert.Equal(BackendException.NotFound, Assert.IsType<BackendException>(
            Queue.Fault(Backend.FileStore.Reference("videos_hebrew/27_tav.mp4").DownloadToFileAsync(local + ".3"))).Code);
    }

    [Fact]
    public void A_download_that_fails_leaves_no_temporary_file_and_a_later_one_replaces_the_old_file()
    {
        using var target = new TempFolder();
        string local = Path.Combine(target.Path, "sub", VideoName);
        // Signed out: refused, and nothing is written.
        Assert.Equal(BackendException.Unauthenticated, Assert.IsType<BackendException>(
            Queue.Fault(Backend.FileStore.Reference("videos_hebrew/" + VideoName).DownloadToFileAsync(local))).Code);
        Assert.False(File.Exists(local));

        SignUp();
        // A folder stands where the file should go: the rename fails and the temporary copy goes with it.
        Directory.CreateDirectory(local);
        Queue.Fault(Backend.FileStore.Reference("videos_hebrew/" + VideoName).DownloadToFileAsync(local));
        // Only the blocking folder may be left; a temporary copy that stayed behind would be a
        // second entry.
        Assert.Equal(new[] { local }, Directory.GetFileSystemEntries(Path.GetDirectoryName(local)!));

        Directory.Delete(local);
        File.WriteAllText(local, "an older copy");
        Queue.Await(Backend.FileStore.Reference("videos_hebrew/" + VideoName).DownloadToFileAsync(local));
        // The older copy has 13 characters, so a length of 5,000 shows that it was replaced as a
        // whole.
        Assert.Equal(5000, new FileInfo(local).Length);
        Assert.Equal(new[] { local }, Directory.GetFileSystemEntries(Path.GetDirectoryName(local)!));
    }

    [Fact]
    public void Operations_after_shutdown_end_cancelled()
    {
        var user = SignUp();
        var doc = ParentDoc(user);
        ((IDisposable)Backend).Dispose();
        var task = doc.GetAsync();
        // Shutdown must still end the task, as cancelled rather than faulted, so code waiting on
        // it is released.
        Queue.RunUntil(() => task.IsCompleted);
        Assert.True(task.IsCanceled);
        Assert.Null(task.Exception);
        // Gives the test's own Dispose a live provider to close.
        Backend = Start();
    }
}
