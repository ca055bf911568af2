using LetterTrail.Engine;

namespace LetterTrail.Backend.Tests;

/// <summary>The networked provider against an in-process server on SQLite, over TLS with a pinned certificate.</summary>
public sealed class RemoteFileDatabaseContractTests : BackendContractTests, IDisposable
{
    private LocalServer? _server;

    protected override IBackend CreateBackend(MainThreadQueue queue, string dataFolder, string videoSource)
    {
        _server ??= new LocalServer(postgres: false, tls: true, videos: videoSource);
        return _server.Client(queue, dataFolder);
    }

    public new void Dispose()
    {
        base.Dispose();
        _server?.Dispose();
    }
}

/// <summary>The networked provider against an in-process server on PostgreSQL, over plain HTTP on loopback.</summary>
public sealed class RemoteSharedDatabaseContractTests : BackendContractTests, IDisposable
{
    private LocalServer? _server;

    protected override IBackend CreateBackend(MainThreadQueue queue, string dataFolder, string videoSource)
    {
        _server ??= new LocalServer(postgres: true, videos: videoSource);
        return _server.Client(queue, dataFolder);
    }

    public new void Dispose()
    {
        base.Dispose();
        _server?.Dispose();
    }
}
