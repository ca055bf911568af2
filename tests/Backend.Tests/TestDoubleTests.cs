/*
 * Checks that the test backend can be steered by its hooks: an operation can be made to fault,
 * cancel or wait, and the order of two notifications can be swapped. The constructor builds a
 * backend on a MainThreadQueue, signs up one user and stores one child document, and the tests
 * then start operations and pump that queue to move them along. Hooks are set before the operation
 * they are meant for is started. Results are seen only after the queue has run, so the asserts
 * depend on where Await, Settle and RunUntil stand.
 */
using LetterTrail.Engine;

namespace LetterTrail.Backend.Tests;

public sealed class TestDoubleTests : IDisposable
{
    private readonly MainThreadQueue _queue = new();
    private readonly TestBackend _backend;
    private readonly IBackendUser _user;
    private readonly DocumentRef _child;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the hooks, user or documents
    /// of another. The order matters: Children reads _user.UserId, so the user has to exist before
    /// the child is added. The last Settle works off what the setup left in the queue, so that a
    /// test starts from a quiet one.
    /// </summary>
    public TestDoubleTests()
    {
        _backend = new TestBackend(_queue);
        _queue.Await(_backend.CheckDependenciesAsync());
        _user = _queue.Await(_backend.Auth.CreateUserAsync("ada@example.com", "correct horse")).User;
        _child = _queue.Await(Children.AddAsync(Fields.Child()));
        _queue.Settle();
    }

    /// <summary>
    /// Builds the path parents/{UserId}/children anew on each access, and so can be used only once
    /// _user is set.
    /// </summary>
    private CollectionRef Children => _backend.Db.Collection("parents").Document(_user.UserId).Collection("children");

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// Maps a kind to one real call on the prepared backend. CreateUser signs up bob because ada
    /// already exists from the constructor. A kind without an arm throws, so a value added to
    /// OperationKind fails the theory until it gets a call here.
    /// </summary>
    private BackendTask Start(OperationKind kind) => kind switch
    {
        OperationKind.CheckDependencies => _backend.CheckDependenciesAsync(),
        OperationKind.CreateUser => _backend.Auth.CreateUserAsync("bob@example.com", "correct horse"),
        OperationKind.SignIn => _backend.Auth.SignInAsync("ada@example.com", "correct horse"),
        OperationKind.SendPasswordReset => _backend.Auth.SendPasswordResetAsync("ada@example.com"),
        OperationKind.UpdateProfile => _user.UpdateProfileAsync("Ada"),
        OperationKind.Reauthenticate => _user.ReauthenticateAsync(_backend.Auth.EmailCredential("ada@example.com", "correct horse")),
        OperationKind.DeleteUser => _user.DeleteAsync(),
        OperationKind.GetDocument => _child.GetAsync(),
        OperationKind.QueryCollection => Children.GetAsync(),
        OperationKind.SetDocument => _child.SetAsync(Fields.Of(("Name", "B")), merge: true),
        OperationKind.UpdateDocument => _child.UpdateAsync(Fields.Of(("Name", "C"))),
        OperationKind.AddDocument => Children.AddAsync(Fields.Child()),
        OperationKind.DeleteDocument => _child.DeleteAsync(),
        OperationKind.Download => _backend.FileStore.Reference("videos_hebrew/1_Aleph.mp4").DownloadToFileAsync(Path.Combine(_backend.Folder, "x.mp4")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Takes the cases from the enum itself, so a new OperationKind is tested without a change to
    /// this list.
    /// </summary>
    public static TheoryData<OperationKind> Kinds => new(Enum.GetValues<OperationKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_operation_can_be_made_to_fault_cancel_or_wait(OperationKind kind)
    {
        // The three phases run on one backend, and each hook is used up by the Start that follows
        // it; otherwise the injected failure would also hit the canceled and the held call.
        _backend.Hooks.FaultNext(kind, "injected failure");
        var faulted = Start(kind);
        // The fault must not show before the queue runs: even an injected failure arrives
        // asynchronously.
        Assert.False(faulted.IsCompleted);
        Assert.Equal("injected failure", _queue.Fault(faulted).Message);

        _backend.Hooks.CancelNext(kind);
        var canceled = Start(kind);
        _queue.RunUntil(() => canceled.IsCompleted);
        Assert.True(canceled.IsCanceled);

        var held = _backend.Hooks.HoldNext(kind);
        var waiting = Start(kind);
        // The hold is reached by Start itself, before the queue is pumped. Settling afterwards
        // must leave the task open, which shows that only Release lets it go on.
        Assert.True(held.IsReached);
        _queue.Settle();
        Assert.False(waiting.IsCompleted);
        held.Release();
        _queue.RunUntil(() => waiting.IsCompleted);
        // Released, it runs for real: the download has no file in the double's store and faults as not-found.
        if (kind == OperationKind.Download) Assert.Equal(BackendException.NotFound, ((BackendException)waiting.Exception!.InnerExceptions[0]).Code);
        else Assert.True(waiting.IsCompletedSuccessfully, Frames.Describe(waiting));
    }

    [Fact]
    public void Sign_in_fault_can_carry_an_auth_code()
    {
        // This overload takes the exception itself instead of a message, so a test can check how a
        // caller reacts to a given error code.
        _backend.Hooks.FaultNext(OperationKind.SignIn, new AuthException(AuthErrorCodes.WrongPassword, "The password is invalid."));
        var task = _backend.Auth.SignInAsync("ada@example.com", "correct horse");
        _queue.Fault(task);
        Assert.Equal(AuthErrorCodes.WrongPassword, Assert.IsType<AuthException>(task.Exception!.GetBaseException()).ErrorCode);
    }

    [Theory]
    [InlineData(false, "completed", "event")]
    [InlineData(true, "event", "completed")]
    public void The_order_of_completion_and_state_event_can_be_flipped(bool flip, string first, string second)
    {
        _backend.Hooks.StateEventBeforeCompletion = flip;
        // Both callbacks write to one list, and the whole list is compared, so a second state
        // event would fail the test as surely as a wrong order.
        var order = new List<string>();
        _backend.Auth.StateChanged += (_, _) => order.Add("event");
        var task = _backend.Auth.SignInAsync("ada@example.com", "correct horse");
        task.ThenOnMainThread(_ => order.Add("completed"));
        _queue.Settle();
        Assert.Equal(new[] { first, second }, order);
        Assert.NotNull(_backend.Auth.CurrentUser);
    }

    [Theory]
    [InlineData(false, "echo", "completed")]
    [InlineData(true, "completed", "echo")]
    public void The_order_of_write_completion_and_listener_echo_can_be_flipped(bool flip, string first, string second)
    {
        // The listener may report the existing child before any write. Settling and then clearing
        // the list drops that first snapshot, so only the one caused by the update is compared.
        var order = new List<string>();
        var handle = Children.Listen(_ => order.Add("snapshot"));
        _queue.Settle();
        order.Clear();

        _backend.Hooks.EchoAfterCompletion = flip;
        var task = _child.UpdateAsync(Fields.Of(("Name", "Z")));
        task.ThenOnMainThread(_ => order.Add("completed"));
        _queue.Settle();
        Assert.Equal(new[] { first, second }, order.Select(o => o == "snapshot" ? "echo" : o));
        handle.Stop();
    }
}
