using LetterTrail.Backend.Remote;
using LetterTrail.Engine;
using LetterTrail.Server;

namespace LetterTrail.Backend.Tests;

/// <summary>A family server in this process on loopback, on SQLite in a temporary folder or on a fresh PostgreSQL database.</summary>
internal sealed class LocalServer : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly string? _database;
    private bool _stopped;

    public LocalServer(bool postgres, bool tls = false, string? videos = null, string? database = null, int port = 0)
    {
        _database = database ?? (postgres ? TestDatabaseCluster.Instance.NewDatabase() : null);
        OwnsDatabase = database == null && postgres;
        Settings = new ServerSettings
        {
            DataFolder = _data.Path,
            Database = _database,
            Listen = "127.0.0.1:" + port,
            PlainHttp = !tls,
            PasswordIterations = 1_000,
            Videos = videos,
            RequestsPerMinute = 1_000_000,
        };
        Server = FamilyServer.StartAsync(Settings).GetAwaiter().GetResult();
        Server.WhenListening.Wait(TimeSpan.FromSeconds(10));
    }

    public ServerSettings Settings { get; }
    public FamilyServer Server { get; private set; }
    public string? Database => _database;
    public bool OwnsDatabase { get; }
    public string DataFolder => _data.Path;
    public string Url => Server.ClientUrl;

    public RemoteBackend Client(MainThreadQueue queue, string dataFolder, string? url = null)
        => new(queue, new RemoteBackendOptions { Url = url ?? Url, DataFolder = dataFolder, FirstReconnectDelay = TimeSpan.FromMilliseconds(200) });

    /// <summary>Stops the server; Restart brings it back on the same port.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Stops the server when it runs and starts it again on the same port and data.</summary>
    public void Restart()
    {
        int port = Server.Address.Port;
        Stop();
        _stopped = false;
        Settings.Listen = "127.0.0.1:" + port;
        Server = FamilyServer.StartAsync(Settings).GetAwaiter().GetResult();
        Server.WhenListening.Wait(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        Stop();
        if (OwnsDatabase) TestDatabaseCluster.Instance.DropDatabase(_database!);
        _data.Dispose();
    }
}
