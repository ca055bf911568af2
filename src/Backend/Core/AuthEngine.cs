/*
 * Keeps accounts, sessions and reset codes in the store and decides which requests may go on.
 * CreateUser and SignIn both end in NewSignIn, which writes a session row and returns the grant;
 * Restore later turns a kept token back into its user. UpdateDisplayName, Reauthenticate and
 * DeleteUser identify the session by its token hash and call RequireLive before they change
 * anything. SignIn and Reauthenticate share CheckPassword, which consults the throttle before it
 * looks at the account. Sessions end by being marked revoked or by passing their expiry time.
 */
using System.Text.RegularExpressions;

namespace LetterTrail.Backend.Core;

/// <summary>
/// Accounts, passwords and sign-ins on the store. Passwords exist only as PBKDF2 hashes; tokens and
/// reset codes only as SHA-256. Every method runs on the backend's worker.
/// </summary>
internal sealed partial class AuthEngine(ISqlStore store, PasswordHasher hasher, Func<DateTimeOffset> clock)
{
    /// <summary>
    /// Password limits count UTF-16 units, as string.Length does, so a character outside the basic
    /// plane counts as two.
    /// </summary>
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;
    public const int MaxEmailLength = 254;
    public const int MaxDisplayNameLength = 100;
    /// <summary>
    /// Counted from the last sign-in or restore, because Restore moves the expiry forward each
    /// time.
    /// </summary>
    public static readonly TimeSpan SignInLifetime = TimeSpan.FromDays(30);
    /// <summary>
    /// Measured from last_auth_at, which NewSignIn and Reauthenticate set and Restore leaves alone.
    /// </summary>
    public static readonly TimeSpan RecentSignIn = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan ResetCodeLifetime = TimeSpan.FromHours(1);

    private readonly AttemptThrottle _throttle = new(store, clock);

    // \z, not $: in .NET "$" also matches before a final newline.
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+\z")]
    private static partial Regex EmailPattern();

    private long Now => clock().ToUnixTimeSeconds();

    public SignInGrant CreateUser(string email, string password)
    {
        CheckEmail(email);
        CheckPasswordPolicy(password);
        string key = EmailKey(email);
        // Hashing is slow by design, so it is done before the transaction opens.
        var (hash, salt) = hasher.Hash(password);
        var user = new UserRecord(IdGenerator.NewUserId(), email, null);
        return store.InTransaction(() =>
        {
            // The lookup shares a transaction with the insert, so no other account can take the
            // address between the two.
            if (store.Scalar("SELECT 1 FROM users WHERE email_key = $k;", ("$k", key)) != null)
                throw new AuthException(AuthErrorCodes.EmailInUse, "The email address is already in use by another account.");
            store.Execute("""
                INSERT INTO users (uid, email_key, email, display_name, pw_hash, pw_salt, pw_iterations, created_at)
                VALUES ($u, $k, $e, NULL, $h, $s, $n, $t);
                """, ("$u", user.Uid), ("$k", key), ("$e", email), ("$h", hash), ("$s", salt), ("$n", hasher.Iterations), ("$t", Now));
            // The first session is written in the same transaction as the account, so a new
            // account does not exist without its sign-in.
            return NewSignIn(user);
        });
    }

    public SignInGrant SignIn(string email, string password)
    {
        // Both empty checks come before the format check, so a malformed address with an empty
        // password reports the missing password.
        if (string.IsNullOrEmpty(email)) throw new AuthException(AuthErrorCodes.MissingEmail, "An email address must be provided.");
        if (string.IsNullOrEmpty(password)) throw new AuthException(AuthErrorCodes.MissingPassword, "A password must be provided.");
        CheckEmail(email);
        string key = EmailKey(email);
        // Throws unless the password matches. It runs outside the transaction below, so that
        // transaction holds only the session insert and not the hashing.
        var user = CheckPassword(key, password, AuthErrorCodes.UnknownEmail, "There is no account with this email address.");
        return store.InTransaction(() => NewSignIn(user));
    }

