using LetterTrail.Backend.Core;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Embedded;

/// <summary>
/// What the embedded provider's parts share: the store and engines (touched only by the worker),
/// the main-thread dispatcher, and Run, which turns worker results into posted completions.
/// </summary>
internal sealed class EmbeddedRuntime : IDisposable
{
    private readonly IWorkScheduler _scheduler;
    private readonly EmbeddedBackendOptions _options;
    private readonly List<Action> _deferredEchoes = new();
    private volatile bool _shutdown;
    private bool _deferEchoes;
    private BackendStore? _store;
    private Exception? _openError;

    public EmbeddedRuntime(IMainThreadDispatcher dispatcher, EmbeddedBackendOptions options, IWorkScheduler scheduler, BackendTestHooks? hooks)
    {
        Dispatcher = dispatcher;
        _options = options;
        _scheduler = scheduler;
        Hooks = hooks;
        Clock = options.Clock;
        Folder = Path.Combine(options.DataFolder ?? DataPaths.PersistentDataPath, "backend");
        Ids = new IdGenerator(Clock);
    }

    public IMainThreadDispatcher Dispatcher { get; }
    public BackendTestHooks? Hooks { get; }
    public Func<DateTimeOffset> Clock { get; }
    public string Folder { get; }
    public IdGenerator Ids { get; }
    public ChangeFeed Feed { get; } = new();
    public AuthEngine AuthEngine { get; private set; } = null!;
    public DocumentEngine Documents { get; private set; } = null!;
    /// <summary>Set on the worker when the open found the database damaged; read after the check completes.</summary>
    public StoreRecovery? Recovery { get; private set; }
    public FileStoreEngine Files { get; private set; } = null!;
    public SignInFile SignInFile => new(Folder);
    public Outbox Outbox => new(Path.Combine(Folder, "outbox"));

    /// <summary>Worker only. Opens the store once; a failure is kept and repeated to every later operation.</summary>
    public void EnsureOpen()
    {
        if (_store != null) return;
        if (_openError != null) throw _openError;
        try
        {
            _store = BackendStore.Open(Folder);
        }
        catch (BackendException ex)
        {
            _openError = ex;
            throw;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            _openError = new BackendException(BackendException.Unavailable, "The backend could not open " + Folder + ": " + ex.Message);
            throw _openError;
        }
        Recovery = _store.Recovery;
        AuthEngine = new AuthEngine(_store, new PasswordHasher(_options.PasswordIterations), Clock);
        Documents = new DocumentEngine(_store, Feed, Ids, Clock);
        Files = new FileStoreEngine(Path.Combine(Folder, "files"));
        try
        {
            int seeded = Files.Seed(_options.VideoSource);
            if (seeded > 0) Log.Info("backend file store: {0} videos added", seeded);
        }
        catch (IOException ex)
        {
            Log.Warning("backend file store could not be seeded: {0}", ex.Message);
        }
    }

    /// <summary>
    /// Runs work on the worker. On success onMain runs on the main thread just before the task
    /// completes; stateEvent, when given, is posted after the completion (or before, when flipped).
    /// </summary>
    public BackendTask<T> Run<T>(OperationKind kind, Func<T> work, Action<T>? onMain = null, Action? stateEvent = null)
    {
        var task = new BackendTask<T>(Dispatcher);
        void Execute()
        {
            if (_shutdown) { Dispatcher.Post(task.SetCanceled); return; }
            _deferEchoes = Hooks?.EchoAfterCompletion == true;
            try
            {
                T result;
                try
                {
                    EnsureOpen();
                    result = work();
                }
                catch (OperationCanceledException)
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
                bool flipped = stateEvent != null && Hooks?.StateEventBeforeCompletion == true;
                if (flipped)
                {
                    Dispatcher.Post(() => { onMain?.Invoke(result); stateEvent!(); });
                    Dispatcher.Post(() => task.SetResult(result));
                }
                else
                {
                    Dispatcher.Post(() => { onMain?.Invoke(result); task.SetResult(result); });
                    if (stateEvent != null) Dispatcher.Post(stateEvent);
                }
            }
            finally
            {
                FlushDeferredEchoes();
            }
        }

        switch (Hooks?.Take(kind))
        {
            case Exception injected:
                Dispatcher.Post(() => task.SetFaulted(injected));
                break;
            case BackendTestHooks.Cancel:
                Dispatcher.Post(task.SetCanceled);
                break;
            case HeldOperation held:
                held.Attach(() => Schedule(Execute, task));
                break;
            default:
                Schedule(Execute, task);
                break;
        }
        return task;
    }

    /// <summary>Background work without a task (sign-out, listener set-up); failures are logged.</summary>
    public void Background(string what, Action work)
    {
        _scheduler.Schedule(() =>
        {
            if (_shutdown) return;
            try
            {
                EnsureOpen();
                work();
            }
            catch (Exception ex)
            {
                Log.Warning("backend {0} failed: {1}", what, ex.Message);
            }
            finally
            {
                FlushDeferredEchoes();
            }
        });
    }

    /// <summary>Listener snapshots go through here so a test can move them after the write's completion.</summary>
    public void PostEcho(Action deliver)
    {
        if (_deferEchoes) _deferredEchoes.Add(deliver);
        else Dispatcher.Post(deliver);
    }

    private void FlushDeferredEchoes()
    {
        _deferEchoes = false;
        foreach (var echo in _deferredEchoes) Dispatcher.Post(echo);
        _deferredEchoes.Clear();
    }

    private void Schedule<T>(Action execute, BackendTask<T> task)
    {
        if (!_scheduler.Schedule(execute)) Dispatcher.Post(task.SetCanceled);
    }

    /// <summary>Service errors pass as they are; anything else becomes a plain error whose message says what failed.</summary>
    private static Exception Plain(Exception ex)
    {
        if (ex is AuthException or BackendException) return ex;
        Log.Error("backend operation failed: {0}", ex.ToString());
        return new BackendException(BackendException.Internal, "The backend failed: " + ex.Message);
    }

    public void Dispose()
    {
        _shutdown = true;
        _scheduler.Dispose();
        _store?.Dispose();
        _store = null;
    }
}
