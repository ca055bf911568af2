using LetterTrail.Engine;

namespace LetterTrail.Backend.Embedded;

/// <summary>
/// The default backend: in-process, one SQLite file in the data folder's backend/ folder, all work on
/// one background worker, every completion posted to the main thread.
/// </summary>
public sealed class EmbeddedBackend : IBackend, IDisposable
{
    private readonly EmbeddedRuntime _runtime;
    private readonly EmbeddedAuth _auth;

    public EmbeddedBackend(IMainThreadDispatcher dispatcher, EmbeddedBackendOptions? options = null)
        : this(dispatcher, options ?? new EmbeddedBackendOptions(), new WorkerThreadScheduler(), null) { }

    internal EmbeddedBackend(IMainThreadDispatcher dispatcher, EmbeddedBackendOptions options, IWorkScheduler scheduler, BackendTestHooks? hooks)
    {
        _runtime = new EmbeddedRuntime(dispatcher, options, scheduler, hooks);
        _auth = new EmbeddedAuth(_runtime);
        Db = new EmbeddedDocuments(_runtime, _auth);
        FileStore = new EmbeddedFileStore(_runtime, _auth);
    }

    /// <summary>The backend/ folder holding the database, the kept sign-in, the outbox and the file store.</summary>
    public string Folder => _runtime.Folder;

    public IFileStore FileStore { get; }
    public IAuth Auth => _auth;
    public IDocumentDb Db { get; }

    public BackendDataNotice? DataNotice => _runtime.Recovery switch
    {
        null => null,
        { Complete: true } => new BackendDataNotice(false,
            "The family data saved on this computer was damaged. All of it was recovered."),
        _ => new BackendDataNotice(true,
            "The family data saved on this computer was damaged. What could be read was recovered; some of it was lost."),
    };

    /// <summary>Opens the store and restores a kept sign-in; a damaged or locked store faults with the reason.</summary>
    public BackendTask<BackendStatus> CheckDependenciesAsync()
    {
        bool signedIn = _auth.Current != null;
        EmbeddedUser? restored = null;
        return _runtime.Run(OperationKind.CheckDependencies, () =>
        {
            if (!signedIn) restored = _auth.RestoreKept();
            return BackendStatus.Available;
        }, onMain: _ =>
        {
            if (restored != null) _auth.AdoptRestored(restored);
        });
    }

    /// <summary>Operations still queued end as cancelled; the database file is closed.</summary>
    public void Dispose() => _runtime.Dispose();
}