    /// <summary>The user of a kept token, or null when it is unknown, revoked or expired.</summary>
    public UserRecord? Restore(string token)
    {
        byte[] hash = SecretToken.HashOf(token);
        var uid = store.Scalar("SELECT uid FROM sessions WHERE token_hash = $h AND revoked = 0 AND expires_at > $now;", ("$h", hash), ("$now", Now)) as string;
        if (uid == null) return null;
        // Each restore renews the full 30 days: a session restored on day 29 lasts until day 59.
        // It does not touch last_auth_at, so a restored user may still have to give the password
        // again before deleting the account.
        store.Execute("UPDATE sessions SET expires_at = $x WHERE token_hash = $h;", ("$x", Now + (long)SignInLifetime.TotalSeconds), ("$h", hash));
        return FindUser(uid);
    }

    /// <summary>
    /// Uses the same conditions as Restore but extends nothing, so checking a session does not keep
    /// it alive.
    /// </summary>
    public bool IsLive(byte[] tokenHash)
        => store.Scalar("SELECT 1 FROM sessions WHERE token_hash = $h AND revoked = 0 AND expires_at > $now;", ("$h", tokenHash), ("$now", Now)) != null;

    public void RequireLive(byte[] tokenHash)
    {
        if (!IsLive(tokenHash)) throw new AuthException(AuthErrorCodes.SignInExpired, "The sign-in has expired. Please sign in again.");
    }

    /// <summary>
    /// Marking an unknown or already revoked session changes nothing, so repeated calls do no harm.
    /// </summary>
    public void SignOut(byte[] tokenHash) => store.Execute("UPDATE sessions SET revoked = 1 WHERE token_hash = $h;", ("$h", tokenHash));

    public void UpdateDisplayName(byte[] tokenHash, string uid, string displayName)
    {
        RequireLive(tokenHash);
        if (displayName.Length > MaxDisplayNameLength) throw new BackendException(BackendException.InvalidArgument, "The display name is longer than 100 characters.");
        store.Execute("UPDATE users SET display_name = $d WHERE uid = $u;", ("$d", displayName), ("$u", uid));
    }

    public void Reauthenticate(byte[] tokenHash, string uid, Credential credential)
    {
        RequireLive(tokenHash);
        // A live session whose account row is gone is reported as an expired sign-in.
        var user = FindUser(uid) ?? throw new AuthException(AuthErrorCodes.SignInExpired, "The sign-in has expired. Please sign in again.");
        if (string.IsNullOrEmpty(credential.Password)) throw new AuthException(AuthErrorCodes.MissingPassword, "A password must be provided.");
        // The credential must name the signed-in account; the password of another account cannot
        // refresh this session. Both addresses go through EmailKey, so a difference in letter case
        // is accepted.
        if (EmailKey(credential.Email) != EmailKey(user.Email)) throw new AuthException(AuthErrorCodes.WrongPassword, "The password is invalid.");
        // Only the throw matters here, and the returned user is ignored. Passing WrongPassword as
        // the unknown-account code gives both failures the same answer.
        CheckPassword(EmailKey(user.Email), credential.Password, AuthErrorCodes.WrongPassword, "The password is invalid.");
        // Reached only after a good password; from now on DeleteUser accepts this session for 300
        // seconds.
        store.Execute("UPDATE sessions SET last_auth_at = $t WHERE token_hash = $h;", ("$t", Now), ("$h", tokenHash));
    }

    /// <summary>Deletes the account and revokes all its sign-ins; needs a sign-in at most 5 minutes old.</summary>
    public void DeleteUser(byte[] tokenHash, string uid)
    {
        RequireLive(tokenHash);
        // A missing value counts as 0, the year 1970, and so fails the age test below.
        var lastAuth = store.Scalar("SELECT last_auth_at FROM sessions WHERE token_hash = $h;", ("$h", tokenHash)) as long? ?? 0;
        // An age of exactly 300 seconds still passes; 301 is refused.
        if (Now - lastAuth > (long)RecentSignIn.TotalSeconds)
            throw new AuthException(AuthErrorCodes.RequiresRecentSignIn, "This operation requires a recent sign-in.");
        // The three writes belong together, so that no usable session or reset code outlives the
        // account. Session rows stay, marked revoked.
        store.InTransaction(() =>
        {
            store.Execute("UPDATE sessions SET revoked = 1 WHERE uid = $u;", ("$u", uid));
            store.Execute("DELETE FROM reset_codes WHERE uid = $u;", ("$u", uid));
            store.Execute("DELETE FROM users WHERE uid = $u;", ("$u", uid));
            return 0;
        });
    }

