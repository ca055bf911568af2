using LetterTrail.Backend.Embedded;
using LetterTrail.Engine;

namespace LetterTrail.Backend;

/// <summary>
/// The embedded backend with the worker replaced by inline work and with test hooks: completions still
/// arrive only through the main-thread queue, so draining it once is one frame. Uses a temporary data
/// folder unless one is given, and a cheap password hash.
/// </summary>
public sealed class TestBackend : IBackend, IDisposable
{
    private readonly EmbeddedBackend _inner;
    private readonly string? _ownedFolder;

    public TestBackend(IMainThreadDispatcher dispatcher, string? dataFolder = null, int passwordIterations = 1_000)
    {
        if (dataFolder == null)
        {
            _ownedFolder = Path.Combine(Path.GetTempPath(), "lettertrail-testbackend-" + Guid.NewGuid().ToString("N"));
            dataFolder = _ownedFolder;
        }
        Now = DateTimeOffset.UtcNow;
        var options = new EmbeddedBackendOptions
        {
            DataFolder = dataFolder,
            PasswordIterations = passwordIterations,
            Clock = () => Now,
            VideoSource = null,
        };
        _inner = new EmbeddedBackend(dispatcher, options, new InlineScheduler(), Hooks);
    }

    public BackendTestHooks Hooks { get; } = new();

    /// <summary>The backend's clock; move it to test expiries, throttling and the recent-sign-in rule.</summary>
    public DateTimeOffset Now { get; set; }

    public string Folder => _inner.Folder;

    public IFileStore FileStore => _inner.FileStore;
    public IAuth Auth => _inner.Auth;
    public IDocumentDb Db => _inner.Db;
    public BackendDataNotice? DataNotice => _inner.DataNotice;
    public BackendTask<BackendStatus> CheckDependenciesAsync() => _inner.CheckDependenciesAsync();

    public void Dispose()
    {
        _inner.Dispose();
        if (_ownedFolder != null)
        {
            try { Directory.Delete(_ownedFolder, true); } catch (IOException) { /* a leftover temp folder is harmless */ }
        }
    }
}
