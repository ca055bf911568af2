/*
 * Signs users in and out against the server and supplies the access token for calls made as a
 * user. Work given to runtime.Run does the request; its onMain step then changes the current user
 * and stateEvent raises the event. Requests of a signed-in user go through Call, which gets its
 * token from Access, and Access refreshes a lapsed one behind the user's RefreshGate. Tokens in a
 * reply pass through Adopt into the user and then through Keep into the sign-in file, so the next
 * start finds the latest refresh token.
 */
using System.Net;
using System.Text.Json;
using LetterTrail.Backend.Core;
using LetterTrail.Engine;

namespace LetterTrail.Backend.Remote;

/// <summary>
/// Auth against the server. CurrentUser and the state event change only on the main thread, in the same
/// order as the embedded provider: CurrentUser, then the completion, then StateChanged. A refresh the
/// server refuses (revoked, or the account deleted on another device) signs out here and raises the event.
/// </summary>
internal sealed class RemoteAuth(RemoteRuntime runtime) : SignInState<RemoteUser>, IAuth
{
    public BackendTask<AuthResult> CreateUserAsync(string email, string password) => SignInWith("/v1/auth/signup", email, password);

    public BackendTask<AuthResult> SignInAsync(string email, string password) => SignInWith("/v1/auth/signin", email, password);

    public BackendTask SendPasswordResetAsync(string email) => runtime.Run(async ct =>
    {
        var body = RemoteConnection.Body(w => { w.WriteStartObject(); w.WriteString("email", email ?? ""); w.WriteEndObject(); });
        var reply = await runtime.RequireConnection().SendAsync(HttpMethod.Post, "/v1/auth/reset", body, null, idempotent: true, ct);
        // Success is 204 alone; even a 200 becomes an error here.
        if (reply.Status != HttpStatusCode.NoContent) throw RemoteConnection.ErrorOf(reply);
        return true;
    });

    public void SignOut()
    {
        // The local sign-in and its file go first and the server is told afterwards, so signing
        // out works without a connection. With nobody signed in, nothing is sent and no event is
        // raised.
        var user = EndCurrent();
        if (user == null) return;
        runtime.SignInFile.Delete();
        string refresh = user.Refresh;
        runtime.Background("sign-out", async ct =>
        {
            await runtime.RequireConnection().SendAsync(HttpMethod.Post, "/v1/auth/signout", null, refresh, idempotent: true, ct);
        });
        // Posted rather than called, so handlers run after SignOut has returned.
        runtime.Dispatcher.Post(RaiseStateChanged);
    }

    public Credential EmailCredential(string email, string password) => new(email ?? "", password ?? "");

    /// <summary>The kept sign-in for this server, without a round trip; the first call refreshes its access.</summary>
    internal RemoteUser? RestoreKept()
    {
        // The file is loaded by the server's key, so without an address there is nothing to
        // restore.
        if (runtime.Address == null) return null;
        var kept = runtime.SignInFile.Load(runtime.Address.Key);
        return kept == null ? null : new RemoteUser(this, kept.Uid, kept.Email, kept.DisplayName, kept.Refresh);
    }

    internal void AdoptRestored(RemoteUser user) => AdoptIfNone(user);

    internal BackendTask UpdateProfile(RemoteUser user, string displayName) => runtime.Run(async ct =>
    {
        var body = RemoteConnection.Body(w => { w.WriteStartObject(); w.WriteString("displayName", displayName ?? ""); w.WriteEndObject(); });
        await Call(user, HttpMethod.Post, "/v1/auth/profile", body, idempotent: true, ct);
        // Set before Keep, which writes the name from the user object to the file. If the server
        // refuses, Call throws first and both keep the old name.
        user.DisplayName = displayName;
        Keep(user);
        return true;
    }, onMain: _ => user.DisplayName = displayName);

    internal BackendTask Reauthenticate(RemoteUser user, Credential credential) => runtime.Run(async ct =>
    {
        var body = RemoteConnection.Body(w =>
        {
            w.WriteStartObject();
            w.WriteString("email", credential.Email);
            w.WriteString("password", credential.Password);
            w.WriteEndObject();
        });
        // Only the server's verdict matters: the reply is dropped, and the tokens and current user
        // stay as they are.
        await Call(user, HttpMethod.Post, "/v1/auth/reauth", body, idempotent: false, ct);
        return true;
    });

    internal BackendTask Delete(RemoteUser user) => runtime.Run(async ct =>
    {
        await Call(user, HttpMethod.Delete, "/v1/auth/user", null, idempotent: false, ct);
        // The file holds one sign-in. If another user has become current while the request ran,
        // the file is theirs and must stay.
        if (ReferenceEquals(Current, user)) runtime.SignInFile.Delete();
        return true;
    }, onMain: _ => Forget(user), stateEvent: RaiseStateChanged);

    /// <summary>A call as the user: a fresh access token when needed, and one more try after the server says it lapsed.</summary>
    internal async Task<Reply> Call(RemoteUser user, HttpMethod method, string path, byte[]? body, bool idempotent, CancellationToken ct)
    {
        var connection = runtime.RequireConnection();
        // At most two passes: a 401 with the lapsed code on attempt 0 drops the token and loops,
        // while the same answer on attempt 1 falls through to the error below.
        for (int attempt = 0; ; attempt++)
        {
            string access = await Access(user, ct);
            var reply = await connection.SendAsync(method, path, body, access, idempotent, ct);
            if (reply.Status == HttpStatusCode.Unauthorized && attempt == 0 && IsLapsedAccess(reply))
            {
                user.DropAccess(access);
                continue;
            }
            // Redirects are not followed by the connection, so a 3xx arrives here and counts as a
            // failure too.
            if ((int)reply.Status >= 300) throw RemoteConnection.ErrorOf(reply);
            return reply;
        }
    }

