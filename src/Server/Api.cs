/*
 * Serves accounts, documents, live change streams and file downloads over HTTP. Map binds the
 * routes; the /v1 handlers other than health run inside Guard, which turns exceptions into JSON
 * error replies. A handler reads its body first, then enters Run, where engines built on the given
 * store do the work synchronously. Document and collection routes pass through Authorized, which
 * checks token, path and access rules before the document engine is used. Listen stays open and
 * forwards queued changes, while the /reset pages answer browsers in HTML.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using LetterTrail.Backend;
using LetterTrail.Backend.Core;
using LetterTrail.Backend.Remote;
using LetterTrail.Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;

namespace LetterTrail.Server;

/// <summary>
/// The routes of /v1. Errors are {"kind":"auth","code":N,"message":…} or {"kind":"backend","code":"…","message":…};
/// tokens travel only in the Authorization header. Every document route runs the access rules with the caller's id.
/// </summary>
internal sealed class Api(ServerSettings settings, IServerStorage storage, ChangeNotifications changes)
{
    /// <summary>
    /// The host has to register a rate limiter under this name; the /v1/auth group and both /reset
    /// pages require it.
    /// </summary>
    public const string AuthPolicy = "auth";
    /// <summary>
    /// How long a stream may stay quiet before Listen checks the sign-in again and sends a ping.
    /// </summary>
    private static readonly TimeSpan StreamCheck = TimeSpan.FromSeconds(10);

    /// <summary>
    /// These four live as long as the Api and are shared by concurrent requests, whereas the
    /// engines are created anew for each piece of store work.
    /// </summary>
    private readonly IdGenerator _ids = new(settings.Clock);
    private readonly PasswordHasher _hasher = new(settings.PasswordIterations);
    private readonly ResetMail _mail = new(settings);
    /// <summary>
    /// Counts open listeners per sign-in; Listen takes a place on entry and gives it back when the
    /// stream ends.
    /// </summary>
    private readonly StreamCounts _streams = new();

    /// <summary>
    /// Handlers that take a body await it before calling Run, so a client that sends slowly does
    /// not occupy the store meanwhile.
    /// </summary>
    public void Map(WebApplication app)
    {
        // Answers without touching storage, so it shows that the process responds, not that the
        // database works.
        app.MapGet("/v1/health", () => Results.Text("{\"ok\":true}", "application/json"));

        var auth = app.MapGroup("/v1/auth").RequireRateLimiting(AuthPolicy);
        auth.MapPost("/signup", (HttpContext ctx, CancellationToken aborted) => Guard(ctx, async () =>
        {
            var body = await ReadJson(ctx);
            return Run(store =>
            {
                var grant = Auth(store).CreateUser(Text(body, "email"), Text(body, "password"));
                // The access token is issued against the hash of the sign-in's own token, which
                // goes back to the client as the refresh token.
                return SignedIn(grant.User, grant.Token, Tokens.IssueAccess(store, grant.User, grant.TokenHash, settings.Clock()));
            });
        }));
        auth.MapPost("/signin", (HttpContext ctx, CancellationToken aborted) => Guard(ctx, async () =>
        {
            var body = await ReadJson(ctx);
            return Run(store =>
            {
                // Failures here count per client address as well, which slows guessing spread over
                // many accounts.
                var grant = Throttled(store, ctx, () => Auth(store).SignIn(Text(body, "email"), Text(body, "password")));
                return SignedIn(grant.User, grant.Token, Tokens.IssueAccess(store, grant.User, grant.TokenHash, settings.Clock()));
            });
        }));
        auth.MapPost("/refresh", (HttpContext ctx, CancellationToken aborted) => Guard(ctx, () => Task.FromResult(Run(store =>
        {
            // The header carries the refresh token on this route, not the access token. A missing
            // one is passed on as empty text for Refresh to judge.
            var (user, refresh, access) = Tokens.Refresh(store, Auth(store), Bearer(ctx) ?? "", settings.Clock());
            return SignedIn(user, refresh, access);
        }))));
        auth.MapPost("/signout", (HttpContext ctx, CancellationToken aborted) => Guard(ctx, () => Task.FromResult(Run(store =>
        {
            // Takes the refresh token too. Without one there is nothing to revoke, and the reply
            // is still 204, so a client can repeat a sign-out.
            if (Bearer(ctx) is { } refresh) Tokens.Revoke(store, Auth(store), SecretToken.HashOf(refresh));
            return Results.NoContent();
        }))));
        auth.MapPost("/profile", (HttpContext ctx, CancellationToken aborted) => Guard(ctx, async () =>
        {
            var body = await ReadJson(ctx);
            return Run(store =>
            {
                var caller = Caller(store, ctx);
                Auth(store).UpdateDisplayName(caller.SessionHash, caller.Uid, Text(body, "displayName"));
                return Results.NoContent();
            });
        }));
        auth.MapPost("/reauth", (HttpContext ctx, CancellationToken aborted) => Guard(ctx, async () =>
        {
            var body = await ReadJson(ctx);
            return Run(store =>
            {
                var caller = Caller(store, ctx);
                // This is another password check, so it shares the address count with sign-in:
                // failures on either route add to the same lock.
                Throttled(store, ctx, () =>
                {
                    Auth(store).Reauthenticate(caller.SessionHash, caller.Uid, new Credential(Text(body, "email"), Text(body, "password")));
                    // Throttled needs a result to return; this one is dropped.
                    return 0;
                });
                return Results.NoContent();
            });
        }));
        auth.MapDelete("/user", (HttpContext ctx, CancellationToken aborted) => Guard(ctx, () => Task.FromResult(Run(store =>
        {
            var caller = Caller(store, ctx);
            Auth(store).DeleteUser(caller.SessionHash, caller.Uid);
            return Results.NoContent();
        }))));
        auth.MapPost("/reset", (HttpContext ctx, CancellationToken aborted) => Guard(ctx, async () =>
        {
            var body = await ReadJson(ctx);
            // The code is created inside Run but mailed after it, so a slow mail does not occupy
            // the store. When no code comes back no mail is sent, and the reply is the same 204,
            // so it does not tell whether the address has an account.
            var reset = Run(store => Auth(store).CreateResetCode(Text(body, "email")));
            if (reset is var (user, code))
            {
                string where = _mail.Send(user.Email, user.Uid, code, settings.Clock());
                Log.Info("server: password-reset mail for {0} sent to {1}", user.Uid, where);
            }
            return Results.NoContent();
        }));
        app.MapGet("/reset", () => Page(null)).RequireRateLimiting(AuthPolicy);
        // Outside Guard because a browser form is waiting: known failures come back as a page with
        // the form again instead of JSON.
        app.MapPost("/reset", async (HttpContext ctx, CancellationToken aborted) =>
        {
            // Reading a form from a request of another content type would throw, so that case is
            // answered first.
            if (!ctx.Request.HasFormContentType) return Page("Please use the form.");
            var form = await ctx.Request.ReadFormAsync();
            try
            {
                // A field missing from the form arrives as empty text and is left to CompleteReset
                // to judge.
                Run(store => Auth(store).CompleteReset(form["code"].ToString(), form["password"].ToString()));
                return Page("Your password has been changed. You can sign in with it in the game now.");
            }
            catch (Exception ex) when (ex is AuthException or BackendException)
            {
                return Page(ex.Message);
            }
        }).RequireRateLimiting(AuthPolicy);

        app.MapGet("/v1/doc/{**path}", (HttpContext ctx, string? path) => Guard(ctx, () => Task.FromResult(Run(store =>
        {
            // The rules run before the read, so a caller without access gets an error rather than
            // learning whether the document exists.
            var target = Authorized(store, ctx, path, DocumentOperation.Get, null, requireDocument: true);
            var doc = Documents(store).Get(target);
            return Json(w =>
            {
                w.WriteStartObject();
                // A missing document is a normal answer with status 200, {"exists":false}, and not
                // a 404.
                w.WriteBoolean("exists", doc != null);
                if (doc != null) { w.WritePropertyName("fields"); WireFields.Write(w, doc.Fields); w.WriteNumber("version", doc.Version); }
                w.WriteEndObject();
            });
        }))));
        app.MapPut("/v1/doc/{**path}", (HttpContext ctx, string? path) => Guard(ctx, async () =>
        {
            // Only merge=1 merges; any other value, or none, is a plain set. The choice also
            // decides which operation the rules are asked about.
            bool merge = ctx.Request.Query["merge"] == "1";
            var fields = await ReadFields(ctx);
            return Run(store =>
            {
                var target = Authorized(store, ctx, path, merge ? DocumentOperation.Merge : DocumentOperation.Set, fields, requireDocument: true, out var rules);
                // Authorized has judged the path and the request's fields; the engine is handed
                // the same rules object along with them.
                Documents(store).Set(target, fields, merge, rules);
                return Written(store, target);
            });
        }));
        app.MapPatch("/v1/doc/{**path}", (HttpContext ctx, string? path) => Guard(ctx, async () =>
        {
            var fields = await ReadFields(ctx);
            return Run(store =>
            {
                var target = Authorized(store, ctx, path, DocumentOperation.Update, fields, requireDocument: true, out var rules);
                Documents(store).Update(target, fields, rules);
                return Written(store, target);
            });
        }));
        app.MapDelete("/v1/doc/{**path}", (HttpContext ctx, string? path) => Guard(ctx, () => Task.FromResult(Run(store =>
        {
            var target = Authorized(store, ctx, path, DocumentOperation.Delete, null, requireDocument: true);
            Documents(store).Delete(target);
            // Answers in the same form as the other writes, which here normally means version 0
            // because the row is gone.
            return Written(store, target);
        }))));
        app.MapGet("/v1/coll/{**path}", (HttpContext ctx, string? path) => Guard(ctx, () => Task.FromResult(Run(store =>
        {
            var target = Authorized(store, ctx, path, DocumentOperation.List, null, requireDocument: false);
            var docs = Documents(store).List(target);
            return Json(w => WriteDocuments(w, "documents", docs));
        }))));
        app.MapPost("/v1/coll/{**path}", (HttpContext ctx, string? path) => Guard(ctx, async () =>
        {
            var fields = await ReadFields(ctx);
            return Run(store =>
            {
                var target = Authorized(store, ctx, path, DocumentOperation.Add, fields, requireDocument: false, out var rules);
                // The engine chooses the id, so the target is the collection. The version is then
                // read from the child path, within the same Run as the insert.
                string id = Documents(store).Add(target, fields, rules);
                long version = VersionOf(store, target.Child(id));
                return Json(w => { w.WriteStartObject(); w.WriteString("id", id); w.WriteNumber("version", version); w.WriteEndObject(); });
            });
        }));
        app.MapGet("/v1/listen/{**path}", (HttpContext ctx, string? path) => Guard(ctx, () => Listen(ctx, path)));
        app.MapGet("/v1/file/{**path}", (HttpContext ctx, string? path) => Guard(ctx, () => Download(ctx, path ?? "")));
    }

    /// <summary>
    /// Bound to the store it is given, so it has to be created inside a Run callback and not kept
    /// beyond it.
    /// </summary>
    private AuthEngine Auth(ISqlStore store) => new(store, _hasher, settings.Clock);
    private DocumentEngine Documents(ISqlStore store) => new(store, storage.EngineFeed, _ids, settings.Clock);

    private T Run<T>(Func<ISqlStore, T> work) => storage.Run(work);

    /// <summary>Wrong passwords and unknown addresses count against the client's address as well as the account.</summary>
    private T Throttled<T>(ISqlStore store, HttpContext ctx, Func<T> work)
    {
        var throttle = new AttemptThrottle(store, settings.Clock);
        string key = "address:" + FamilyServer.ClientAddress(ctx);
        // Checked before the work, so during a lock even the right password is refused from this
        // address.
        if (throttle.IsLocked(key)) throw new AuthException(AuthErrorCodes.TooManyAttempts, "Too many attempts. Try again later.");
        // Other errors pass through uncounted, for example a lock on the account itself. A success
        // does not clear the address's count here.
        try { return work(); }
        catch (AuthException ex) when (ex.ErrorCode is AuthErrorCodes.WrongPassword or AuthErrorCodes.UnknownEmail)
        {
            throttle.RecordFailure(key);
            throw;
        }
    }

    /// <summary>
    /// Separates two cases the client handles differently: no token is a backend error,
    /// "unauthenticated", while a token that does not authenticate becomes ExpiredAccess, which
    /// tells the client to refresh.
    /// </summary>
    private Caller Caller(ISqlStore store, HttpContext ctx)
    {
        string? token = Bearer(ctx);
        if (token == null) throw new BackendException(BackendException.Unauthenticated, "No user is currently logged in.");
        return Tokens.Authenticate(store, token, settings.Clock()) ?? throw new ExpiredAccess();
    }

    private ResourcePath Authorized(ISqlStore store, HttpContext ctx, string? raw, DocumentOperation op, IReadOnlyDictionary<string, object>? fields, bool requireDocument)
        => Authorized(store, ctx, raw, op, fields, requireDocument, out _);

    /// <summary>
    /// The steps go from token to path to rules, so a request without a valid token gets 401 even
    /// if its path is malformed too. The rules object is handed out for callers whose write needs
    /// it again.
    /// </summary>
    private ResourcePath Authorized(ISqlStore store, HttpContext ctx, string? raw, DocumentOperation op, IReadOnlyDictionary<string, object>? fields,
        bool requireDocument, out RulesEngine rules)
    {
        var caller = Caller(store, ctx);
        var path = ParsePath(raw);
        // Keeps document and collection routes apart: a collection path sent to /v1/doc, or a
        // document path sent to /v1/coll, is answered with 400.
        if (path.IsDocument != requireDocument)
            throw new BackendException(BackendException.InvalidArgument, "\"" + path + "\" is not a " + (requireDocument ? "document" : "collection") + " path.");
        // A token can outlast its account; that is treated like an expired sign-in.
        var user = Auth(store).FindUser(caller.Uid) ?? throw new ExpiredAccess();
        // The e-mail comes from the stored user, not from the request, so a client cannot claim
        // another address.
        rules = new RulesEngine(caller.Uid, user.Email);
        rules.Authorize(path, op, fields);
        return path;
    }

    /// <summary>The document's version after the write (0 when it is gone): the writer's own listeners wait for it.</summary>
    private static IResult Written(ISqlStore store, ResourcePath document)
    {
        long version = VersionOf(store, document);
        return Json(w => { w.WriteStartObject(); w.WriteNumber("version", version); w.WriteEndObject(); });
    }

    /// <summary>
    /// Needs a document path, because a document is stored under its parent collection and last
    /// segment. No row gives null, which does not match long and becomes 0.
    /// </summary>
    private static long VersionOf(ISqlStore store, ResourcePath document)
        => store.Scalar("SELECT version FROM documents WHERE coll = $c AND id = $i;", ("$c", document.Parent!.ToString()), ("$i", document.LastSegment)) is long v ? v : 0;

    /// <summary>
    /// "a/b/c" becomes Root("a").Child("b").Child("c"). Splitting yields at least one segment, so
    /// null or empty input reaches Root as empty text and ResourcePath decides about it.
    /// </summary>
    private static ResourcePath ParsePath(string? raw)
    {
        var segments = (raw ?? "").Split('/');
        var path = ResourcePath.Root(segments[0]);
        foreach (var s in segments.Skip(1)) path = path.Child(s);
        return path;
    }

    private async Task<IResult> Listen(HttpContext ctx, string? raw)
    {
        // Done before anything is written to the response, so a refused caller still gets a normal
        // JSON error from Guard.
        var (caller, path) = Run(store => (Caller(store, ctx), Authorized(store, ctx, raw, DocumentOperation.Listen, null, requireDocument: false)));
        if (!_streams.TryEnter(caller.SessionHash, RulesEngine.MaxListenersPerSignIn))
            throw new BackendException(BackendException.ResourceExhausted, "At most " + RulesEngine.MaxListenersPerSignIn + " listeners per sign-in.");
        string key = path.ToString();
        // Unbounded, so the feed's callback can hand over an event without waiting for a slow
        // client. The loop below is the only reader, as SingleReader demands.
        var queue = Channel.CreateUnbounded<FeedEvent?>(new UnboundedChannelOptions { SingleReader = true });
        // A null in the queue means single changes can no longer be relied on, and the loop
        // answers it with a full snapshot.
        Action resync = () => queue.Writer.TryWrite(null);
        changes.Resync += resync;
        var subscription = changes.Feed.Subscribe(key, e => queue.Writer.TryWrite(e));
        var watch = changes.Watch(key);
        try
        {
            // Without this the server could hold small events back instead of sending each one
            // when it is flushed.
            ctx.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
            ctx.Response.ContentType = "text/event-stream";
            ctx.Response.Headers.CacheControl = "no-store";
            var stop = ctx.RequestAborted;
            // Subscribed before the snapshot is read, so no change falls between; the client drops repeats by version.
            await SendSnapshot(ctx, path, stop);
            while (!stop.IsCancellationRequested)
            {
                FeedEvent? change;
                // Ends the wait either when the client leaves or after StreamCheck. The filter
                // below tells them apart: if stop is not cancelled, it was the timer. A new source
                // in each pass restarts the ten seconds.
                using (var wait = CancellationTokenSource.CreateLinkedTokenSource(stop))
                {
                    wait.CancelAfter(StreamCheck);
                    try { change = await queue.Reader.ReadAsync(wait.Token); }
                    catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                    {
                        // Quiet for a while: a revoked or expired sign-in ends the stream.
                        if (!Run(store => Auth(store).IsLive(caller.SessionHash))) { await Send(ctx, "{\"type\":\"closed\"}", stop); break; }
                        // A line starting with a colon is a comment in an event stream, so clients
                        // ignore it, but it keeps the connection in use and lets a broken one show
                        // up as a failed write.
                        await ctx.Response.WriteAsync(": ping\n\n", stop);
                        await ctx.Response.Body.FlushAsync(stop);
                        continue;
                    }
                }
                if (change == null) { await SendSnapshot(ctx, path, stop); continue; }
                await Send(ctx, ChangeMessage(change), stop);
            }
        }
        catch (OperationCanceledException) { /* the client went away */ }
        catch (IOException) { /* the client went away */ }
        finally
        {
            // Runs however the stream ends. Leaving out a step would keep feeding a queue nobody
            // reads, or keep the sign-in's listener place taken.
            watch.Dispose();
            subscription.Dispose();
            changes.Resync -= resync;
            _streams.Leave(caller.SessionHash);
        }
        // The stream was the response, so nothing more may be written.
        return Results.Empty;
    }

    private async Task SendSnapshot(HttpContext ctx, ResourcePath path, CancellationToken stop)
    {
        // The list is complete before sending begins, so a slow client does not hold the store.
        var docs = Run(store => Documents(store).List(path));
        await Send(ctx, Encode(w => WriteDocuments(w, "documents", docs, "snapshot")), stop);
    }

    private static string ChangeMessage(FeedEvent change) => Encode(w =>
    {
        w.WriteStartObject();
        w.WriteString("type", "change");
        w.WriteString("id", change.Id);
        // An event without fields is sent as type and id alone, such as
        // {"type":"change","id":"x"}, with no version.
        if (change.Fields != null)
        {
            w.WritePropertyName("fields");
            WireFields.Write(w, change.Fields);
            w.WriteNumber("version", change.Version);
        }
        w.WriteEndObject();
    });

    private static async Task Send(HttpContext ctx, string json, CancellationToken stop)
    {
        // One event is a data line closed by a blank line. The JSON has to stay on one line, which
        // holds because Encode does not indent and line breaks inside strings are escaped.
        await ctx.Response.WriteAsync("data: " + json + "\n\n", stop);
        await ctx.Response.Body.FlushAsync(stop);
    }

    private async Task<IResult> Download(HttpContext ctx, string path)
    {
        // Called for its exceptions: a missing or expired token ends the request here, and the
        // caller itself is not needed.
        Run(store => Caller(store, ctx));
        string temp = Path.Combine(settings.DataFolder, "tmp");
        PrivateFile.EnsureFolder(temp);
        // Eight random bytes give a name of 16 hex digits, so parallel downloads do not write to
        // the same copy.
        string copy = Path.Combine(temp, Convert.ToHexString(RandomNumberGenerator.GetBytes(8)));
        // The engine checks the path and copies; serving that copy keeps the store's own file untouched.
        new FileStoreEngine(Path.Combine(settings.DataFolder, "files")).Download(path, copy);
        try
        {
            // Read fully into memory because the result is sent after this method returns, when
            // the copy has already been deleted.
            byte[] bytes = await File.ReadAllBytesAsync(copy, ctx.RequestAborted);
            // Upper-case hex of the hash of exactly the bytes sent, so the client can check what
            // it received.
            ctx.Response.Headers["X-Content-SHA256"] = Convert.ToHexString(SHA256.HashData(bytes));
            return Results.Bytes(bytes, "application/octet-stream");
        }
        finally
        {
            try { File.Delete(copy); } catch (IOException) { /* swept at the next start */ }
        }
    }

    /// <summary>
    /// Shared by the collection route and the stream: without a type the object holds just the
    /// array, while the stream adds "type":"snapshot" so that its client can tell it from a change.
    /// </summary>
    private static void WriteDocuments(Utf8JsonWriter w, string name, List<StoredDocument> docs, string? type = null)
    {
        w.WriteStartObject();
        if (type != null) w.WriteString("type", type);
        w.WriteStartArray(name);
        foreach (var d in docs)
        {
            w.WriteStartObject();
            w.WriteString("id", d.Id);
            w.WritePropertyName("fields");
            WireFields.Write(w, d.Fields);
            w.WriteNumber("version", d.Version);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static IResult SignedIn(UserRecord user, string refresh, string access) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteString("uid", user.Uid);
        w.WriteString("email", user.Email);
        // Left out when there is none, so clients have to expect a missing property and not a
        // null.
        if (user.DisplayName != null) w.WriteString("displayName", user.DisplayName);
        w.WriteString("access", access);
        w.WriteString("refresh", refresh);
        // A duration rather than a point in time, so the client can plan its refresh even if its
        // clock differs from the server's.
        w.WriteNumber("accessSeconds", (long)Tokens.AccessLifetime.TotalSeconds);
        w.WriteEndObject();
    });

    /// <summary>
    /// Failures are thrown anywhere below and become replies here, so handlers need no error
    /// handling of their own. It can only set a status while the response has not started, which is
    /// why Listen catches a lost connection itself.
    /// </summary>
    private static async Task<IResult> Guard(HttpContext ctx, Func<Task<IResult>> work)
    {
        try { return await work(); }
        catch (ExpiredAccess)
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer error=\"invalid_token\"";
            return AuthError(StatusCodes.Status401Unauthorized, AuthErrorCodes.SignInExpired, "The sign-in has expired. Please sign in again.");
        }
        catch (AuthException ex)
        {
            // Codes not listed, a wrong password among them, become 400. The client reads the
            // numeric code in the body for the exact reason.
            int status = ex.ErrorCode switch
            {
                AuthErrorCodes.TooManyAttempts => StatusCodes.Status429TooManyRequests,
                AuthErrorCodes.SignInExpired => StatusCodes.Status401Unauthorized,
                AuthErrorCodes.RequiresRecentSignIn => StatusCodes.Status403Forbidden,
                _ => StatusCodes.Status400BadRequest,
            };
            return AuthError(status, ex.ErrorCode, ex.Message);
        }
        catch (BackendException ex)
        {
            // A code not listed here counts as a server failure, so a new code needs its own line
            // to be answered with anything but 500.
            int status = ex.Code switch
            {
                BackendException.NotFound => StatusCodes.Status404NotFound,
                BackendException.PermissionDenied => StatusCodes.Status403Forbidden,
                BackendException.Unauthenticated => StatusCodes.Status401Unauthorized,
                BackendException.ResourceExhausted => StatusCodes.Status429TooManyRequests,
                BackendException.Unavailable => StatusCodes.Status503ServiceUnavailable,
                BackendException.InvalidArgument => StatusCodes.Status400BadRequest,
                _ => StatusCodes.Status500InternalServerError,
            };
            return Json(w =>
            {
                w.WriteStartObject();
                w.WriteString("kind", "backend");
                w.WriteString("code", ex.Code);
                w.WriteString("message", ex.Message);
                w.WriteEndObject();
            }, status);
        }
        catch (BadHttpRequestException ex)
        {
            // Raised by the web server itself, for example for a body over its limit. Its own
            // status is kept, and 413 gets a text of its own.
            return Json(w =>
            {
                w.WriteStartObject();
                w.WriteString("kind", "backend");
                w.WriteString("code", BackendException.InvalidArgument);
                w.WriteString("message", ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? "The request is larger than 1 MiB." : "The request is not well formed.");
                w.WriteEndObject();
            }, ex.StatusCode);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // The client has gone, so nobody reads a reply. A cancellation with any other cause
            // falls through to the 500 below.
            return Results.Empty;
        }
        catch (Exception ex)
        {
            // The log names the route and the error; it never carries the body or the headers.
            Log.Error("server: {0} {1} failed: {2}", ctx.Request.Method, ctx.Request.Path.Value ?? "", ex.ToString());
            return Json(w =>
            {
                w.WriteStartObject();
                w.WriteString("kind", "backend");
                w.WriteString("code", BackendException.Internal);
                // A fixed text, so the details of the exception stay in the log and do not reach
                // the client.
                w.WriteString("message", "The server failed.");
                w.WriteEndObject();
            }, StatusCodes.Status500InternalServerError);
        }
    }

    private static IResult AuthError(int status, int code, string message) => Json(w =>
    {
        w.WriteStartObject();
        w.WriteString("kind", "auth");
        w.WriteNumber("code", code);
        w.WriteString("message", message);
        w.WriteEndObject();
    }, status);

    private static async Task<JsonElement> ReadJson(HttpContext ctx)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(ctx.Request.Body, default, ctx.RequestAborted);
            // Valid JSON that is not an object, such as [1], is thrown into the handler below and
            // gets the same answer as broken JSON.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException();
            // The element points into the document's memory, which is released on return; the
            // clone stays usable.
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new BackendException(BackendException.InvalidArgument, "The request body is not a JSON object.");
        }
    }

    private static async Task<Dictionary<string, object>> ReadFields(HttpContext ctx)
    {
        var body = await ReadJson(ctx);
        // An absent "fields" is refused, so a write cannot silently proceed with nothing. Server
        // timestamps are allowed because these values come from a client's write.
        return body.TryGetProperty("fields", out var fields)
            ? WireFields.Read(fields, allowServerTimestamp: true)
            : throw new BackendException(BackendException.InvalidArgument, "The request has no fields.");
    }

    /// <summary>
    /// A property that is missing, null or of another type, such as a number, reads as empty text,
    /// so the engines judge it like an empty entry. The body has to be an object, which ReadJson
    /// ensures.
    /// </summary>
    private static string Text(JsonElement body, string name)
        => body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static string? Bearer(HttpContext ctx)
    {
        string header = ctx.Request.Headers.Authorization.ToString();
        // "Bearer abc" gives "abc". Another scheme, a different letter case or the bare prefix of
        // 7 characters gives null, the same as no header.
        return header.StartsWith("Bearer ", StringComparison.Ordinal) && header.Length > 7 ? header[7..].Trim() : null;
    }

    private static string Encode(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, or its last bytes would still
        // be missing.
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        // GetBuffer can be longer than what was written, so the length limits the text.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static IResult Json(Action<Utf8JsonWriter> write, int status = StatusCodes.Status200OK)
        => Results.Text(Encode(write), "application/json", Encoding.UTF8, status);

    private static IResult Page(string? message)
    {
        // Encoded because the message can be an exception's text, which must show as text and not
        // act as markup.
        string note = message == null ? "" : "<p>" + WebUtility.HtmlEncode(message) + "</p>";
        // The form is shown with every message, success included. Its field names, code and
        // password, are the ones the POST /reset handler reads, so both have to change together.
        return Results.Content("""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>LetterTrail password reset</title></head><body>
            <h1>Choose a new password</h1>
            """ + note + """
            <form method="post" action="/reset">
            <p><label>Code from the mail <input name="code" autocomplete="off" required></label></p>
            <p><label>New password (8 to 256 characters) <input name="password" type="password" autocomplete="new-password" required></label></p>
            <p><button type="submit">Change the password</button></p>
            </form></body></html>
            """, "text/html", Encoding.UTF8);
    }

    /// <summary>An access token that is unknown, expired or whose sign-in ended: the client refreshes and asks again.</summary>
    private sealed class ExpiredAccess : Exception;
}
