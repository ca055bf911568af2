/*
 * Tests the family server from two sides. Raw tests talk HTTP through Send, starting with SignUp,
 * which yields the uid and the two tokens later sent as bearer. Device tests build RemoteBackend
 * clients with Device and advance them with Await, Fault or RunUntil, which drain the one
 * MainThreadQueue that the devices of a test share. A test starts its own LocalServer and ends it
 * with a using declaration, while device folders and backends are registered through Own and
 * released by Dispose after the test method has returned. FakeServer takes the server's place
 * where a client must cope with wrong answers.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using LetterTrail.Backend.Remote;
using LetterTrail.Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace LetterTrail.Backend.Tests;

/// <summary>What the server itself must hold: the access rules against a foreign token, tokens, limits, and its behaviour under faults.</summary>
public sealed class FamilyServerTests : IDisposable
{
    /// <summary>
    /// SignUp registers accounts with this value, so a later sign-in that uses it counts as a right
    /// password; the lock-out test relies on that.
    /// </summary>
    private const string Password = "correct horse";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the queue is not shared between
    /// tests. Within a test, draining it for one device also advances the others.
    /// </summary>
    private readonly MainThreadQueue _queue = new();
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Reverse order matters: Device registers the folder before the backend, so the backend is
        // closed while its data folder still exists.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    /// <summary>
    /// Hands the item back so that a constructor call can be wrapped in place. An item whose
    /// constructor throws is not registered.
    /// </summary>
    private T Own<T>(T item) where T : IDisposable
    {
        _owned.Add(item);
        return item;
    }

    /// <summary>
    /// Makes a client with a fresh data folder, so two devices on one account share nothing locally
    /// and meet only through the server. Without a url it uses the server's own address; tests pass
    /// one to add a pin or to reach a FakeServer. The short reconnect delay keeps the restart test
    /// quick.
    /// </summary>
    private RemoteBackend Device(LocalServer server, string? url = null, TimeSpan? timeout = null)
    {
        var folder = Own(new TempFolder());
        var backend = Own(new RemoteBackend(_queue, new RemoteBackendOptions
        {
            Url = url ?? server.Url, DataFolder = folder.Path, FirstReconnectDelay = TimeSpan.FromMilliseconds(200),
            RequestTimeout = timeout ?? TimeSpan.FromSeconds(8),
        }));
        // Await asserts success, so a failing dependency check stops the test here and not in some
        // later call.
        _queue.Await(backend.CheckDependenciesAsync());
        return backend;
    }

    /// <summary>
    /// Needs a signed-in user, because the path is built from the current user's id. Two devices
    /// signed in to the same account therefore get the same collection.
    /// </summary>
    private static CollectionRef Children(IBackend backend) => backend.Db.Collection("parents").Document(backend.Auth.CurrentUser!.UserId).Collection("children");

    [Fact]
    public void Another_familys_token_never_reads_writes_lists_or_listens_to_its_documents_or_files()
    {
        using var server = new LocalServer(postgres: false);
        using var http = new HttpClient { BaseAddress = server.Server.Address };
        var (ada, adaAccess, _) = SignUp(http, "ada@example.com");
        var (_, bobAccess, _) = SignUp(http, "bob@example.com");
        string child = AddChild(http, adaAccess, ada, "Noa");
        string fields = "{\"fields\":{\"Name\":{\"s\":\"Mallory\"}}}";

        // Every case is sent with Bob's valid token, so a refusal has to come from the access
        // rules and not from a failed sign-in. The writes carry the name Mallory, which makes one
        // that slipped through recognisable afterwards.
        var cases = new (HttpMethod Method, string Path, string? Body)[]
        {
            (HttpMethod.Get, "/v1/doc/parents/" + ada, null),
            (HttpMethod.Put, "/v1/doc/parents/" + ada, "{\"fields\":{\"name\":{\"s\":\"Mallory\"}}}"),
            (HttpMethod.Delete, "/v1/doc/parents/" + ada, null),
            (HttpMethod.Get, "/v1/coll/parents/" + ada + "/children", null),
            (HttpMethod.Post, "/v1/coll/parents/" + ada + "/children", fields),
            (HttpMethod.Get, "/v1/doc/parents/" + ada + "/children/" + child, null),
            (HttpMethod.Patch, "/v1/doc/parents/" + ada + "/children/" + child, fields),
            (new HttpMethod("PUT"), "/v1/doc/parents/" + ada + "/children/" + child + "?merge=1", fields),
            (HttpMethod.Delete, "/v1/doc/parents/" + ada + "/children/" + child, null),
            (HttpMethod.Get, "/v1/listen/parents/" + ada + "/children", null),
            (HttpMethod.Get, "/v1/coll/parents", null),
            (HttpMethod.Get, "/v1/file/backend/backend.db", null),
            (HttpMethod.Get, "/v1/file/videos_hebrew/%2E%2E%2F..%2Fbackend%2Fbackend.db", null),
            (HttpMethod.Get, "/v1/file/tls/server.pfx", null),
        };
        foreach (var (method, path, body) in cases)
        {
            var (status, reply) = Send(http, method, path, body, bobAccess);
            // Forbidden and BadRequest both count as refusals; a success, a 404 or a 401 fails the
            // test. The message names the case, since the loop would otherwise hide which path
            // failed.
            Assert.True(status is HttpStatusCode.Forbidden or HttpStatusCode.BadRequest, method + " " + path + ": " + status + " " + reply);
            // The reply text is checked as well, because an error body could still give away the
            // child's name.
            Assert.DoesNotContain("Noa", reply);
        }

        // Without a token, or with a made-up one, nothing is reached either.
        foreach (var token in new[] { null, "not-a-token", adaAccess + "x" })
        {
            // A null token sends no Authorization header at all. The last token is Ada's real one
            // with a character appended, which would catch a comparison that looks only at the
            // beginning.
            var (status, _) = Send(http, HttpMethod.Get, "/v1/coll/parents/" + ada + "/children", null, token);
            Assert.Equal(HttpStatusCode.Unauthorized, status);
        }

        // Reading back with Ada's own token shows that the refused requests had no effect: Noa
        // would be missing after a delete, and Mallory would show up after a write.
        var (okStatus, stored) = Send(http, HttpMethod.Get, "/v1/coll/parents/" + ada + "/children", null, adaAccess);
        Assert.Equal(HttpStatusCode.OK, okStatus);
        Assert.Contains("Noa", stored);
        Assert.DoesNotContain("Mallory", stored);
    }

    [Fact]
    public void A_refresh_token_works_once_and_sign_out_ends_the_access_token_with_it()
    {
        using var server = new LocalServer(postgres: false);
        using var http = new HttpClient { BaseAddress = server.Server.Address };
        var (uid, access1, refresh1) = SignUp(http, "ada@example.com");

        // The refresh token travels in the bearer header, where other calls carry the access
        // token, and the request has no body.
        var (status, body) = Send(http, HttpMethod.Post, "/v1/auth/refresh", null, refresh1);
        Assert.Equal(HttpStatusCode.OK, status);
        using var doc = JsonDocument.Parse(body);
        string access2 = doc.RootElement.GetProperty("access").GetString()!, refresh2 = doc.RootElement.GetProperty("refresh").GetString()!;

        // The order counts. The used refresh token is replayed first, and the new access token
        // must still answer OK after that, so a replay may not end the new pair.
        var checks = new (string What, string Token, string Path, HttpStatusCode Expected)[]
        {
            ("the used refresh token", refresh1, "/v1/auth/refresh", HttpStatusCode.Unauthorized),
            ("the old access token", access1, "/v1/doc/parents/" + uid, HttpStatusCode.Unauthorized),
            ("the new access token", access2, "/v1/doc/parents/" + uid, HttpStatusCode.OK),
            ("a refresh token as access", refresh2, "/v1/doc/parents/" + uid, HttpStatusCode.Unauthorized),
        };
        foreach (var (what, token, path, expected) in checks)
        {
            // The refresh route takes a POST and the document route a GET, so the method follows
            // from the path.
            var method = path.StartsWith("/v1/auth", StringComparison.Ordinal) ? HttpMethod.Post : HttpMethod.Get;
            Assert.True(expected == Send(http, method, path, null, token).Status, what);
        }

        // Sign-out is given the refresh token only, yet both halves of the pair must end: access2
        // answered OK in the loop above and has to be Unauthorized now.
        Assert.Equal(HttpStatusCode.NoContent, Send(http, HttpMethod.Post, "/v1/auth/signout", null, refresh2).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, Send(http, HttpMethod.Get, "/v1/doc/parents/" + uid, null, access2).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, Send(http, HttpMethod.Post, "/v1/auth/refresh", null, refresh2).Status);
    }

    [Fact]
    public void Limits_on_body_size_listeners_and_failed_sign_ins_per_address()
    {
        using var server = new LocalServer(postgres: false);
        using var http = new HttpClient { BaseAddress = server.Server.Address };
        var (uid, access, _) = SignUp(http, "ada@example.com");

        // The body is well-formed JSON for the caller's own document, so its size of just over
        // 1,100,000 bytes is what gets it refused.
        string huge = "{\"fields\":{\"name\":{\"s\":\"" + new string('x', 1_100_000) + "\"}}}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, Send(http, HttpMethod.Put, "/v1/doc/parents/" + uid, huge, access).Status);

        var streams = new List<HttpResponseMessage>();
        // The four responses stay undisposed on purpose. Each holds its listener open, so the
        // fifth request meets a full allowance and gets TooManyRequests.
        for (int i = 0; i < 4; i++) streams.Add(OpenStream(http, "/v1/listen/parents/" + uid + "/children", access));
        Assert.All(streams, s => Assert.Equal(HttpStatusCode.OK, s.StatusCode));
        using (var fifth = OpenStream(http, "/v1/listen/parents/" + uid + "/children", access))
            Assert.Equal(HttpStatusCode.TooManyRequests, fifth.StatusCode);
        streams.ForEach(s => s.Dispose());

        // Failures spread over several accounts still lock the address out, even for a right password.
        SignUp(http, "bob@example.com");
        // For i = 0, 2 and 4 the account is ada, for 1 and 3 it is nobody1 and nobody3. No account
        // collects more than three failures, but the address collects five. Unknown accounts must
        // answer with the same status as a wrong password.
        for (int i = 0; i < 5; i++)
        {
            string email = i % 2 == 0 ? "ada@example.com" : "nobody" + i + "@example.com";
            Assert.Equal(HttpStatusCode.BadRequest, Send(http, HttpMethod.Post, "/v1/auth/signin", Credentials(email, "wrong password"), null).Status);
        }
        // Bob's account has no failed attempt and the password is right, so only a count kept by
        // address can explain the refusal.
        var (status, body) = Send(http, HttpMethod.Post, "/v1/auth/signin", Credentials("bob@example.com", Password), null);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Contains("\"code\":102", body);
    }

    [Fact]
    public void An_account_deleted_on_another_device_signs_this_device_out()
    {
        using var server = new LocalServer(postgres: false);
        var first = Device(server);
        var second = Device(server);
        var user = _queue.Await(first.Auth.CreateUserAsync("ada@example.com", Password)).User;
        var other = _queue.Await(second.Auth.SignInAsync("ada@example.com", Password)).User;
        var snapshots = new List<QuerySnapshot?>();
        Children(first).Listen(snapshots.Add);
        // Waits for the first snapshot, which arrives even though the collection is empty, so that
        // the listener is running before the account goes.
        _queue.RunUntil(() => snapshots.Count == 1);
        int events = 0;
        // Subscribed after the sign-in has finished, so that the count of one below stands for the
        // forced sign-out.
        first.Auth.StateChanged += (_, _) => events++;

        _queue.Await(other.DeleteAsync());
        // This device still holds tokens of the deleted account. Its read must fault with
        // SignInExpired and must not look like a missing document.
        var read = first.Db.Collection("parents").Document(user.UserId).GetAsync();
        var error = Assert.IsType<AuthException>(_queue.Fault(read));
        Assert.Equal(AuthErrorCodes.SignInExpired, error.ErrorCode);
        _queue.RunUntil(() => events == 1);
        Assert.Null(first.Auth.CurrentUser);
        // The listener is told as well: it gets a null snapshot, which a callback can tell apart
        // from an empty collection.
        _queue.RunUntil(() => snapshots.Count == 2);
        Assert.Null(snapshots[1]);
    }

    [Fact]
    public void Two_server_processes_on_one_database_deliver_changes_and_a_listener_resumes_after_its_server_dies()
    {
        using var a = new LocalServer(postgres: true);
        // The second server opens the first one's database, so a change written through b can
        // reach a listener on a only by way of that database.
        using var b = new LocalServer(postgres: true, database: a.Database);
        var listening = Device(a);
        var writing = Device(b);
        _queue.Await(listening.Auth.CreateUserAsync("ada@example.com", Password));
        _queue.Await(writing.Auth.SignInAsync("ada@example.com", Password));
        var kept = _queue.Await(Children(writing).AddAsync(Fields.Child("Kept")));
        var changed = _queue.Await(Children(writing).AddAsync(Fields.Child("Changed")));
        var removed = _queue.Await(Children(writing).AddAsync(Fields.Child("Removed")));

        var snapshots = new List<QuerySnapshot?>();
        Children(listening).Listen(snapshots.Add);
        _queue.RunUntil(() => snapshots.Count == 1);
        // The first snapshot reports documents that already exist as changes, hence three.
        Assert.Equal(3, snapshots[0]!.Changes.Count);

        // A write through the other process reaches this listener within a second.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        _queue.Await(changed.UpdateAsync(Fields.Of(("Name", "Changed once"))));
        // The stopwatch started before the write, so the check after this one is the stricter:
        // write and delivery together must stay below 1000 ms.
        _queue.RunUntil(() => snapshots.Count == 2, timeoutMs: 1000);
        Assert.Equal("Changed once", Assert.Single(snapshots[1]!.Changes).Document.GetValue<string>("Name"));
        Assert.True(watch.ElapsedMilliseconds < 1000);

        // The listener's server goes away; what changes meanwhile arrives after it is back, and nothing else.
        int port = a.Server.Address.Port;
        // Only the listener's server stops. The writing device is connected to b, so its three
        // changes still succeed.
        a.Stop();
        _queue.Await(changed.UpdateAsync(Fields.Of(("Name", "Changed twice"))));
        _queue.Await(removed.DeleteAsync());
        var added = _queue.Await(Children(writing).AddAsync(Fields.Child("Added")));
        // Still two snapshots, so nothing was delivered or made up while the listener had no
        // server.
        Assert.Equal(2, snapshots.Count);
        a.Restart();
        _queue.RunUntil(() => snapshots.Count == 3);
        // Both sides are sorted by id, as the order of changes within a snapshot is not part of
        // the check. Kept must be absent: a listener that started over would report it as added
        // again.
        var resumed = snapshots[2]!.Changes.Select(c => (c.Kind, c.Document.Id)).OrderBy(c => c.Id, StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { (DocumentChangeKind.Modified, changed.Id), (DocumentChangeKind.Removed, removed.Id), (DocumentChangeKind.Added, added.Id) }
            .OrderBy(c => c.Item2, StringComparer.Ordinal), resumed);
        // Documents holds the whole collection after the resume, not just the changes, and here
        // the order is checked: kept, changed, added.
        Assert.Equal(new[] { kept.Id, changed.Id, added.Id }, snapshots[2]!.Documents.Select(d => d.Id));
        // The device goes on using the address it was created with, so the resume depends on the
        // restarted server taking the same port.
        Assert.Equal(port, a.Server.Address.Port);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_or_answers_with_errors_gives_faults_never_empty_answers()
    {
        using var server = new LocalServer(postgres: false);
        var device = Device(server);
        var user = _queue.Await(device.Auth.CreateUserAsync("ada@example.com", Password)).User;
        var parent = device.Db.Collection("parents").Document(user.UserId);
        // The document exists before the server stops, so an empty answer to the read below would
        // be wrong and not merely unhelpful.
        _queue.Await(parent.SetAsync(Fields.Of(("name", "Ada"))));
        server.Stop();
        // All three calls start before the first one is awaited. They cover a document, a
        // collection and a sign-in, and each must end in the same Network error.
        var unreachable = new BackendTask[] { parent.GetAsync(), parent.Collection("children").GetAsync(), device.Auth.SignInAsync("ada@example.com", Password) };
        foreach (var task in unreachable)
        {
            var error = Assert.IsType<AuthException>(_queue.Fault(task));
            Assert.Equal(AuthErrorCodes.Network, error.ErrorCode);
            Assert.StartsWith("Network error: ", error.Message);
        }
        server.Restart();

        // A server that answers, but not as the family server does.
        var answers = new (string What, int Status, string ContentType, string Body, int DelayMs)[]
        {
            ("an HTML error page", 500, "text/html", "<html>Internal Server Error</html>", 0),
            ("a gateway without its upstream", 502, "text/plain", "Bad Gateway", 0),
            ("a success that is not JSON", 200, "text/html", "<html>Welcome</html>", 0),
            ("a success with other JSON", 200, "application/json", "{\"hello\":1}", 0),
            ("no answer in time", 200, "application/json", "{}", 3000),
        };
        foreach (var (what, status, contentType, body, delay) in answers)
        {
            using var fake = new FakeServer(async ctx =>
            {
                // Sign-in gets a proper answer in every case, because the document calls under
                // test need a signed-in user. Other paths get the wrong answer.
                if (ctx.Request.Path == "/v1/auth/signin")
                {
                    ctx.Response.ContentType = "application/json";
                    await ctx.Response.WriteAsync("{\"uid\":\"" + user.UserId + "\",\"email\":\"ada@example.com\",\"access\":\"a\",\"refresh\":\"r\",\"accessSeconds\":3600}");
                    return;
                }
                if (delay > 0) await Task.Delay(delay);
                ctx.Response.StatusCode = status;
                ctx.Response.ContentType = contentType;
                await ctx.Response.WriteAsync(body);
            });
            // The timeout of 1500 ms lies between the immediate answers and the 3000 ms delay, so
            // only the last case runs into it.
            var client = Device(server, fake.Url, TimeSpan.FromMilliseconds(1500));
            var signedIn = _queue.Await(client.Auth.SignInAsync("ada@example.com", Password)).User;
            var doc = client.Db.Collection("parents").Document(signedIn.UserId);
            foreach (var task in new BackendTask[] { doc.GetAsync(), doc.Collection("children").GetAsync(), doc.SetAsync(Fields.Of(("name", "X"))) })
            {
                // Waits by hand and does not use Fault, so that a failure message can name the
                // case.
                _queue.RunUntil(() => task.IsCompleted);
                Assert.True(task.IsFaulted, what + ": " + Frames.Describe(task));
                var error = task.Exception!.InnerExceptions[0];
                // Either of the client's own exception types will do, but a raw parsing or HTTP
                // exception reaching the caller fails the test.
                Assert.True(error is AuthException or BackendException, what + ": " + error.GetType().Name);
            }
        }
    }

    [Fact]
    public void A_wrong_certificate_is_refused_and_the_pinned_one_accepted()
    {
        using var server = new LocalServer(postgres: false, tls: true);
        string address = server.Server.Address.GetLeftPart(UriPartial.Authority);
        // The pin travels in the fragment of the address, which HTTP clients do not send to the
        // server; the comparison happens on the device.
        var cases = new (string What, string Url, bool Accepted)[]
        {
            ("another pin", address + "#sha256=" + new string('A', 64), false),
            ("no pin for a self-signed certificate", address, false),
            ("the server's pin", address + "#sha256=" + server.Server.Fingerprint, true),
        };
        foreach (var (what, url, accepted) in cases)
        {
            var device = Device(server, url);
            var task = device.Auth.CreateUserAsync(what.Replace(' ', '.') + "@example.com", Password);
            _queue.RunUntil(() => task.IsCompleted);
            Assert.True(accepted == task.IsCompletedSuccessfully, what + ": " + Frames.Describe(task));
            // A refused certificate must look like any other connection failure to the caller: an
            // AuthException with the Network code.
            if (!accepted) Assert.Equal(AuthErrorCodes.Network, Assert.IsType<AuthException>(task.Exception!.InnerExceptions[0]).ErrorCode);
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_reset_code_from_the_outbox_sets_a_new_password_once_and_ends_every_sign_in()
    {
        using var server = new LocalServer(postgres: false);
        using var http = new HttpClient { BaseAddress = server.Server.Address };
        var (uid, access, _) = SignUp(http, "ada@example.com");
        Assert.Equal(HttpStatusCode.NoContent, Send(http, HttpMethod.Post, "/v1/auth/reset", "{\"email\":\"ADA@example.com\"}", null).Status);
        // An unknown address gets the same NoContent as a known one. The single outbox file
        // checked next shows that only Ada's request, written in other letter case, produced a
        // mail.
        Assert.Equal(HttpStatusCode.NoContent, Send(http, HttpMethod.Post, "/v1/auth/reset", "{\"email\":\"nobody@example.com\"}", null).Status);
        var mail = Assert.Single(Directory.GetFiles(Path.Combine(server.DataFolder, "outbox")));
        // Equality, not a flag test: any right for the group or for others would fail, since the
        // file contains a usable code.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(mail));
        // The code stands on a line of its own. Single throws when no line or more than one
        // matches, so a change to the mail's layout shows up here.
        string code = File.ReadAllLines(mail).Select(l => l.Trim()).Single(l => System.Text.RegularExpressions.Regex.IsMatch(l, "^[A-Za-z0-9_-]{43}$"));

        // Posts the form as a browser would and returns the page text. The outcome is read from
        // that text, not from the status.
        string Reset(string c, string password)
        {
            using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["code"] = c, ["password"] = password });
            using var response = http.PostAsync("/reset", form).GetAwaiter().GetResult();
            return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }
        // The same code is used three times. A password that is too short must not use it up, the
        // second call succeeds, and the third finds it spent.
        Assert.Contains("at least 8 characters", Reset(code, "short"));
        Assert.Contains("has been changed", Reset(code, "a new password"));
        Assert.Contains("unknown, used or expired", Reset(code, "another password"));

        Assert.Equal(HttpStatusCode.Unauthorized, Send(http, HttpMethod.Get, "/v1/doc/parents/" + uid, null, access).Status);
        // This adds one failed sign-in for the address, fewer than the five made in the limits
        // test, so the right password still gets through on the next line.
        Assert.Equal(HttpStatusCode.BadRequest, Send(http, HttpMethod.Post, "/v1/auth/signin", Credentials("ada@example.com", Password), null).Status);
        Assert.Equal(HttpStatusCode.OK, Send(http, HttpMethod.Post, "/v1/auth/signin", Credentials("ada@example.com", "a new password"), null).Status);
    }

    [Fact]
    public void Deleting_the_account_needs_a_sign_in_at_most_five_minutes_old()
    {
        using var server = new LocalServer(postgres: false);
        var now = DateTimeOffset.UtcNow;
        // The lambda captures the variable and not its value, so adding to now below moves the
        // server's clock while it runs.
        server.Settings.Clock = () => now;
        var device = Device(server);
        var user = _queue.Await(device.Auth.CreateUserAsync("ada@example.com", Password)).User;
        now += TimeSpan.FromMinutes(6);
        Assert.Equal(AuthErrorCodes.RequiresRecentSignIn, Assert.IsType<AuthException>(_queue.Fault(user.DeleteAsync())).ErrorCode);
        // A refused deletion must leave the session alone, down to the same user object.
        Assert.Same(user, device.Auth.CurrentUser);
        // Signing in again renews the time of the sign-in on the moved clock. Its age drops from
        // six minutes to zero, and the deletion passes.
        _queue.Await(user.ReauthenticateAsync(device.Auth.EmailCredential("ada@example.com", Password)));
        _queue.Await(user.DeleteAsync());
        Assert.Null(device.Auth.CurrentUser);
    }

    [Fact]
    public void Server_addresses_the_game_accepts()
    {
        string pin = new('a', 64);
        // Plain http passes only for the loopback cases. A fragment must be sha256= followed by
        // the full 64 hex digits, in either letter case. A lone slash after the port is accepted,
        // a path or a query is not.
        var cases = new (string Text, bool Accepted)[]
        {
            ("https://family.example:8443", true),
            ("https://192.168.1.10:8443#sha256=" + pin, true),
            ("https://192.168.1.10:8443/#sha256=" + pin.ToUpperInvariant(), true),
            ("http://127.0.0.1:8080", true),
            ("http://localhost:8080", true),
            ("http://192.168.1.10:8080", false),
            ("https://host:8443#sha256=1234", false),
            ("https://host:8443#" + pin, false),
            ("https://host:8443/api", false),
            ("https://host:8443?x=1", false),
            ("ftp://host", false),
            ("family server", false),
        };
        foreach (var (text, accepted) in cases)
            Assert.True(accepted == (ServerAddress.Parse(text, out string error) != null), text + ": " + error);
        // Two hex digits make one byte, so the 64 letters become 32 bytes of 0xAA.
        Assert.Equal(Convert.FromHexString(pin), ServerAddress.Parse("https://h:1#sha256=" + pin, out _)!.Pin);
    }

    /// <summary>
    /// Asserts success itself, so callers can use the tokens unchecked. An address can be signed up
    /// once per server.
    /// </summary>
    private static (string Uid, string Access, string Refresh) SignUp(HttpClient http, string email)
    {
        var (status, body) = Send(http, HttpMethod.Post, "/v1/auth/signup", Credentials(email, Password), null);
        Assert.Equal(HttpStatusCode.OK, status);
        using var doc = JsonDocument.Parse(body);
        var r = doc.RootElement;
        return (r.GetProperty("uid").GetString()!, r.GetProperty("access").GetString()!, r.GetProperty("refresh").GetString()!);
    }

    /// <summary>
    /// The name is placed in the JSON without escaping, so pass plain text free of quotes and
    /// backslashes.
    /// </summary>
    private static string AddChild(HttpClient http, string access, string uid, string name)
    {
        var (status, body) = Send(http, HttpMethod.Post, "/v1/coll/parents/" + uid + "/children", "{\"fields\":{\"Name\":{\"s\":\"" + name + "\"}}}", access);
        Assert.Equal(HttpStatusCode.OK, status);
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty("id").GetString()!;
    }

    private static string Credentials(string email, string password) => JsonSerializer.Serialize(new Dictionary<string, string> { ["email"] = email, ["password"] = password });

    /// <summary>
    /// Returns error statuses like any other instead of throwing, since most callers assert
    /// refusals. A null body sends no content, and a null bearer no header.
    /// </summary>
    private static (HttpStatusCode Status, string Body) Send(HttpClient http, HttpMethod method, string path, string? body, string? bearer)
    {
        using var request = new HttpRequestMessage(method, path);
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = http.Send(request);
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private static HttpResponseMessage OpenStream(HttpClient http, string path, string bearer)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        // Returns once the headers are in. A listen response stays open, so waiting for its full
        // body would block. The caller owns the response and ends the stream by disposing it.
        return http.Send(request, HttpCompletionOption.ResponseHeadersRead);
    }

    /// <summary>A plain web server on loopback that answers every request with the given handler.</summary>
    private sealed class FakeServer : IDisposable
    {
        private readonly WebApplication _app;

        public FakeServer(RequestDelegate handler)
        {
            var builder = WebApplication.CreateSlimBuilder();
            // Port 0 lets the system pick a free port. The real address is known only after the
            // start, which is why Url is set last.
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Logging.ClearProviders();
            _app = builder.Build();
            _app.Run(handler);
            _app.StartAsync().GetAwaiter().GetResult();
            Url = _app.Urls.First();
        }

        public string Url { get; }

        /// <summary>
        /// Blocks until the web server has shut down, because Dispose cannot be awaited.
        /// </summary>
        public void Dispose() => _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
