/*
 * Converts between DateTime and a seconds and nanoseconds pair that orders by time.
 */
namespace LetterTrail.Backend;

/// <summary>A UTC instant in seconds and nanoseconds since 1970.</summary>
public readonly record struct Timestamp(long Seconds, int Nanoseconds) : IComparable<Timestamp>
{
    public static Timestamp FromUtc(DateTime utc)
    {
        if (utc.Kind != DateTimeKind.Utc) throw new ArgumentException("The time must be UTC.", nameof(utc));
        long seconds = Math.DivRem(utc.Ticks - DateTime.UnixEpoch.Ticks, TimeSpan.TicksPerSecond, out long rest);
        // DivRem rounds toward zero, so times before 1970 need a borrow to keep nanoseconds
        // non-negative: half a second before the epoch gives 0 and -5000000 ticks, which becomes
        // -1 second and 500000000 nanoseconds.
        if (rest < 0) { seconds--; rest += TimeSpan.TicksPerSecond; }
        return new Timestamp(seconds, (int)(rest * 100));
    }

    public static Timestamp FromDateTimeOffset(DateTimeOffset time) => FromUtc(time.UtcDateTime);

    /// <summary>
    /// One tick is 100 nanoseconds, so a smaller remainder is dropped.
    /// </summary>
    public DateTime ToDateTime() => DateTime.UnixEpoch.AddTicks(Seconds * TimeSpan.TicksPerSecond + Nanoseconds / 100);

    public int CompareTo(Timestamp other) => Seconds != other.Seconds ? Seconds.CompareTo(other.Seconds) : Nanoseconds.CompareTo(other.Nanoseconds);
}