    /// <summary>The user's access token, refreshed through the server when it has lapsed.</summary>
    internal async Task<string> Access(RemoteUser user, CancellationToken ct)
    {
        if (user.ValidAccess is { } valid) return valid;
        // One refresh at a time per user: calls that find the token lapsed together queue here
        // instead of each spending the refresh token.
        await user.RefreshGate.WaitAsync(ct);
        try
        {
            // Whoever held the gate before may have refreshed already, so look again before asking
            // the server.
            if (user.ValidAccess is { } fresh) return fresh;
            // The refresh token travels as the bearer. The reply must bring a new refresh token as
            // well as an access token, so this request is not repeated blindly after a lost
            // connection.
            var reply = await runtime.RequireConnection().SendAsync(HttpMethod.Post, "/v1/auth/refresh", null, user.Refresh, idempotent: false, ct);
            if (reply.Status == HttpStatusCode.Unauthorized)
            {
                Log.Warning("backend: the server ended the sign-in of {0}; signing out", user.UserId);
                // This runs off the main thread, so ending the sign-in is posted there; the
                // waiting call fails at once with the exception below.
                runtime.Dispatcher.Post(() => EndRefused(user));
                throw new AuthException(AuthErrorCodes.SignInExpired, "The sign-in has expired. Please sign in again.");
            }
            if (reply.Status != HttpStatusCode.OK) throw RemoteConnection.ErrorOf(reply);
            Adopt(user, reply.Body);
            Keep(user);
            return user.ValidAccess!;
        }
        finally { user.RefreshGate.Release(); }
    }

    private BackendTask<AuthResult> SignInWith(string route, string email, string password)
    {
        // Taken when the call is made, before the request runs, so the sign-in being replaced can
        // be ended on the server once the new one has succeeded.
        var previous = Current;
        RemoteUser? signedIn = null;
        return runtime.Run(async ct =>
        {
            var body = RemoteConnection.Body(w =>
            {
                w.WriteStartObject();
                w.WriteString("email", email ?? "");
                w.WriteString("password", password ?? "");
                w.WriteEndObject();
            });
            var reply = await runtime.RequireConnection().SendAsync(HttpMethod.Post, route, body, null, idempotent: false, ct);
            if (reply.Status != HttpStatusCode.OK) throw RemoteConnection.ErrorOf(reply);
            var b = reply.Body;
            // The empty refresh token is a placeholder until Adopt fills in both tokens on the
            // next line; Keep must come after that, or the file would hold the empty one.
            signedIn = new RemoteUser(this, Str(b, "uid"), Str(b, "email"), b.TryGetProperty("displayName", out var d) ? d.GetString() : null, "");
            Adopt(signedIn, b);
            Keep(signedIn);
            // Reached only after success, so a wrong password leaves the previous sign-in intact.
            // Its refresh token is retired in the background and does not delay the result.
            if (previous != null)
            {
                string old = previous.Refresh;
                runtime.Background("sign-out", c => runtime.RequireConnection().SendAsync(HttpMethod.Post, "/v1/auth/signout", null, old, true, c));
            }
            return new AuthResult(signedIn);
        }, onMain: _ => Replace(signedIn), stateEvent: RaiseStateChanged);
    }

    private static void Adopt(RemoteUser user, JsonElement body)
    {
        // Without accessSeconds the token is taken to last 3600 s, one hour; a reply with 900
        // gives 15 minutes.
        long seconds = body.TryGetProperty("accessSeconds", out var s) && s.TryGetInt64(out long v) ? v : 3600;
        user.SetTokens(Str(body, "refresh"), Str(body, "access"), TimeSpan.FromSeconds(seconds));
    }

    private void Keep(RemoteUser user)
    {
        if (runtime.Address == null) return;
        runtime.SignInFile.Save(new RemoteSignInFile.Content
        {
            Server = runtime.Address.Key, Uid = user.UserId, Email = user.Email ?? "", DisplayName = user.DisplayName, Refresh = user.Refresh,
        });
    }

    private void EndRefused(RemoteUser user)
    {
        // A refusal can arrive after the user has signed out or someone else has signed in; then
        // the file and the event are left alone.
        if (!EndIfCurrent(user)) return;
        runtime.SignInFile.Delete();
        RaiseStateChanged();
    }

    /// <summary>
    /// A 401 alone is not enough: the body must carry the numeric SignInExpired code, so other
    /// refusals are reported without a second try.
    /// </summary>
    private static bool IsLapsedAccess(Reply reply)
        => reply.Body.ValueKind == JsonValueKind.Object && reply.Body.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.Number
           && c.GetInt32() == AuthErrorCodes.SignInExpired;

    /// <summary>
    /// Reads a required string; a missing field, another JSON type or a body that is not an object
    /// throws instead of yielding a half-filled user.
    /// </summary>
    private static string Str(JsonElement body, string name)
        => body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()!
            : throw new BackendException(BackendException.Internal, "The server's answer lacks \"" + name + "\".");
}
