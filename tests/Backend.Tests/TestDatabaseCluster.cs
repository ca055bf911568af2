using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace LetterTrail.Backend.Tests;

/// <summary>
/// A throw-away PostgreSQL cluster for the tests: initdb and pg_ctl from the installed package, on a free
/// loopback port, in a temporary folder owned by the postgres user (PostgreSQL refuses to run as root).
/// One cluster per test run; it is stopped and removed when the process exits.
/// </summary>
internal sealed class TestDatabaseCluster
{
    private static readonly Lazy<TestDatabaseCluster> Shared = new(() => new TestDatabaseCluster(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly string _bin;
    private readonly string _folder;
    private readonly string _password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
    private readonly bool _asRoot = Environment.UserName == "root";

    public static TestDatabaseCluster Instance => Shared.Value;

    public int Port { get; }

    private TestDatabaseCluster()
    {
        _bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (no /usr/lib/postgresql/<version>/bin/initdb); ./test installs the postgresql package.");
        SweepStale();
        _folder = Path.Combine(Path.GetTempPath(), "lt-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        string data = Path.Combine(_folder, "data");
        string pwfile = Path.Combine(_folder, "pw");
        File.WriteAllText(pwfile, _password);
        if (_asRoot) Run("chown", "-R", "postgres:postgres", _folder);
        Port = FreePort();
        RunAsOwner(Path.Combine(_bin, "initdb"), "-D", data, "-U", "postgres", "--auth=scram-sha-256", "--pwfile=" + pwfile, "-E", "UTF8", "--locale=C.UTF-8");
        File.Delete(pwfile);
        // Loopback only, a socket in the cluster's own folder, and no fsync: a test cluster trades durability for speed.
        RunAsOwner(Path.Combine(_bin, "pg_ctl"), "-D", data, "-l", Path.Combine(_folder, "log"), "-w", "-t", "60", "-o",
            "-c listen_addresses=127.0.0.1 -c port=" + Port + " -c unix_socket_directories=" + _folder +
            " -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300", "start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        StartReaper(data);
    }

    // The test host can be ended before its exit handler has run to the end (or crash): a detached shell
    // waits for this process to go, then stops the cluster and removes its folder.
    private void StartReaper(string data)
    {
        string pgCtl = Path.Combine(_bin, "pg_ctl");
        string stop = (_asRoot ? "runuser -u postgres -- " : "") + "\"$1\" -D \"$2\" -m immediate -w stop";
        var info = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "sh", "-c", "while kill -0 \"$3\" 2>/dev/null; do sleep 1; done; " + stop + " >/dev/null 2>&1; rm -rf \"$4\"",
                     "reaper", pgCtl, data, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), _folder })
            info.ArgumentList.Add(a);
        using var reaper = Process.Start(info);
    }

    /// <summary>A connection string to a new, empty database of its own.</summary>
    public string NewDatabase()
    {
        string name = "t_" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(ConnectionString("postgres")))
        {
            admin.Open();
            using var cmd = new NpgsqlCommand("CREATE DATABASE " + name + ";", admin);
            cmd.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    public void DropDatabase(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        using var admin = new NpgsqlConnection(ConnectionString("postgres"));
        admin.Open();
        using var cmd = new NpgsqlCommand("DROP DATABASE IF EXISTS " + name + " WITH (FORCE);", admin);
        cmd.ExecuteNonQuery();
    }

    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1", Port = Port, Username = "postgres", Password = _password, Database = database, MaxPoolSize = 100,
    }.ToString();

    private void Stop()
    {
        try { RunAsOwner(Path.Combine(_bin, "pg_ctl"), "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop"); }
        catch (InvalidOperationException) { /* already gone */ }
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // The test host may be ended before the exit handler has removed the folder; a stopped cluster leaves no postmaster.pid.
    private static void SweepStale()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), "lt-pg-*"))
        {
            if (File.Exists(Path.Combine(folder, "data", "postmaster.pid")) || Directory.GetLastWriteTimeUtc(folder) > DateTime.UtcNow.AddMinutes(-10)) continue;
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? FindBin()
    {
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out int v) ? v : 0)
            .FirstOrDefault();
    }

    private void RunAsOwner(string program, params string[] args)
    {
        if (_asRoot) Run("runuser", new[] { "-u", "postgres", "--", program }.Concat(args).ToArray());
        else Run(program, args);
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " failed (" + p.ExitCode + "): " + stderr + stdout.Result);
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
