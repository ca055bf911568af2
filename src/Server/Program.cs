using LetterTrail.Engine;
using Microsoft.Extensions.Configuration;

namespace LetterTrail.Server;

public static class Program
{
    /// <summary>Settings from /etc/lettertrail/server.json, then LETTERTRAIL_SERVER_* variables, then --Key=value arguments.</summary>
    public static async Task<int> Main(string[] args)
    {
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Environment.GetEnvironmentVariable("LETTERTRAIL_SERVER_CONFIG") ?? "/etc/lettertrail/server.json", optional: true)
            .AddEnvironmentVariables("LETTERTRAIL_SERVER_")
            .AddCommandLine(args)
            .Build();
        var settings = ServerSettings.From(configuration);
        // Database calls block their thread; a pool that starts wide keeps a burst of devices from queueing behind its growth.
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 256), Math.Max(io, 256));
        FamilyServer server;
        try { server = await FamilyServer.StartAsync(settings); }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or Npgsql.NpgsqlException or LetterTrail.Backend.BackendException
                                   or System.Security.Cryptography.CryptographicException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("LetterTrail server: " + ex.Message);
            return 1;
        }
        Log.Info("LetterTrail server on {0} with {1}", server.Address, server.StorageKind);
        Console.WriteLine("address: " + server.Address);
        if (server.Fingerprint != null) Console.WriteLine("certificate SHA-256: " + server.Fingerprint);
        Console.WriteLine("start the game with: --backend \"" + server.ClientUrl + "\"");
        // Ctrl+C and SIGTERM (systemd's stop) end the host; open streams close, the database is left clean.
        await server.WaitForShutdownAsync();
        await server.DisposeAsync();
        return 0;
    }
}
