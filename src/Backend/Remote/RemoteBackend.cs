using LetterTrail.Engine;

namespace LetterTrail.Backend.Remote;

/// <summary>
/// The networked provider: a family server over HTTPS. Completions, the state event and listener snapshots
/// are posted to the main-thread dispatcher, as with the embedded provider. A server that cannot be reached
/// gives faulted tasks with error 101, never an empty answer.
/// </summary>
public sealed class RemoteBackend : IBackend, IDisposable
{
    private readonly RemoteRuntime _runtime;
    private readonly RemoteAuth _auth;

    public RemoteBackend(IMainThreadDispatcher dispatcher, RemoteBackendOptions options)
    {
        _runtime = new RemoteRuntime(dispatcher, options);
        _auth = new RemoteAuth(_runtime);
        Db = new RemoteDocuments(_runtime, _auth);
        FileStore = new RemoteFileStore(_runtime, _auth);
    }

    public IFileStore FileStore { get; }
    public IAuth Auth => _auth;
    public IDocumentDb Db { get; }

    /// <summary>
    /// The address is usable and a kept sign-in is read back; the server itself is not asked, so a server
    /// that is down makes calls fail one by one instead of leaving the game without a backend.
    /// </summary>
    public BackendTask<BackendStatus> CheckDependenciesAsync()
    {
        bool signedIn = _auth.Current != null;
        RemoteUser? restored = null;
        return _runtime.Run(_ =>
        {
            _runtime.RequireConnection();
            if (!signedIn) restored = _auth.RestoreKept();
            return Task.FromResult(BackendStatus.Available);
        }, onMain: _ =>
        {
            if (restored != null) _auth.AdoptRestored(restored);
        });
    }

    /// <summary>Calls still running end as cancelled; listener streams close.</summary>
    public void Dispose() => _runtime.Dispose();
}
