namespace LetterTrail.Engine;

/// <summary>Wall clock in Unix seconds, UTC; tests replace the source.</summary>
public static class Clock
{
    public static Func<long> Source { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    public static long UnixSeconds() => Source();
    public static void Reset() => Source = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
