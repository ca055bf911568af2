/*
 * Starts and stops the HTTP server and ties its storage, change feed, rate limits and certificate
 * together. StartAsync checks the settings, opens the storage, then builds and starts the web
 * application, and returns an instance only once the port is bound. The instance owns the
 * application, the change notifications and the storage, and DisposeAsync releases them in that
 * order. StreamCounts separately caps the open streams per session hash, with TryEnter and Leave
 * called in pairs.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using LetterTrail.Backend;
using LetterTrail.Backend.Core;
using LetterTrail.Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace LetterTrail.Server;

/// <summary>
/// The family server: the backend's engines behind a versioned HTTP API. It holds no state of its own
/// beyond open listener streams, so several processes can serve one PostgreSQL database.
/// </summary>
public sealed class FamilyServer : IAsyncDisposable
{
    /// <summary>
    /// 1,048,576 bytes, set as Kestrel's request body limit in StartAsync.
    /// </summary>
    public const int MaxRequestBytes = 1024 * 1024;

    private readonly WebApplication _app;
    private readonly IServerStorage _storage;
    private readonly ChangeNotifications _changes;

    private FamilyServer(WebApplication app, IServerStorage storage, ChangeNotifications changes, Uri address, string? fingerprint)
    {
        _app = app;
        _storage = storage;
        _changes = changes;
        Address = address;
        Fingerprint = fingerprint;
    }

    /// <summary>The address clients use, with the bound port.</summary>
    public Uri Address { get; }

    /// <summary>SHA-256 of the TLS certificate in upper-case hex; null for plain HTTP.</summary>
    public string? Fingerprint { get; }

    public string StorageKind => _storage.Kind;

    /// <summary>What a game is started with: the address, and the pin when there is a certificate.</summary>
    public string ClientUrl => Address.GetLeftPart(UriPartial.Authority) + (Fingerprint != null ? "#sha256=" + Fingerprint : "");

    public static async Task<FamilyServer> StartAsync(ServerSettings settings)
    {
        var endpoint = ParseListen(settings.Listen);
        // Checked before any folder or storage is created, so a refused configuration leaves
        // nothing behind.
        if (settings.PlainHttp && !IPAddress.IsLoopback(endpoint.Address))
            throw new InvalidOperationException("Plain HTTP is only allowed on a loopback address; configure a certificate instead.");
        PrivateFile.EnsureFolder(settings.DataFolder);

        // FileDatabaseStorage gets the same feed object as ChangeNotifications, so what it
        // publishes there reaches the streams directly. SharedDatabaseStorage is not given the
        // feed; its changes come back through LISTEN.
        var sharedFeed = new ChangeFeed();
        IServerStorage storage = string.IsNullOrEmpty(settings.Database)
            ? new FileDatabaseStorage(Path.Combine(settings.DataFolder, "backend"), sharedFeed)
            : new SharedDatabaseStorage(settings.Database);
        ChangeNotifications? changes = null;
        try
        {
            // Run expects a result, hence the unused 0.
            storage.Run(store => { Tokens.RemoveExpired(store, settings.Clock()); return 0; });
            var files = new FileStoreEngine(Path.Combine(settings.DataFolder, "files"));
            // An IOException while seeding is logged and the server still starts; other exceptions
            // end the start through the outer catch.
            try
            {
                int seeded = files.Seed(settings.Videos);
                if (seeded > 0) Log.Info("server: {0} videos added to the file store", seeded);
            }
            catch (IOException ex) { Log.Warning("server: the file store could not be seeded: {0}", ex.Message); }

            changes = new ChangeNotifications(storage, sharedFeed);
            X509Certificate2? certificate = settings.PlainHttp ? null : ServerCertificate.LoadOrCreate(settings);

            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = MaxRequestBytes;
                k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
                k.Listen(endpoint, listen =>
                {
                    if (certificate != null) listen.UseHttps(certificate);
                });
            });
            builder.Services.AddRateLimiter(o =>
            {
                // The middleware would otherwise answer 503.
                o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
                // One counter per client address, over fixed one-minute windows, for requests to
                // all endpoints.
                o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx => RateLimitPartition.GetFixedWindowLimiter(
                    ClientAddress(ctx), _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.RequestsPerMinute, Window = TimeSpan.FromMinutes(1) }));
                // Endpoints with this policy count against both limits. The policy's limit is a
                // tenth of the general one but at least 10: 600 requests per minute give 60, and
                // 50 give 10 rather than 5.
                o.AddPolicy(Api.AuthPolicy, ctx => RateLimitPartition.GetFixedWindowLimiter(
                    ClientAddress(ctx), _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(10, settings.RequestsPerMinute / 10), Window = TimeSpan.FromMinutes(1) }));
            });

            var app = builder.Build();
            app.UseRateLimiter();
            new Api(settings, storage, changes).Map(app);
            await app.StartAsync();

            // Read after StartAsync because a configured port of 0 is replaced by a real one only
            // when the socket is bound.
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            // Wildcard hosts are swapped for loopback ones just to make the text a parsable URI;
            // the port is all that is kept.
            var port = new Uri(bound.Replace("0.0.0.0", "127.0.0.1").Replace("[::]", "[::1]")).Port;
            string host = IPAddress.Any.Equals(endpoint.Address) || IPAddress.IPv6Any.Equals(endpoint.Address) ? "127.0.0.1" : endpoint.Address.ToString();
            if (endpoint.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 && host != "127.0.0.1") host = "[" + host + "]";
            var address = new Uri((certificate != null ? "https://" : "http://") + host + ":" + port + "/");
            return new FamilyServer(app, storage, changes, address, certificate == null ? null : ServerCertificate.Fingerprint(certificate));
        }
        catch
        {
            // Still null if the failure came before the notifications were created. They go before
            // the storage because their reading task queries it.
            changes?.Dispose();
            storage.Dispose();
            throw;
        }
    }

    /// <summary>Completes once the server hears changes made through other processes (at once on SQLite).</summary>
    public Task WhenListening => _storage is SharedDatabaseStorage ? _changes.Listening.Task : Task.CompletedTask;

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // Requests get up to five seconds to finish while the storage is still open. The finally
        // block releases everything even if stopping throws, with the storage last because the
        // others use it.
        try { await _app.StopAsync(TimeSpan.FromSeconds(5)); }
        finally
        {
            await _app.DisposeAsync();
            _changes.Dispose();
            _storage.Dispose();
        }
    }

    /// <summary>
    /// Partition key of the rate limits; connections without a remote address share the one
    /// "unknown" counter.
    /// </summary>
    internal static string ClientAddress(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static IPEndPoint ParseListen(string listen)
    {
        if (IPEndPoint.TryParse(listen, out var ep) && listen.Contains(':')) return ep;
        throw new InvalidOperationException("Listen must be an address and a port, such as 0.0.0.0:8443 or 127.0.0.1:0 (got \"" + listen + "\").");
    }
}

/// <summary>Open listener streams of this process per sign-in, for the per-sign-in limit.</summary>
internal sealed class StreamCounts
{
    /// <summary>
    /// Keyed by hex text because byte arrays compare by reference, not content.
    /// </summary>
    private readonly ConcurrentDictionary<string, int> _counts = new();

    /// <summary>
    /// Takes a slot if fewer than max are in use; each true result needs one Leave. TryUpdate
    /// succeeds only if the count is still the one read, so two callers cannot both take the last
    /// slot; the loser reads again. With max 2, the third caller gets false.
    /// </summary>
    public bool TryEnter(byte[] sessionHash, int max)
    {
        string key = Convert.ToHexString(sessionHash);
        while (true)
        {
            int now = _counts.GetOrAdd(key, 0);
            if (now >= max) return false;
            if (_counts.TryUpdate(key, now + 1, now)) return true;
        }
    }

    public void Leave(byte[] sessionHash)
    {
        string key = Convert.ToHexString(sessionHash);
        _counts.AddOrUpdate(key, 0, (_, n) => Math.Max(0, n - 1));
        // Removes the entry only while its count is still 0, so closed sessions do not pile up and
        // a stream that entered in between keeps its count.
        _counts.TryRemove(new KeyValuePair<string, int>(key, 0));
    }
}
