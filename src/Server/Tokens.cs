using LetterTrail.Backend;
using LetterTrail.Backend.Core;

namespace LetterTrail.Server;

/// <summary>A signed-in caller: the account and the sign-in (refresh token) its access token belongs to.</summary>
internal sealed record Caller(string Uid, byte[] SessionHash);

/// <summary>
/// Short-lived access tokens over the engine's sign-ins: the sign-in token is the refresh token (30 days,
/// replaced on every refresh), the access token lasts an hour. Both exist on the server only as SHA-256.
/// </summary>
internal static class Tokens
{
    public static readonly TimeSpan AccessLifetime = TimeSpan.FromHours(1);

    public static string IssueAccess(ISqlStore store, UserRecord user, byte[] sessionHash, DateTimeOffset now)
    {
        string access = SecretToken.New();
        store.Execute("INSERT INTO access_tokens (token_hash, session_hash, uid, expires_at) VALUES ($h, $s, $u, $x);",
            ("$h", SecretToken.HashOf(access)), ("$s", sessionHash), ("$u", user.Uid), ("$x", now.ToUnixTimeSeconds() + (long)AccessLifetime.TotalSeconds));
        return access;
    }

    /// <summary>The caller of a live access token whose sign-in is live too, or null.</summary>
    public static Caller? Authenticate(ISqlStore store, string accessToken, DateTimeOffset now)
    {
        long t = now.ToUnixTimeSeconds();
        using var cmd = store.Command("""
            SELECT a.uid, a.session_hash FROM access_tokens a JOIN sessions s ON s.token_hash = a.session_hash
            WHERE a.token_hash = $h AND a.expires_at > $now AND s.revoked = 0 AND s.expires_at > $now;
            """, ("$h", SecretToken.HashOf(accessToken)), ("$now", t));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Caller(r.GetString(0), (byte[])r[1]) : null;
    }

    /// <summary>Replaces a live refresh token by a new one (the old one stops working) and issues an access token.</summary>
    public static (UserRecord User, string Refresh, string Access) Refresh(ISqlStore store, AuthEngine auth, string refreshToken, DateTimeOffset now)
    {
        byte[] oldHash = SecretToken.HashOf(refreshToken);
        long t = now.ToUnixTimeSeconds();
        return store.InTransaction(() =>
        {
            string? uid = null;
            long lastAuth = 0;
            using (var cmd = store.Command("SELECT uid, last_auth_at FROM sessions WHERE token_hash = $h AND revoked = 0 AND expires_at > $now;",
                       ("$h", oldHash), ("$now", t)))
            using (var r = cmd.ExecuteReader())
            {
                if (r.Read()) { uid = r.GetString(0); lastAuth = r.GetInt64(1); }
            }
            var user = uid == null ? null : auth.FindUser(uid);
            if (user == null) throw new AuthException(AuthErrorCodes.SignInExpired, "The sign-in has expired. Please sign in again.");
            string refresh = SecretToken.New();
            byte[] newHash = SecretToken.HashOf(refresh);
            store.Execute("UPDATE sessions SET revoked = 1 WHERE token_hash = $h;", ("$h", oldHash));
            store.Execute("DELETE FROM access_tokens WHERE session_hash = $h;", ("$h", oldHash));
            store.Execute("""
                INSERT INTO sessions (token_hash, uid, created_at, last_auth_at, expires_at, revoked)
                VALUES ($h, $u, $t, $a, $x, 0);
                """, ("$h", newHash), ("$u", user.Uid), ("$t", t), ("$a", lastAuth), ("$x", t + (long)AuthEngine.SignInLifetime.TotalSeconds));
            return (user, refresh, IssueAccess(store, user, newHash, now));
        });
    }

    public static void Revoke(ISqlStore store, AuthEngine auth, byte[] sessionHash)
    {
        store.InTransaction(() =>
        {
            auth.SignOut(sessionHash);
            store.Execute("DELETE FROM access_tokens WHERE session_hash = $h;", ("$h", sessionHash));
            return 0;
        });
    }

    public static void RemoveExpired(ISqlStore store, DateTimeOffset now)
        => store.Execute("DELETE FROM access_tokens WHERE expires_at <= $now;", ("$now", now.ToUnixTimeSeconds()));
}
