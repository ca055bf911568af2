/*
 * Counts failures per key in the failed_attempts table, so the counts live in the store and not in
 * this object. Callers ask IsLocked before an attempt, then report the outcome with RecordFailure
 * or Clear.
 */
namespace LetterTrail.Backend.Core;

/// <summary>After 5 failures within 15 minutes a key is refused for 15 minutes; a success clears it.</summary>
internal sealed class AttemptThrottle(ISqlStore store, Func<DateTimeOffset> clock)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan LockOut = TimeSpan.FromMinutes(15);

    public bool IsLocked(string key)
    {
        var until = store.Scalar("SELECT locked_until FROM failed_attempts WHERE key = $k;", ("$k", key));
        // A missing row gives null and an unlocked row holds 0; both read as not locked.
        return until is long t && t > clock().ToUnixTimeSeconds();
    }

    public void RecordFailure(string key)
    {
        long now = clock().ToUnixTimeSeconds();
        store.InTransaction(() =>
        {
            long failures = 1, windowStart = now;
            using (var cmd = store.Command("SELECT failures, window_start FROM failed_attempts WHERE key = $k;", ("$k", key)))
            using (var r = cmd.ExecuteReader())
            {
                // The window runs from the first failure and does not slide: a failure 899 seconds
                // later adds to the count, one at 900 starts again at 1.
                if (r.Read() && now - r.GetInt64(1) < (long)Window.TotalSeconds)
                {
                    failures = r.GetInt64(0) + 1;
                    windowStart = r.GetInt64(1);
                }
            }
            // The fifth failure locks for 900 seconds from now. The window began no later than
            // that, so it is over when the lock ends and the next failure counts as the first.
            long lockedUntil = failures >= MaxFailures ? now + (long)LockOut.TotalSeconds : 0;
            store.Execute("""
                INSERT INTO failed_attempts (key, failures, window_start, locked_until) VALUES ($k, $f, $w, $l)
                ON CONFLICT (key) DO UPDATE SET failures = excluded.failures, window_start = excluded.window_start, locked_until = excluded.locked_until;
                """,
                ("$k", key), ("$f", failures), ("$w", windowStart), ("$l", lockedUntil));
            return 0;
        });
    }

    public void Clear(string key) => store.Execute("DELETE FROM failed_attempts WHERE key = $k;", ("$k", key));
}
