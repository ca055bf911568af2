/*
 * Measures save and delivery times under load, and checks that killing one of two server processes
 * loses no acknowledged save. StartServers puts both processes on one new database behind
 * Balancer; RunLoad sets up the devices, paces their saves and returns a LoadResult, which Report
 * prints and the benches assert on. Device state and the sample lists have no locks, so they rely
 * on callbacks running while the test thread pumps _queue. Disposable objects are registered
 * through Own, and Dispose releases them in reverse.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using LetterTrail.Backend.Remote;
using LetterTrail.Engine;
using Xunit.Abstractions;

namespace LetterTrail.Backend.Tests;

/// <summary>
/// 200 devices of 100 families against two server processes on one PostgreSQL database, behind a
/// balancer on loopback: every device listens to its family and saves progress 50 times.
/// </summary>
[Trait("Category", "Bench")]
public sealed class ServerLoadBench(ITestOutputHelper output) : IDisposable
{
    private const int Families = 100;
    private const int SavesPerDevice = 50;
    /// <summary>
    /// Counted from the start of RunLoad, so account setup uses part of it, but tested only inside
    /// the save loop.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromMinutes(4);
    // A child finishes a letter every few seconds at most; four saves a second per device is a heavy family.
    private static readonly TimeSpan SavePace = TimeSpan.FromMilliseconds(250);

    private readonly MainThreadQueue _queue = new();
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Newest first: each backend closes before its folder is deleted, and all backends close
        // before the balancer and servers they talk to.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    [BenchFact]
    public void Two_hundred_devices_save_and_hear_each_other_within_bounds()
    {
        var (servers, balancer) = StartServers();
        var result = RunLoad(balancer, kill: null);
        Report("steady load", result, servers);
        // 100 families * 2 devices * 50 saves = 10,000. A device moves to its next number only
        // after an acknowledgement, so each save is counted once.
        Assert.Equal(Families * 2 * SavesPerDevice, result.Acknowledged);
        Assert.True(Percentile(result.SaveMs, 0.99) < 50, "p99 of a save: " + Percentile(result.SaveMs, 0.99).ToString("F1") + " ms");
    }

    [BenchFact]
    public void A_server_killed_during_the_load_loses_no_acknowledged_save_and_its_listeners_move_to_the_other()
    {
        var (servers, balancer) = StartServers();
        var result = RunLoad(balancer, kill: servers[0]);
        // The killed process has no memory figures left to read, so only the survivor is reported.
        Report("with one server killed", result, servers.Skip(1).ToArray());
        // Without this check the two empty lists below could pass on a run in which both servers
        // stayed up.
        Assert.True(result.Killed, "the kill did not happen during the load");
        Assert.Empty(result.Lost);
        Assert.Empty(result.Unheard);
    }

    private sealed record LoadResult(
        int Acknowledged, List<double> SaveMs, List<double> HeardMs, double Seconds, int Faults, bool Killed,
        List<string> Lost, List<string> Unheard);

    private sealed class Device
    {
        public required RemoteBackend Backend;
        public required string Email;
        public required int Index;
        public DocumentRef? Own;
        public CollectionRef? Children;
        public string? PartnerChildId;
        /// <summary>
        /// Advances only when a save is acknowledged, so a failed save goes out again under the
        /// same number.
        /// </summary>
        public int NextSave = 1;
        public int LastAcknowledged;
        public int LastHeardFromPartner;
        public bool Listening;
        public bool Busy;
        /// <summary>
        /// Stopwatch timestamp before which the device may not start another save.
        /// </summary>
        public long NotBefore;
        public IListenHandle? Handle;
        /// <summary>
        /// Maps a save number to the Stopwatch timestamp of its latest attempt. A retry overwrites
        /// the entry, so the delivery time is counted from the retry.
        /// </summary>
        public readonly Dictionary<int, long> Sent = new();
    }

    /// <summary>
    /// Works in four phases on the calling thread: create accounts and children, wait for all
    /// listeners, save until each device has its 50 acknowledgements, then compare the stored and
    /// heard numbers with the acknowledged ones. With kill null both servers are left running.
    /// </summary>
    private LoadResult RunLoad(Balancer balancer, ServerProcess? kill)
    {
        var devices = new List<Device>();
        var deadline = DateTime.UtcNow + Budget;
        // Families first: one parent, one child per device.
        var setup = new List<(Device A, Device B)>();
        for (int f = 0; f < Families; f++)
        {
            var pair = (NewDevice(balancer, f, 0, devices), NewDevice(balancer, f, 1, devices));
            setup.Add(pair);
        }
        foreach (var (a, b) in setup)
        {
            var user = _queue.Await(a.Backend.Auth.CreateUserAsync(a.Email, "correct horse")).User;
            // Both devices use the same account, so the user id from A's sign-up also leads B to
            // the family's children.
            _queue.Await(b.Backend.Auth.SignInAsync(b.Email, "correct horse"));
            var children = a.Backend.Db.Collection("parents").Document(user.UserId).Collection("children");
            a.Children = children;
            a.Own = _queue.Await(children.AddAsync(Fields.Child("A")));
            var childB = _queue.Await(children.AddAsync(Fields.Child("B")));
            b.Children = b.Backend.Db.Collection("parents").Document(user.UserId).Collection("children");
            // A created this child, but the reference is rebuilt from its id on B's backend, so
            // B's saves travel over B's own connection.
            b.Own = b.Children.Document(childB.Id);
            a.PartnerChildId = childB.Id;
            b.PartnerChildId = a.Own.Id;
        }

        var saveMs = new List<double>(Families * 2 * SavesPerDevice);
        var heardMs = new List<double>(Families * 2 * SavesPerDevice);
        // Lets a listener or a check get from a partner's child id to that partner's send times
        // and acknowledged count.
        var byChild = devices.ToDictionary(d => d.Own!.Id);
        foreach (var d in devices)
        {
            var device = d;
            device.Handle = device.Children!.Listen(snapshot =>
            {
                // A null snapshot carries no changes and does not count as proof that the listener
                // is working.
                if (snapshot == null) return;
                device.Listening = true;
                foreach (var change in snapshot.Changes)
                {
                    // The collection also reports the device's own child; only the partner's saves
                    // are measured.
                    if (change.Document.Id != device.PartnerChildId) continue;
                    // Skips a child whose progress was not written by this load. The save below
                    // must therefore keep "n" as the first property.
                    if (!change.Document.TryGetValue<string>("GameProgress", out var text) || !text.StartsWith("{\"n\":", StringComparison.Ordinal)) continue;
                    int n = JsonDocument.Parse(text).RootElement.GetProperty("n").GetInt32();
                    // Save numbers only rise, so a repeated or older change is dropped: after 7
                    // was heard, another 7 adds no second sample. Numbers may also be skipped, and
                    // a jump from 5 to 7 gives one sample, for 7.
                    if (n <= device.LastHeardFromPartner) continue;
                    device.LastHeardFromPartner = n;
                    var partner = byChild[device.PartnerChildId!];
                    if (partner.Sent.TryGetValue(n, out long sent)) heardMs.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                }
            });
        }
        // Saving starts after each device has had a first snapshot, so delivery times do not
        // include the start of a listener.
        _queue.RunUntil(() => devices.All(d => d.Listening), 60_000);

        int faults = 0, acknowledged = 0;
        bool killed = false;
        var watch = Stopwatch.StartNew();
        // The pace in Stopwatch ticks: a frequency of 1,000,000,000 per second gives 250,000,000
        // ticks for 250 ms.
        long pace = (long)(SavePace.TotalSeconds * Stopwatch.Frequency);
        var jitter = new Random(7);
        // Spreads the first saves over one pace interval so that 200 devices do not fire together.
        // The fixed seed draws the same offsets on each run.
        foreach (var d in devices) d.NotBefore = Stopwatch.GetTimestamp() + jitter.NextInt64(pace);
        while (devices.Any(d => d.LastAcknowledged < SavesPerDevice))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the load did not finish within " + Budget);
            foreach (var device in devices)
            {
                // At most one save per device is under way, so number n + 1 is not sent before n
                // is acknowledged.
                if (device.Busy || device.LastAcknowledged >= SavesPerDevice) continue;
                long started = Stopwatch.GetTimestamp();
                if (started < device.NotBefore) continue;
                var d = device;
                int n = d.NextSave;
                d.Busy = true;
                // The pace runs from the start of a save: one that takes 40 ms leaves 210 ms to
                // wait, and one slower than 250 ms makes the next due at once. Retries keep to it
                // too.
                d.NotBefore = started + pace;
                d.Sent[n] = started;
                var fields = Fields.Of(("GameProgress", "{\"n\":" + n + ",\"pad\":\"" + new string('p', 400) + "\"}"), ("LastUpdatedTimestamp", FieldValue.ServerTimestamp));
                d.Own!.SetAsync(fields, merge: true).ThenOnMainThread(t =>
                {
                    d.Busy = false;
                    if (t.IsCompletedSuccessfully)
                    {
                        saveMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                        d.LastAcknowledged = n;
                        d.NextSave = n + 1;
                        acknowledged++;
                    }
                    else
                    {
                        // The same save is tried again, as the next recorded result would carry it.
                        if (faults++ < 5) output.WriteLine("  fault: " + Frames.Describe(t));
                    }
                });
            }
            // Strikes after 100 * 50 / 2 = 2,500 of the 10,000 saves, so most of the load still
            // has to get through on the other server.
            if (kill != null && !killed && acknowledged >= Families * SavesPerDevice / 2)
            {
                kill.Kill();
                killed = true;
            }
            // Runs the completions queued so far; without it Busy would stay set and the loop
            // would run into the deadline. The sleep is taken only when nothing is waiting.
            _queue.Drain();
            if (_queue.Pending == 0) Thread.Sleep(1);
        }
        // Read before the waits and checks below, so the reported rate covers the saving phase
        // alone.
        double seconds = watch.Elapsed.TotalSeconds;

        // Every acknowledged save is in the database, and every listener, wherever it was, heard the partner's last one.
        var listenDeadline = DateTime.UtcNow.AddSeconds(30);
        // The condition also turns true after 30 s, inside the 40 s limit, so a missed delivery
        // ends up in the unheard list with its numbers.
        _queue.RunUntil(() => devices.All(d => d.LastHeardFromPartner >= byChild[d.PartnerChildId!].LastAcknowledged) || DateTime.UtcNow > listenDeadline, 40_000);
        var lost = new List<string>();
        foreach (var d in devices)
        {
            var stored = _queue.Await(d.Own!.GetAsync()).GetValue<string>("GameProgress");
            int n = JsonDocument.Parse(stored).RootElement.GetProperty("n").GetInt32();
            // Each device has 50 acknowledgements by now, so a smaller stored number means that an
            // acknowledged save is missing.
            if (n < d.LastAcknowledged) lost.Add(d.Email + "#" + d.Index + ": stored " + n + ", acknowledged " + d.LastAcknowledged);
        }
        var unheard = devices.Where(d => d.LastHeardFromPartner < byChild[d.PartnerChildId!].LastAcknowledged)
            .Select(d => d.Email + "#" + d.Index + ": heard " + d.LastHeardFromPartner + " of " + byChild[d.PartnerChildId!].LastAcknowledged).ToList();
        foreach (var d in devices) d.Handle?.Stop();
        return new LoadResult(acknowledged, saveMs, heardMs, seconds, faults, killed, lost, unheard);
    }

    /// <summary>
    /// Gives each device its own data folder, so the two devices of a family share no local files.
    /// Both get the family's e-mail, and the index tells them apart in messages.
    /// </summary>
    private Device NewDevice(Balancer balancer, int family, int index, List<Device> devices)
    {
        var folder = Own(new TempFolder());
        var backend = Own(new RemoteBackend(_queue, new RemoteBackendOptions
        {
            Url = balancer.Url, DataFolder = folder.Path, FirstReconnectDelay = TimeSpan.FromMilliseconds(200),
        }));
        _queue.Await(backend.CheckDependenciesAsync());
        var device = new Device { Backend = backend, Email = "family" + family + "@example.com", Index = index };
        devices.Add(device);
        return device;
    }

    private void Report(string what, LoadResult r, ServerProcess[] servers)
    {
        output.WriteLine("{0}: {1} devices of {2} families, each saving every {3} ms; {4} saves acknowledged in {5:F1} s, {6:F0} saves per second, {7} faults retried",
            what, Families * 2, Families, SavePace.TotalMilliseconds, r.Acknowledged, r.Seconds, r.Acknowledged / r.Seconds, r.Faults);
        output.WriteLine("  save:   p50 {0:F1} ms, p99 {1:F1} ms, max {2:F1} ms", Percentile(r.SaveMs, 0.5), Percentile(r.SaveMs, 0.99), r.SaveMs.Max());
        output.WriteLine("  heard on the other device: p50 {0:F1} ms, p99 {1:F1} ms, max {2:F1} ms",
            Percentile(r.HeardMs, 0.5), Percentile(r.HeardMs, 0.99), r.HeardMs.Count == 0 ? 0 : r.HeardMs.Max());
        foreach (var s in servers) output.WriteLine("  server {0}: resident {1} MiB, peak {2} MiB", s.Port, s.ResidentKiB() / 1024, s.PeakKiB() / 1024);
        foreach (var line in r.Lost.Concat(r.Unheard).Take(10)) output.WriteLine("  " + line);
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy: for 5 values and p = 0.5, Ceiling(2.5) - 1 = 2
    /// picks the third smallest. No values give NaN, which fails a "less than" assertion. p must be
    /// above 0.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    private (ServerProcess[] Servers, Balancer Balancer) StartServers()
    {
        string database = TestDatabaseCluster.Instance.NewDatabase();
        // Both processes share the database, so what is saved through one can be read through the
        // other.
        var servers = new[] { Own(new ServerProcess(database)), Own(new ServerProcess(database)) };
        var balancer = Own(new Balancer(servers.Select(s => s.Port).ToArray()));
        return (servers, balancer);
    }

    private T Own<T>(T item) where T : IDisposable
    {
        _owned.Add(item);
        return item;
    }

    /// <summary>The server as its own process (so it can be killed), plain HTTP on loopback.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process _process;
        private readonly TempFolder _data = new();

        public ServerProcess(string database)
        {
            // Chosen before the start, because the command line must carry the port and the
            // balancer needs to know it.
            Port = FreePort();
            // The server must already be built in Release; the bench starts this file but does not
            // build it.
            string dll = Path.Combine(RepositoryRoot(), "src", "Server", "bin", "Release", "net10.0", "LetterTrail.Server.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--DataFolder=" + _data.Path, "--Listen=127.0.0.1:" + Port, "--PlainHttp=true", "--PasswordIterations=1000", "--RequestsPerMinute=100000000" })
                info.ArgumentList.Add(a);
            info.Environment["LETTERTRAIL_SERVER_Database"] = database;
            _process = Process.Start(info)!;
            var started = new TaskCompletionSource();
            // A line starting with "address: " is the sign that the server is up. TrySetResult
            // tolerates a second such line.
            _process.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("address: ", StringComparison.Ordinal) == true) started.TrySetResult(); };
            // The error output is read and dropped, because a full pipe would block the child
            // process.
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            if (!started.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the server process did not start");
        }

        public int Port { get; }

        public void Kill() => _process.Kill();

        public long ResidentKiB() => Status("VmRSS:");
        public long PeakKiB() => Status("VmHWM:");

        /// <summary>
        /// Takes the number from a line such as "VmRSS:   123456 kB", giving 123456. A missing line
        /// or an unreadable /proc entry gives 0, so the report still prints.
        /// </summary>
        private long Status(string key)
        {
            try
            {
                var line = File.ReadLines("/proc/" + _process.Id + "/status").FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal));
                return line == null ? 0 : long.Parse(line[key.Length..].Trim().Split(' ')[0]);
            }
            catch (IOException) { return 0; }
        }

        public void Dispose()
        {
            // Waits for the exit so that the process no longer uses the data folder when it is
            // deleted.
            if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); }
            _process.Dispose();
            _data.Dispose();
        }

        private static string RepositoryRoot()
        {
            // Climbs from the test output folder to the first folder that holds the solution file.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "LetterTrail.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found");
        }
    }

    /// <summary>A TCP balancer on loopback: each connection goes to the next server that accepts it.</summary>
    private sealed class Balancer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly int[] _ports;
        private readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Turn counter shared by relays that run at the same time, hence the interlocked
        /// increment.
        /// </summary>
        private int _next;

        public Balancer(int[] ports)
        {
            _ports = ports;
            _listener.Start(1024);
            Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = Task.Run(AcceptLoop);
        }

        public string Url { get; }

        private async Task AcceptLoop()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                // Cancellation by Dispose also arrives as an exception here and ends the loop.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Not awaited, so a long-lived listener connection does not hold up the next
                // client.
                _ = Task.Run(() => Relay(client));
            }
        }

        private async Task Relay(TcpClient client)
        {
            using (client)
            {
                TcpClient? upstream = null;
                for (int i = 0; i < _ports.Length && upstream == null; i++)
                {
                    // The cast keeps the index valid after the counter wraps: -1 becomes
                    // 4,294,967,295, and modulo 2 that is 1. A refused connection leads to another
                    // turn, which is how clients get past a killed server.
                    int port = _ports[(int)((uint)Interlocked.Increment(ref _next) % _ports.Length)];
                    var attempt = new TcpClient { NoDelay = true };
                    try { await attempt.ConnectAsync(IPAddress.Loopback, port, _stop.Token); upstream = attempt; }
                    catch (Exception) { attempt.Dispose(); }
                }
                // No server accepted, so the client connection is closed by its using block.
                if (upstream == null) return;
                client.NoDelay = true;
                using (upstream)
                {
                    var a = client.GetStream();
                    var b = upstream.GetStream();
                    var one = a.CopyToAsync(b, _stop.Token);
                    var two = b.CopyToAsync(a, _stop.Token);
                    // When either direction ends, both sockets are closed. A device connected to a
                    // killed server thus sees its connection drop and can reconnect through the
                    // balancer.
                    try { await Task.WhenAny(one, two); } catch (Exception) { }
                }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; the listener is closed on return so that the
        // server can bind to it.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