    /// <summary>A one-time reset code for the address, or null when no account has it (the caller still reports success).</summary>
    public (UserRecord User, string Code)? CreateResetCode(string email)
    {
        if (string.IsNullOrEmpty(email)) throw new AuthException(AuthErrorCodes.MissingEmail, "An email address must be provided.");
        CheckEmail(email);
        var uid = store.Scalar("SELECT uid FROM users WHERE email_key = $k;", ("$k", EmailKey(email))) as string;
        var user = uid == null ? null : FindUser(uid);
        // The null lets the caller skip sending a code while giving the same answer as for a known
        // address.
        if (user == null) return null;
        string code = SecretToken.New();
        // The row gets only the hash, so the returned tuple is the one place the plain code can be
        // had.
        store.Execute("INSERT INTO reset_codes (code_hash, uid, expires_at, used) VALUES ($h, $u, $x, 0);",
            ("$h", SecretToken.HashOf(code)), ("$u", uid), ("$x", Now + (long)ResetCodeLifetime.TotalSeconds));
        return (user, code);
    }

    /// <summary>Sets the new password for a valid unused code and revokes every sign-in of that account.</summary>
    public UserRecord CompleteReset(string code, string newPassword)
    {
        // A password that breaks the policy is refused before the code is looked up, so the code
        // stays unused and can be tried again.
        CheckPasswordPolicy(newPassword);
        byte[] codeHash = SecretToken.HashOf(code);
        var (hash, salt) = hasher.Hash(newPassword);
        return store.InTransaction(() =>
        {
            // The code is checked and marked used in one transaction, so it cannot set two
            // passwords. At the exact second of expires_at it no longer counts.
            var uid = store.Scalar("SELECT uid FROM reset_codes WHERE code_hash = $h AND used = 0 AND expires_at > $now;", ("$h", codeHash), ("$now", Now)) as string;
            var user = uid == null ? null : FindUser(uid);
            if (user == null) throw new BackendException(BackendException.NotFound, "The reset code is unknown, used or expired.");
            store.Execute("UPDATE reset_codes SET used = 1 WHERE code_hash = $h;", ("$h", codeHash));
            store.Execute("UPDATE users SET pw_hash = $p, pw_salt = $s, pw_iterations = $n WHERE uid = $u;",
                ("$p", hash), ("$s", salt), ("$n", hasher.Iterations), ("$u", user.Uid));
            // Sessions opened with the old password end here, so the user has to sign in again on
            // every device.
            store.Execute("UPDATE sessions SET revoked = 1 WHERE uid = $u;", ("$u", user.Uid));
            _throttle.Clear(EmailKey(user.Email));
            return user;
        });
    }

