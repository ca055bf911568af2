using LetterTrail.Engine;

namespace LetterTrail.Backend.Remote;

/// <summary>
/// What the networked provider's parts share: the connection, the main-thread dispatcher and Run, which
/// runs a call off the main thread and posts its completion, exactly as the embedded provider does.
/// </summary>
internal sealed class RemoteRuntime : IDisposable
{
    private readonly CancellationTokenSource _shutdown = new();

    public RemoteRuntime(IMainThreadDispatcher dispatcher, RemoteBackendOptions options)
    {
        Dispatcher = dispatcher;
        Options = options;
        Address = ServerAddress.Parse(options.Url, out string error);
        AddressError = error;
        Folder = Path.Combine(options.DataFolder ?? DataPaths.PersistentDataPath, "backend");
        if (Address != null) Connection = new RemoteConnection(Address, options.RequestTimeout);
    }

    public IMainThreadDispatcher Dispatcher { get; }
    public RemoteBackendOptions Options { get; }
    public ServerAddress? Address { get; }
    public string AddressError { get; }
    public string Folder { get; }
    public RemoteConnection? Connection { get; }
    public CancellationToken Shutdown => _shutdown.Token;
    public bool IsShutDown => _shutdown.IsCancellationRequested;
    public RemoteSignInFile SignInFile => new(Folder);

    public RemoteConnection RequireConnection()
        => Connection ?? throw new BackendException(BackendException.Unavailable, "The backend address is not usable: " + AddressError + ".");

    /// <summary>On success onMain runs on the main thread just before the task completes; stateEvent is posted after it.</summary>
    public BackendTask<T> Run<T>(Func<CancellationToken, Task<T>> work, Action<T>? onMain = null, Action? stateEvent = null)
    {
        var task = new BackendTask<T>(Dispatcher);
        if (IsShutDown)
        {
            Dispatcher.Post(task.SetCanceled);
            return task;
        }
        _ = Task.Run(async () =>
        {
            T result;
            try { result = await work(Shutdown); }
            catch (OperationCanceledException) when (IsShutDown)
            {
                Dispatcher.Post(task.SetCanceled);
                return;
            }
            catch (Exception ex)
            {
                var error = Plain(ex);
                Dispatcher.Post(() => task.SetFaulted(error));
                return;
            }
            if (IsShutDown) { Dispatcher.Post(task.SetCanceled); return; }
            Dispatcher.Post(() => { onMain?.Invoke(result); task.SetResult(result); });
            if (stateEvent != null) Dispatcher.Post(stateEvent);
        });
        return task;
    }

    /// <summary>Work without a task (sign-out on the server); failures are logged.</summary>
    public void Background(string what, Func<CancellationToken, Task> work)
    {
        _ = Task.Run(async () =>
        {
            try { await work(Shutdown); }
            catch (OperationCanceledException) when (IsShutDown) { }
            catch (Exception ex) { Log.Warning("backend {0} failed: {1}", what, ex.Message); }
        });
    }

    public static BackendException NotUnderstood() => new(BackendException.Unavailable, "The server's answer is not understood.");

    private static Exception Plain(Exception ex)
    {
        if (ex is AuthException or BackendException) return ex;
        // An answer of another shape than the family server's (a proxy's page, another service).
        if (ex is KeyNotFoundException or InvalidOperationException or System.Text.Json.JsonException or FormatException) return NotUnderstood();
        Log.Error("backend call failed: {0}", ex.ToString());
        return new BackendException(BackendException.Internal, "The backend failed: " + ex.Message);
    }

    public void Dispose()
    {
        if (_shutdown.IsCancellationRequested) return;
        _shutdown.Cancel();
        Connection?.Dispose();
    }
}