    public UserRecord? FindUser(string uid)
    {
        using var cmd = store.Command("SELECT email, display_name FROM users WHERE uid = $u;", ("$u", uid));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new UserRecord(uid, r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1)) : null;
    }

    /// <summary>The account lookup key: the address as typed, lower-cased, not trimmed.</summary>
    public static string EmailKey(string email) => email.ToLowerInvariant();

    /// <summary>
    /// Returns the user only for a matching password and otherwise throws. The caller chooses the
    /// error for an unknown account, since SignIn and Reauthenticate report that case differently.
    /// </summary>
    private UserRecord CheckPassword(string key, string password, int unknownCode, string unknownMessage)
    {
        string throttleKey = "account:" + key;
        // A locked account is refused before any hashing, even when the password is right.
        if (_throttle.IsLocked(throttleKey)) throw new AuthException(AuthErrorCodes.TooManyAttempts, "Too many attempts. Try again later.");
        string? uid = null, email = null, displayName = null;
        byte[]? hash = null, salt = null;
        int iterations = 0;
        using (var cmd = store.Command("SELECT uid, email, display_name, pw_hash, pw_salt, pw_iterations FROM users WHERE email_key = $k;", ("$k", key)))
        using (var r = cmd.ExecuteReader())
        {
            if (r.Read())
            {
                uid = r.GetString(0);
                email = r.GetString(1);
                displayName = r.IsDBNull(2) ? null : r.GetString(2);
                hash = (byte[])r[3];
                salt = (byte[])r[4];
                iterations = r.GetInt32(5);
            }
        }
        if (uid == null || email == null || hash == null || salt == null)
        {
            // Addresses without an account are counted too, so they lock after five tries like
            // real ones. The failure is recorded before the throw, which would otherwise skip it.
            _throttle.RecordFailure(throttleKey);
            throw new AuthException(unknownCode, unknownMessage);
        }
        // Verification uses the iteration count stored with the row, so older hashes still match
        // after the configured count changes.
        if (!PasswordHasher.Verify(password, hash, salt, iterations))
        {
            _throttle.RecordFailure(throttleKey);
            throw new AuthException(AuthErrorCodes.WrongPassword, "The password is invalid.");
        }
        _throttle.Clear(throttleKey);
        // The plain password is at hand only now, so this is the moment to strengthen the hash.
        // With 2000 configured, a row at 1000 is hashed again and a row at 3000 is left as it is.
        if (iterations < hasher.Iterations) Rehash(uid, password);
        return new UserRecord(uid, email, displayName);
    }

    // Rows hashed with fewer iterations than configured are upgraded at the next good password.
    private void Rehash(string uid, string password)
    {
        // Hash, salt and iteration count are replaced in one statement, because Verify needs all
        // three to match each other.
        var (hash, salt) = hasher.Hash(password);
        store.Execute("UPDATE users SET pw_hash = $p, pw_salt = $s, pw_iterations = $n WHERE uid = $u;",
            ("$p", hash), ("$s", salt), ("$n", hasher.Iterations), ("$u", uid));
    }

    private SignInGrant NewSignIn(UserRecord user)
    {
        var grant = new SignInGrant(user, SecretToken.New());
        // One value fills created_at and last_auth_at, so a fresh sign-in counts as recent for
        // DeleteUser. The row stores the token's hash, while the grant carries the token back to
        // the caller.
        store.Execute("""
            INSERT INTO sessions (token_hash, uid, created_at, last_auth_at, expires_at, revoked)
            VALUES ($h, $u, $t, $t, $x, 0);
            """, ("$h", grant.TokenHash), ("$u", user.Uid), ("$t", Now), ("$x", Now + (long)SignInLifetime.TotalSeconds));
        return grant;
    }

    private static void CheckEmail(string email)
    {
        if (string.IsNullOrEmpty(email)) throw new AuthException(AuthErrorCodes.MissingEmail, "An email address must be provided.");
        if (email.Length > MaxEmailLength || !EmailPattern().IsMatch(email))
            throw new AuthException(AuthErrorCodes.InvalidEmail, "The email address is badly formatted.");
    }

    /// <summary>
    /// Applied where a password is set, in CreateUser and CompleteReset, and not at sign-in, so
    /// changing the limits does not shut out existing accounts.
    /// </summary>
    private static void CheckPasswordPolicy(string password)
    {
        if (string.IsNullOrEmpty(password)) throw new AuthException(AuthErrorCodes.MissingPassword, "A password must be provided.");
        if (password.Length < MinPasswordLength) throw new AuthException(AuthErrorCodes.WeakPassword, "Password must be at least 8 characters.");
        if (password.Length > MaxPasswordLength) throw new AuthException(AuthErrorCodes.WeakPassword, "Password must be at most 256 characters.");
    }
}
